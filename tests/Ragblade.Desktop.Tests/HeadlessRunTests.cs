/*
 * Runs the launcher headless inside the test process and reads what it leaves: the exit code, the
 * JSON report, the error text and the stored settings. Play sends each launch to the instance's
 * temporary data folder, so launches within one test share their saves, while xUnit's new instance
 * per test keeps the tests apart.
 */
using System.Text.Json;
using Ragblade.Desktop.Cli;

namespace Ragblade.Desktop.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ragblade-run-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private (int Code, string Out, string Err) Play(LaunchOptions options)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The data folder given by the caller is overwritten here, so a test that needs another
        // one must call the launcher directly.
        var code = Launcher.Play(options with { DataDir = _folder }, output, errors, TestContext.Current.CancellationToken);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void A_headless_run_reports_its_frames_and_a_second_run_resumes_the_stored_level()
    {
        var (code, output, errors) = Play(new LaunchOptions { Headless = true, Frames = 600, Level = 4, Report = true, Seed = 3 });
        Assert.Equal(0, code);
        Assert.DoesNotContain("[error]", errors);
        // Parse accepts a single JSON value, so any other text on the output beside the report
        // fails here.
        using (var report = JsonDocument.Parse(output.Trim()))
        {
            var root = report.RootElement;
            Assert.Equal(600, root.GetProperty("frames").GetInt64());
            // 600 frames of a sixtieth of a second make 10 simulated seconds, compared to three
            // decimals.
            Assert.Equal(10.0, root.GetProperty("simSeconds").GetDouble(), 3);
            Assert.Equal("Main", root.GetProperty("scene").GetString());
            Assert.Equal(4, root.GetProperty("level").GetInt32());
            Assert.Equal(0, root.GetProperty("errors").GetInt32());
            // Only the presence of these is checked, so the test does not hang on the machine's
            // speed or on how the fight went.
            foreach (var field in new[] { "wallSeconds", "levelsCompleted", "enemiesKilled", "deaths" })
            {
                Assert.True(root.TryGetProperty(field, out _), field);
            }
        }

        // No level is given this time, so the 4 has to come from what the first run stored.
        var (again, resumed, _) = Play(new LaunchOptions { Headless = true, Frames = 5, Report = true });
        Assert.Equal(0, again);
        using var second = JsonDocument.Parse(resumed.Trim());
        Assert.Equal(4, second.RootElement.GetProperty("level").GetInt32());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_ends_with_a_message_and_code_2()
    {
        Directory.CreateDirectory(_folder);
        // A path below a plain file can't be created whatever rights the user has, so the case
        // does not depend on folder permissions.
        var blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var errors = new StringWriter();
        var code = Launcher.Play(new LaunchOptions { Headless = true, Frames = 1, DataDir = Path.Combine(blocker, "saves") }, TextWriter.Null, errors, TestContext.Current.CancellationToken);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains("cannot be written", errors.ToString());
    }

    [Fact]
    public void The_arena_scene_starts_and_marks_itself()
    {
        var (code, output, _) = Play(new LaunchOptions { Headless = true, Frames = 30, Scene = "Arena", Report = true });
        Assert.Equal(0, code);
        Assert.Contains("\"scene\":\"Arena\"", output);
        // The value is read through a newly opened store, so it must have reached the data folder
        // and not just the finished session's memory.
        using var store = Engine.Storage.SqliteSettingsStore.Open(_folder, new Engine.Diagnostics.Log());
        Assert.Equal(1, store.GetInt("arenaCheck"));
    }
}
