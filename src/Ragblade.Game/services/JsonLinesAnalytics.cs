using System.Text.Json;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Services;

namespace Ragblade.Game.LocalServices;

/// <summary>
/// The analytics service of this machine: one JSON object per line in <c>analytics.jsonl</c>.
/// Events sent before it starts wait and go out when it does.
/// </summary>
public sealed class JsonLinesAnalytics(string folder, Log log, Func<DateTimeOffset>? clock = null) : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly Func<DateTimeOffset> _clock = clock ?? (() => DateTimeOffset.UtcNow);
    private readonly List<string> _waiting = [];
    private bool _initialized;
    private bool _failed;

    public string FilePath { get; } = Path.Combine(folder, FileName);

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
            Directory.CreateDirectory(folder);
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            log.Info($"analytics: cannot write {FilePath} ({ex.Message}); events are dropped from now on");
        }
    }
}
