using Ragblade.Engine.Services;

namespace Ragblade.Game;

/// <summary>
/// The analytics service as a soak sees it: each level's complete or fail must name the level
/// last started, and a level started ends at most once.
/// </summary>
public sealed class MonkeyAnalytics : IAnalyticsService
{
    private readonly List<string> _found = [];
    private string? _started;
    private bool _ended;

    public void Initialize()
    {
    }

    public void SendProgression(ProgressionStatus status, string name)
    {
        if (status == ProgressionStatus.Start)
        {
            _started = name;
            _ended = false;
            return;
        }

        if (_started != name)
        {
            _found.Add($"{status} {name} sent while the level started was {_started ?? "none"}");
        }
        else if (_ended)
        {
            _found.Add($"{status} {name} sent a second time for one start");
        }

        _ended = true;
    }

    /// <summary>What went wrong since the last call.</summary>
    public List<string> Take()
    {
        var taken = new List<string>(_found);
        _found.Clear();
        return taken;
    }
}
