using Ragblade.Engine;
using Ragblade.Engine.Services;
using Ragblade.Engine.Storage;
using Ragblade.Game.LocalServices;
using Ragblade.Game.Replays;

namespace Ragblade.Desktop.Services;

/// <summary>Registers this machine's ads, analytics and attribution services with a run.</summary>
public static class LocalServices
{
    /// <summary>Call before the first frame: the wrappers look their services up when they start.</summary>
    public static void Register(Runtime runtime, ISettingsStore store, string dataFolder, AdsAvailability ads, Func<string, string?> environment)
    {
        ReplayServices.RegisterAds(runtime, store, ads);
        runtime.Services.Set<IAnalyticsService>(new JsonLinesAnalytics(dataFolder, runtime.Log));
        if (AttributionKeySource.Resolve(environment, dataFolder, runtime.Log) is { } key)
        {
            runtime.Services.Set<IAttributionService>(new LocalAttribution(store, runtime.Log));
            runtime.Services.Set(key);
        }
    }
}
