using Ragblade.Desktop.Cli;
using Ragblade.Game.Levels;

namespace Ragblade.Desktop.Tests;

public sealed class LevelCheckTests : IDisposable
{
    private readonly string _levels = Directory.CreateTempSubdirectory("ragblade-check-").FullName;
    private readonly string _data = Path.Combine(Path.GetTempPath(), $"ragblade-data-{Guid.NewGuid():N}");

    public void Dispose()
    {
        Directory.Delete(_levels, recursive: true);
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    private (int Code, string Out, string Err) Play(LaunchOptions options)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Launcher.Play(options with { DataDir = _data }, output, errors, TestContext.Current.CancellationToken);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void The_shipped_levels_check_clean_with_a_row_for_every_file()
    {
        var (code, output, _) = Play(new LaunchOptions { CheckLevels = true });
        Assert.Equal(0, code);
        var files = Directory.GetFiles(LevelSet.DefaultFolder, "*.tmj").Select(Path.GetFileName).ToList();
        Assert.True(files.Count >= 17);
        Assert.All(files, file => Assert.Contains(output.Split('\n'), line => line.StartsWith(file!, StringComparison.Ordinal)));
        Assert.Contains($"{files.Count} level files, no errors.", output);
    }

    [Fact]
    public void A_broken_file_is_listed_with_its_error_and_the_check_exits_1_while_the_game_plays_the_rest()
    {
        File.Copy(Path.Combine(LevelSet.DefaultFolder, "01-first-blood.tmj"), Path.Combine(_levels, "01-good.tmj"));
        File.Copy(Path.Combine(LevelSet.DefaultFolder, "02-two-steps.tmj"), Path.Combine(_levels, "02-also-good.tmj"));
        File.WriteAllText(Path.Combine(_levels, "03-cut-short.tmj"), "{\"type\":\"map\",");

        var (code, output, _) = Play(new LaunchOptions { CheckLevels = true, LevelsDir = _levels });
        Assert.Equal(LevelCheck.LevelErrors, code);
        Assert.Contains("error: 03-cut-short.tmj: map: json: malformed JSON", output);

        var (played, _, errors) = Play(new LaunchOptions { Headless = true, Frames = 5, LevelsDir = _levels });
        Assert.Equal(0, played);
        Assert.Contains("[error] 03-cut-short.tmj: map: json:", errors);
    }

    // A folder the game refuses, or plays without its bonus level, must not pass the check that the
    // refusal sends the player to (an empty folder once read "0 level files, no errors.").
    [Theory]
    [InlineData(new string[0], "no valid level; the game will not start")]
    [InlineData(new[] { "01-first-blood.tmj" }, "no valid bonus level")]
    [InlineData(new[] { "bonus-gold-rush.tmj" }, "no valid level; the game will not start")]
    public void A_folder_the_game_cannot_play_whole_fails_the_check(string[] shipped, string error)
    {
        foreach (var file in shipped)
        {
            File.Copy(Path.Combine(LevelSet.DefaultFolder, file), Path.Combine(_levels, file));
        }

        var (code, output, _) = Play(new LaunchOptions { CheckLevels = true, LevelsDir = _levels });
        Assert.Equal(LevelCheck.LevelErrors, code);
        Assert.Contains($"error: {_levels}: {error}", output);
        Assert.DoesNotContain("no errors", output);
    }

    [Fact]
    public void With_no_valid_level_the_game_says_so_and_exits_2()
    {
        File.WriteAllText(Path.Combine(_levels, "01-empty.tmj"), "{}");
        var (code, _, errors) = Play(new LaunchOptions { Headless = true, Frames = 5, LevelsDir = _levels });
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains("no valid level in", errors);
        Assert.Contains("01-empty.tmj: map: type:", errors);
    }

    [Fact]
    public void With_no_valid_level_and_a_broken_store_the_levels_are_what_the_game_reports()
    {
        // The store opens beside the levels being read; its failure must not hide theirs.
        File.WriteAllText(Path.Combine(_levels, "01-empty.tmj"), "{}");
        Directory.CreateDirectory(Path.Combine(_data, Ragblade.Engine.Storage.SettingsLocation.FileName));
        var (code, _, errors) = Play(new LaunchOptions { Headless = true, Frames = 5, LevelsDir = _levels });
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains("no valid level in", errors);
        Assert.DoesNotContain("is a folder, not a file", errors);
    }
}
