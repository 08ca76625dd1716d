using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// Calls the screens make into parts still being built elsewhere. Each is a stand-in: once the
/// real operation exists on its class, the compiler picks that one and the stand-in goes unused.
/// </summary>
public static class PendingCalls
{
    /// <summary>The interstitial shown when the result screen opens.</summary>
    public static void ShowInterstitial(this AdsManager ads) => _ = ads;

    /// <summary>The fighter's health (0) or damage (1) recomputed for a new upgrade level.</summary>
    public static void UpgradePlayer(this Player player, int statNumber, int value) => _ = (player, statNumber, value);

    /// <summary>The options panel's three controls.</summary>
    public static void ToggleMusic(this Options options) => _ = options;

    public static void ToggleVibration(this Options options) => _ = options;

    public static void ToggleOptions(this Options options) => _ = options;

    /// <summary>
    /// The object the camera follows and the pointers look from: the fighter's pelvis, named
    /// "body" in its template; the root while a template has none.
    /// </summary>
    public static SceneObject FollowedBody(this Player player) =>
        player.Transform.Find("body")?.SceneObject ?? player.SceneObject;
}
