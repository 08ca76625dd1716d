namespace Ragblade.Engine.Services;

public enum ProgressionStatus
{
    Start,
    Fail,
    Complete,
}

/// <summary>Receives progression events such as "Level_3" started.</summary>
public interface IAnalyticsService
{
    /// <summary>Starts the service; events sent earlier are kept and go out then.</summary>
    void Initialize();

    void SendProgression(ProgressionStatus status, string name);
}
