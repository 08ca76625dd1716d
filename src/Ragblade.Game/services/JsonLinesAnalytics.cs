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
    private bool _failed;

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

    // The game hears of no analytics failure; one plain line says why events stopped.
    private void Append(string line)
    {
        if (_failed)
        {
            return;
        }

        try
        {
            _file.AppendLine(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            log.Info($"analytics: cannot write {FilePath} ({ex.Message}); events are dropped from now on");
        }
    }
}
