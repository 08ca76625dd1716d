using Ragblade.Engine;
using Ragblade.Engine.Storage;
using Ragblade.Game.LocalServices;

namespace Ragblade.Game.Replays;

/// <summary>The outside services a replay needs to play as the run did: the ads (with their overlay), and nothing that writes files.</summary>
public static class ReplayServices
{
    /// <summary>The ads service and its overlay, exactly as live play registers them.</summary>
    public static void RegisterAds(Runtime runtime, ISettingsStore store, AdsAvailability ads) => GameSession.RegisterAds(runtime, store, ads);

    /// <summary>For <see cref="ReplayPlayer"/>: the recorded ads availability, read back from its name.</summary>
    public static void Register(Runtime runtime, ISettingsStore store, string ads) =>
        RegisterAds(runtime, store, Enum.TryParse<AdsAvailability>(ads, ignoreCase: true, out var parsed) ? parsed : AdsAvailability.Ready);
}
