/*
 * Runs the launcher inside the test process and compares what the level check says about a folder
 * of level files with what the headless game does with the same folder. A test fills the levels
 * folder, calls Play with CheckLevels set and, where the two are compared, again as a short
 * headless run, then reads the exit codes and captured text. The largest test also loads the
 * folder directly and drives a game session through the levels that passed. The levels and data
 * folders belong to one test instance, so two Play calls in a test share them and Dispose clears
 * them away.
 */
using Ragblade.Desktop.Cli;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game;
using Ragblade.Game.Levels;
using Ragblade.Game.Tests.core;

namespace Ragblade.Desktop.Tests;

public sealed class LevelCheckTests : IDisposable
{
    /// <summary>
    /// Created at once, because the tests copy files into it without making it first.
    /// </summary>
    private readonly string _levels = Directory.CreateTempSubdirectory("ragblade-check-").FullName;
    /// <summary>
    /// Just a path at this point, which is why Dispose asks whether the folder exists before
    /// deleting it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), $"ragblade-data-{Guid.NewGuid():N}");

    public void Dispose()
    {
        Directory.Delete(_levels, recursive: true);
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>
    /// Overrides DataDir whatever the caller passed, so a run's log and save land in the temporary
    /// folder. Both output streams are captured as text, and the test's cancellation token lets an
    /// aborted test run stop the game.
    /// </summary>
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
        // Assert.All passes on an empty list, so without this floor a missing or half-copied level
        // folder would go unnoticed.
        Assert.True(files.Count >= 17);
        // A prefix match is enough to find a file's row and ignores the carriage return that
        // splitting on '\n' can leave at the line's end.
        Assert.All(files, file => Assert.Contains(output.Split('\n'), line => line.StartsWith(file!, StringComparison.Ordinal)));
        Assert.Contains($"{files.Count} level files, no errors.", output);
    }

    [Fact]
    public void A_broken_file_is_listed_with_its_error_and_the_check_exits_1_while_the_game_plays_the_rest()
    {
        File.Copy(Path.Combine(LevelSet.DefaultFolder, "01-first-blood.tmj"), Path.Combine(_levels, "01-good.tmj"));
        File.Copy(Path.Combine(LevelSet.DefaultFolder, "02-two-steps.tmj"), Path.Combine(_levels, "02-also-good.tmj"));
        // The text stops after a comma, so it fails in the JSON parser before any rule about maps
        // can apply.
        File.WriteAllText(Path.Combine(_levels, "03-cut-short.tmj"), "{\"type\":\"map\",");

        var (code, output, _) = Play(new LaunchOptions { CheckLevels = true, LevelsDir = _levels });
        Assert.Equal(LevelCheck.LevelErrors, code);
        Assert.Contains("error: 03-cut-short.tmj: map: json: malformed JSON", output);

        // The same folder in game mode exits with 0, because two good levels remain; the broken
        // file shows up on the error stream instead.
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
        // For the empty row nothing is copied and the folder stays empty. The row with the bonus
        // file alone expects the same message, since a bonus level does not count as a level to
        // start with.
        foreach (var file in shipped)
        {
            File.Copy(Path.Combine(LevelSet.DefaultFolder, file), Path.Combine(_levels, file));
        }

        var (code, output, _) = Play(new LaunchOptions { CheckLevels = true, LevelsDir = _levels });
        Assert.Equal(LevelCheck.LevelErrors, code);
        // The error names the folder, not a file, because each copied file is valid by itself.
        Assert.Contains($"error: {_levels}: {error}", output);
        Assert.DoesNotContain("no errors", output);
    }

    // Every hand-edited file of the loader's table in one folder: what the check refuses, the game
    // refuses with the same lines and plays on; what the check passes, the game builds and plays.
    [Fact]
    public void The_check_and_the_game_agree_on_every_hand_edited_file()
    {
        // The list fixes the order: index i ties a case to its file name here and to its expected
        // result further down.
        var cases = BrokenLevels.Cases.ToList();
        // Two digits keep name order equal to case order, so index 0 becomes 01-case.tmj and index
        // 9 becomes 10-case.tmj.
        var files = cases.Select((_, i) => $"{i + 1:00}-case.tmj").ToList();
        for (var i = 0; i < cases.Count; i++)
        {
            cases[i].Value.Write(Path.Combine(_levels, files[i]));
        }

        // A good level last (the cycle never loads the last one) and the bonus level.
        File.Copy(Path.Combine(LevelSet.DefaultFolder, "01-first-blood.tmj"), Path.Combine(_levels, $"{cases.Count + 1}-last.tmj"));
        File.Copy(Path.Combine(LevelSet.DefaultFolder, "bonus-gold-rush.tmj"), Path.Combine(_levels, "bonus.tmj"));
        // Not a readable level, yet it must produce a note and not an error.
        File.WriteAllText(Path.Combine(_levels, "saved-as-xml.tmx"), "<map/>");

        var (checkCode, check, _) = Play(new LaunchOptions { CheckLevels = true, LevelsDir = _levels });
        var (gameCode, _, game) = Play(new LaunchOptions { Headless = true, Frames = 5, LevelsDir = _levels });
        Assert.Equal(LevelCheck.LevelErrors, checkCode);
        Assert.Equal(0, gameCode);
        var gameLog = File.ReadAllText(Path.Combine(_data, Launcher.LogFileName));

        Assert.Contains("note: saved-as-xml.tmx: not read: the game reads maps saved as JSON; save it as saved-as-xml.tmj", check);
        // The prefix is cut off because the log need only contain the note's text, whatever its
        // line starts with.
        Assert.All(Lines(check, "note: "), note => Assert.Contains(note["note: ".Length..], gameLog, StringComparison.Ordinal));
        var passed = new List<string>();
        for (var i = 0; i < cases.Count; i++)
        {
            var (label, (_, expected)) = (cases[i].Key, cases[i].Value);
            var checkErrors = Lines(check, $"error: {files[i]}: ").Select(l => l["error: ".Length..]).ToList();
            var gameErrors = Lines(game, $"[error] {files[i]}: ").Select(l => l["[error] ".Length..]).ToList();
            // The comparison with zero binds tighter than ==, so this reads as Refused == (Count >
            // 0).
            Assert.True(expected.Refused == checkErrors.Count > 0, $"{label}: the check gave {checkErrors.Count} error(s)");
            // Compares number, order and wording: a game line must be the check's line plus the
            // suffix about leaving the level out.
            Assert.Equal(checkErrors.Select(e => $"{e}; the level is left out"), gameErrors);
            if (!expected.Refused)
            {
                passed.Add(files[i]);
            }
        }

        // The game's level list is the files the check passed, in order, and each one builds.
        var levels = LevelSet.Load(_levels);
        var names = passed.Select(f => LevelReader.ReadFile(Path.Combine(_levels, f)).Layout!.Name).Append($"{cases.Count + 1}-last").ToList();
        // The last file is a copy of a shipped level named "First Blood", so that name is swapped
        // for the file-based one. With 30 cases it becomes "31-last". A passing case must
        // therefore not be called "First Blood" itself.
        Assert.Equal(names, levels.Regular.Select(l => l.Name == "First Blood" ? $"{cases.Count + 1}-last" : l.Name));
        var sink = new MemoryLogSink();
        var log = new Log();
        // The sink has to be attached before the session is built, or the errors logged at its
        // start would be missed.
        log.AddSink(sink);
        using var session = new GameSession(new InMemorySettingsStore(), log, seed: 1, level: 1, levels: levels);
        var loader = session.Runtime.FindObjectOfType<LevelLoader>()!;
        // Levels count from 1 and names from 0, so level 1 is checked against names[0]. The loop
        // ends before the appended last level.
        for (var level = 1; level <= passed.Count; level++)
        {
            loader.LoadLevel(level, false);
            for (var frame = 0; frame < 3; frame++)
            {
                session.Frame(GameSession.HeadlessFrameTime);
            }

            Assert.Equal(names[level - 1], loader.CurrentLevelInstance!.SceneObject.Name);
        }

        // The files it leaves out say so as the session starts; building and playing the rest adds nothing.
        Assert.DoesNotContain(sink.Errors, e => !e.EndsWith("; the level is left out", StringComparison.Ordinal));
    }

    /// <summary>
    /// Trimming '\r' matters where lines end in "\r\n": it would otherwise sit between a check
    /// error and the suffix added to it, and the comparison with the game's lines would fail.
    /// </summary>
    private static List<string> Lines(string text, string prefix) =>
        [.. text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith(prefix, StringComparison.Ordinal))];

    [Fact]
    public void With_no_valid_level_the_game_says_so_and_exits_2()
    {
        // Well-formed JSON without a type, so the refusal comes from the map rules and not from
        // the parser.
        File.WriteAllText(Path.Combine(_levels, "01-empty.tmj"), "{}");
        var (code, _, errors) = Play(new LaunchOptions { Headless = true, Frames = 5, LevelsDir = _levels });
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains("no valid level in", errors);
        Assert.Contains("01-empty.tmj: map: type:", errors);
    }
}
