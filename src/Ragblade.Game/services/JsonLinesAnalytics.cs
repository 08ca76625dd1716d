using System.Text.Json;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Services;

namespace Ragblade.Game.LocalServices;

/// <summary>
/// The analytics service of this machine: one JSON object per line in <c>analytics.jsonl</c>.
/// Events sent before it starts wait and go out when it does. At <see cref="DefaultCapBytes"/> the
/// file becomes <c>analytics.jsonl.1</c> (one previous file is kept) and a new one starts.
/// </summary>
public sealed class JsonLinesAnalytics(string folder, Log log, Func<DateTimeOffset>? clock = null, long capBytes = JsonLinesAnalytics.DefaultCapBytes) : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    /// <summary>About twelve hours of play per file.</summary>
    public const long DefaultCapBytes = 1024 * 1024;

    private readonly Func<DateTimeOffset> _clock = clock ?? (() => DateTimeOffset.UtcNow);
    private readonly List<string> _waiting = [];
    private bool _initialized;
    private DateTimeOffset? _pausedUntil;
    private bool _told;

    private readonly RotatingFile _file = new(Path.Combine(folder, FileName), capBytes);

    public string FilePath => _file.FilePath;

    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        foreach (var line in _waiting)
        {
            Append(line);
        }

        _waiting.Clear();
    }

    public void SendProgression(ProgressionStatus status, string name)
    {
        var line = Line(status, name, _clock());
        if (_initialized)
        {
            Append(line);
        }
        else
        {
            _waiting.Add(line);
        }
    }

    public static string Line(ProgressionStatus status, string name, DateTimeOffset time)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("event", "progression");
            json.WriteString("status", status.ToString().ToLowerInvariant());
            json.WriteString("name", name);
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>How long events are dropped after a failed write before the file is tried again.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(30);

    // The game hears of no analytics failure; one plain line says why events stopped, and a freed disk gets them back.
    private void Append(string line)
    {
        var now = _clock();
        if (_pausedUntil is { } until && now < until)
        {
            return;
        }

        try
        {
            _file.AppendLine(line);
            _pausedUntil = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _pausedUntil = now + RetryAfter;
            if (!_told)
            {
                _told = true;
                log.Info($"analytics: cannot write {FilePath} ({ex.Message}); events are dropped until it can be written");
            }
        }
    }
}
