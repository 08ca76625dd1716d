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
    void SendProgression(ProgressionStatus status, string name);
}
