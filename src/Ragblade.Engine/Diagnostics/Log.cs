namespace Ragblade.Engine.Diagnostics;

public enum LogLevel
{
    Plain,
    Error,
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The game's log: plain and error lines, fanned out to the attached sinks.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];

    public int ErrorCount { get; private set; }

    /// <summary>Whether <see cref="Debug"/> lines are written at all; off in ordinary play.</summary>
    public bool Verbose { get; set; }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Plain, message);

    /// <summary>A tracing line, written as a plain one only in a verbose run.</summary>
    public void Debug(string message)
    {
        if (Verbose)
        {
            Write(LogLevel.Plain, message);
        }
    }

    public void Error(string message)
    {
        ErrorCount++;
        Write(LogLevel.Error, message);
    }

    private void Write(LogLevel level, string message)
    {
        foreach (var sink in _sinks)
        {
            sink.Write(level, message);
        }
    }
}

/// <summary>Keeps every line in memory, for tests and the report.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public IEnumerable<string> Errors => _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Plain => _lines.Where(l => l.Level == LogLevel.Plain).Select(l => l.Message);

    public void Write(LogLevel level, string message) => _lines.Add((level, message));

    public void Clear() => _lines.Clear();
}

/// <summary>Writes lines as "[error] text" or plain text to a writer such as standard error.</summary>
public sealed class TextWriterLogSink(TextWriter writer, bool errorsOnly = false) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            writer.WriteLine($"[error] {message}");
        }
        else if (!errorsOnly)
        {
            writer.WriteLine(message);
        }
    }
}
