using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// Sits on a panel with a control paid for with a rewarded video: the control runs through
/// <see cref="Offer"/>, which shows the panel's notice line instead of failing silently when no
/// video can be shown. The line hides again whenever the panel opens.
/// </summary>
public sealed class NoVideoNotice : Component
{
    public const string Text = "No video available right now, try again later";

    /// <summary>The line that says no video can be shown.</summary>
    public SceneObject? notice;

    public static bool VideoAvailable => AdsManager.Instance is { IsRewardedReady: true };

    public bool IsShown => notice?.ActiveSelf == true;

    protected override void OnEnable() => Show(false);

    /// <summary>Runs <paramref name="watch"/> when a video can be shown; otherwise shows the notice and runs nothing.</summary>
    public void Offer(Action watch)
    {
        ArgumentNullException.ThrowIfNull(watch);
        Show(!VideoAvailable);
        if (VideoAvailable)
        {
            watch();
        }
    }

    public void Show(bool shown) => notice?.SetActive(shown);
}
