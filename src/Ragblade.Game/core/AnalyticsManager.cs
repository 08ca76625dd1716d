using Ragblade.Engine.Scenes;
using Ragblade.Engine.Services;

namespace Ragblade.Game;

/// <summary>
/// Sends level start, fail and complete progression events, named "Level_" and the template index;
/// a bonus level has a name of its own, "Bonus_" and the level number it follows.
/// </summary>
public class AnalyticsManager : Component
{
    private static AnalyticsManager? instance;

    public static AnalyticsManager? Instance => instance;

    protected override void Awake() => SingleInstance.Claim(ref instance, this);

    // This build runs on desktops, where no tracking authorisation has to be asked for first.
    protected override void Start() => Runtime.Services.Get<IAnalyticsService>()?.Initialize();

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    public static void SendLevelStartedEvent(int levelIndex) => Send(ProgressionStatus.Start, levelIndex);

    public static void SendLevelFailedEvent(int levelIndex) => Send(ProgressionStatus.Fail, levelIndex);

    public static void SendLevelCompletedEvent(int levelIndex) => Send(ProgressionStatus.Complete, levelIndex);

    public static void SendLevelStartedEvent(string levelName) => Send(ProgressionStatus.Start, levelName);

    public static void SendLevelFailedEvent(string levelName) => Send(ProgressionStatus.Fail, levelName);

    public static void SendLevelCompletedEvent(string levelName) => Send(ProgressionStatus.Complete, levelName);

    public static string LevelName(int levelIndex) => $"Level_{levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    public static string BonusLevelName(int levelNumber) => $"Bonus_{levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    private static void Send(ProgressionStatus status, int levelIndex) => Send(status, LevelName(levelIndex));

    private static void Send(ProgressionStatus status, string levelName) =>
        instance?.Runtime.Services.Get<IAnalyticsService>()?.SendProgression(status, levelName);
}
