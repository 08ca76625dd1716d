using Ragblade.Engine.Scenes;
using Ragblade.Engine.Services;

namespace Ragblade.Game;

/// <summary>Sends level start, fail and complete progression events, named "Level_" and the template index.</summary>
public class AnalyticsManager : Component
{
    public static AnalyticsManager? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        Runtime.KeepOnSceneLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public static void SendLevelStartedEvent(int levelIndex) => Send(ProgressionStatus.Start, levelIndex);

    public static void SendLevelFailedEvent(int levelIndex) => Send(ProgressionStatus.Fail, levelIndex);

    public static void SendLevelCompletedEvent(int levelIndex) => Send(ProgressionStatus.Complete, levelIndex);

    private static void Send(ProgressionStatus status, int levelIndex) =>
        Instance?.Runtime.Services.Get<IAnalyticsService>()?.SendProgression(status, $"Level_{levelIndex}");
}
