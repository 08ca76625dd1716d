using Ragblade.Engine.Diagnostics;

namespace Ragblade.Game;

/// <summary>Keeps the error lines logged since it was last asked, for a check after each frame.</summary>
internal sealed class ErrorSink : ILogSink
{
    private readonly List<string> _lines = [];

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            _lines.Add(message);
        }
    }

    public List<string> Take()
    {
        var taken = new List<string>(_lines);
        _lines.Clear();
        return taken;
    }
}
