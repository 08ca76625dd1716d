namespace Ragblade.Engine.Diagnostics;

/// <summary>
/// A text file that lines are appended to and that never grows past a size cap: when the next line
/// would pass it, the file becomes "name.1" (replacing the one before) and a new file starts. Each
/// line is appended and closed at once, so nothing waits in a buffer when the game is killed.
/// </summary>
public sealed class RotatingFile(string path, long capBytes)
{
    private long _length = -1;

    public string FilePath => path;

    public string PreviousPath => path + ".1";

    /// <summary>Appends one line; an I/O failure propagates, and the next call tries afresh.</summary>
    public void AppendLine(string line)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
        if (_length < 0)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _length = File.Exists(path) ? new FileInfo(path).Length : 0;
        }

        if (_length > 0 && _length + bytes.Length > capBytes)
        {
            File.Move(path, PreviousPath, overwrite: true);
            _length = 0;
        }

        using (var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
        {
            file.Write(bytes);
        }

        _length += bytes.Length;
    }
}

/// <summary>
/// Writes every log line, stamped, to a rotating file such as the game's log. If the file cannot
/// be written, file logging stops and <paramref name="fallback"/> is told once why.
/// </summary>
public sealed class FileLogSink(RotatingFile file, TextWriter? fallback = null, TimeProvider? clock = null) : ILogSink
{
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private bool _failed;

    public void Write(LogLevel level, string message)
    {
        if (_failed)
        {
            return;
        }

        var stamp = _clock.GetUtcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            file.AppendLine(level == LogLevel.Error ? $"{stamp} [error] {message}" : $"{stamp} {message}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            fallback?.WriteLine($"[error] The log file '{file.FilePath}' cannot be written ({ex.Message}); log lines are no longer kept in the file.");
        }
    }
}
