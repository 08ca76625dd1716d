/*
 * Checks the analytics log written as JSON lines: its text, its rotation at a size cap, and its
 * behaviour when the service starts late or the folder can't be written. Events come either
 * straight from SendProgression or through the static AnalyticsManager calls, which need a running
 * scene with the wrapper in it. Tests read the resulting files back from a temporary folder made
 * for each test and deleted in Dispose. The clock is passed in, so the expected text is exact.
 */
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Services;
using Ragblade.Game.LocalServices;
using Ragblade.Game.Scenes;

namespace Ragblade.Game.Tests.services;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// The literal time in Expected must stay equal to this value, or the line comparisons fail.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    private readonly string _folder = Directory.CreateTempSubdirectory("ragblade-analytics-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string[] Lines() => File.ReadAllLines(Path.Combine(_folder, JsonLinesAnalytics.FileName));

    private static string Expected(string status, string name) =>
        $"{{\"time\":\"2026-12-23T12:00:00.000Z\",\"event\":\"progression\",\"status\":\"{status}\",\"name\":\"{name}\"}}";

    [Fact]
    public void The_file_rotates_at_its_cap_and_keeps_one_previous_file()
    {
        // The added 1 is the line break. Repeating one event at one fixed time keeps the lines
        // equally long, so a cap of ten times this length holds exactly ten of them.
        var line = JsonLinesAnalytics.Line(ProgressionStatus.Start, "Level_0", Noon).Length + 1;
        var analytics = new JsonLinesAnalytics(_folder, new Log(), () => Noon, capBytes: line * 10);
        analytics.Initialize();
        for (var i = 0; i < 25; i++)
        {
            analytics.SendProgression(ProgressionStatus.Start, "Level_0");
        }

        var previous = Path.Combine(_folder, JsonLinesAnalytics.FileName + ".1");
        Assert.Equal(5, Lines().Length);
        Assert.Equal(10, File.ReadAllLines(previous).Length);
        Assert.Equal([JsonLinesAnalytics.FileName, JsonLinesAnalytics.FileName + ".1"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        Assert.All(Directory.GetFiles(_folder), f => Assert.True(new FileInfo(f).Length <= line * 10));
    }

    [Fact]
    public void The_three_level_events_are_named_by_the_template_index_and_appended_as_json_lines()
    {
        var analytics = new JsonLinesAnalytics(_folder, new Log(), () => Noon);
        // The service is registered before the harness loads its scene, so the wrapper there finds
        // it and the static calls below reach this folder.
        using var h = new ServiceHarness(register: rt => rt.Services.Set<IAnalyticsService>(analytics));

        AnalyticsManager.SendLevelStartedEvent(0);
        AnalyticsManager.SendLevelFailedEvent(12);
        AnalyticsManager.SendLevelCompletedEvent(-1);

        Assert.Equal(
            [Expected("start", "Level_0"), Expected("fail", "Level_12"), Expected("complete", "Level_-1")],
            Lines());
    }

    [Fact]
    public void The_level_start_sent_before_the_service_starts_waits_for_it()
    {
        // In the level scene the loader's start, which sends the first event, runs before the wrapper's.
        ServiceHarness.ShutDownLeftovers();
        var runtime = new Engine.Runtime();
        var analytics = new JsonLinesAnalytics(_folder, runtime.Log, () => Noon);
        runtime.Services.Set<IAnalyticsService>(analytics);
        GameScenes.Register(runtime);
        try
        {
            runtime.LoadScene(SceneNames.Main);
            // Loading the scene alone writes nothing; the start event is held until the first
            // frame. The exact comparison after that frame shows it was neither lost nor sent
            // twice.
            Assert.False(File.Exists(analytics.FilePath));
            runtime.Frame(1f / 60f);
            Assert.Equal([Expected("start", "Level_0")], Lines());
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    [Fact]
    public void An_unwritable_folder_costs_one_plain_line_never_reaches_the_game_and_events_come_back_when_it_clears()
    {
        // A plain file stands where a parent folder is needed, so the "sub" folder under it can't
        // be created.
        var blocked = Path.Combine(_folder, "file-in-the-way");
        File.WriteAllText(blocked, "");
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // The clock lambda captures this variable, so adding to it later moves the time the
        // service sees.
        var now = Noon;
        var analytics = new JsonLinesAnalytics(Path.Combine(blocked, "sub"), log, () => now);

        analytics.Initialize();
        analytics.SendProgression(ProgressionStatus.Start, "Level_0");
        analytics.SendProgression(ProgressionStatus.Fail, "Level_0");

        // Three failing calls share one plain message, and none of them throws or counts as an
        // error.
        Assert.Single(sink.Plain);
        Assert.Equal(0, log.ErrorCount);

        File.Delete(blocked);
        // Exactly RetryAfter is enough for a new attempt. The file then holds only Level_1: the
        // two events sent while the folder was blocked are dropped, not queued.
        now += JsonLinesAnalytics.RetryAfter;
        analytics.SendProgression(ProgressionStatus.Start, "Level_1");
        Assert.Contains("Level_1", Assert.Single(File.ReadAllLines(analytics.FilePath)));
        Assert.Single(sink.Plain);
    }
}
