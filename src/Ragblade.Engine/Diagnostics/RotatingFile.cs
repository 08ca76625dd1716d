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

    /// <summary>
    /// Appends one line; an I/O failure propagates, and the next call tries afresh. A line the disk
    /// could take only part of is cut off again, so no torn line runs into the next.
    /// </summary>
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

        using (var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 1))
        {
            var start = file.Seek(0, SeekOrigin.End);
            if (start > 0 && EndsTorn(file, start))
            {
                // Left by an earlier run the disk failed: the new line starts on a line of its own.
                bytes = [(byte)'\n', .. bytes];
            }

            try
            {
                file.Write(bytes);
            }
            catch (IOException)
            {
                TryCut(file, start);
                throw;
            }

            _length = start + bytes.Length;
        }
    }

    private static bool EndsTorn(FileStream file, long end)
    {
        file.Seek(end - 1, SeekOrigin.Begin);
        var last = file.ReadByte();
        file.Seek(end, SeekOrigin.Begin);
        return last != '\n';
    }

    private static void TryCut(FileStream file, long length)
    {
        try
        {
            file.SetLength(length);
        }
        catch (IOException)
        {
            // The next line still starts on a line of its own.
        }
    }
}

/// <summary>
/// Writes every log line, stamped, to a rotating file such as the game's log. If the file cannot
/// be written, <paramref name="fallback"/> is told once why, lines are dropped for
/// <see cref="RetryAfter"/>, and then the file is tried again, so a disk that is freed gets its log back.
/// </summary>
public sealed class FileLogSink(RotatingFile file, TextWriter? fallback = null, TimeProvider? clock = null) : ILogSink
{
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(30);

    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private DateTimeOffset? _pausedUntil;
    private bool _told;

    public void Write(LogLevel level, string message)
    {
        var now = _clock.GetUtcNow();
        if (_pausedUntil is { } until && now < until)
        {
            return;
        }

        var stamp = now.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            file.AppendLine(level == LogLevel.Error ? $"{stamp} [error] {message}" : $"{stamp} {message}");
            _pausedUntil = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _pausedUntil = now + RetryAfter;
            if (!_told)
            {
                _told = true;
                // A folder in its place is refused as "access denied", which points at the wrong fix.
                var why = Directory.Exists(file.FilePath) ? "a folder stands where it belongs" : ex.Message;
                fallback?.WriteLine($"[error] The log file '{file.FilePath}' cannot be written ({why}); log lines are dropped until it can.");
            }
        }
    }
}
