/*
 * Feeds broken or borderline level files to LevelReader and LevelSet and checks what comes back: a
 * refusal that names the fault, or a playable layout with its notes. The single-file tests go
 * through ReadCase, which writes a case from BrokenLevels into a temporary folder and reads it
 * back. The folder tests write several files there and load them as a set, and the last one also
 * plays that set in a headless session, checking the rigid bodies after each frame. The folder is
 * the state the tests' methods share; Dispose removes it.
 */
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Storage;
using Ragblade.Game.Levels;

namespace Ragblade.Game.Tests.core;

public sealed class BrokenLevelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case finds files left by another and
    /// the fixed file name in ReadCase cannot clash.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ragblade-broken-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private LevelReading ReadCase(string label)
    {
        // Error lines open with the file's name, so this name and the prefix the refusal check
        // builds must change together.
        var path = Path.Combine(_folder, "case.tmj");
        BrokenLevels.Cases[label].Write(path);
        return LevelReader.ReadFile(path);
    }

    // Refused with the line that names the fault, or played with the note that says what was
    // skipped; either way every line stays one line, whatever the file holds.
    [Theory]
    [MemberData(nameof(BrokenLevels.Labels), MemberType = typeof(BrokenLevels))]
    public void A_hand_edited_file_is_refused_with_a_line_naming_its_fault_or_plays(string label)
    {
        var expected = BrokenLevels.Cases[label].Expected;
        var reading = ReadCase(label);

        var lines = reading.Errors.Select(e => e.ToString()).Concat(reading.Ignored).ToList();
        Assert.All(lines, line => Assert.DoesNotContain(line, c => c is '\n' or '\r'));
        // Errors and notes each stop at MaxLines and may add one line that counts the rest, hence
        // twice the limit plus 2.
        Assert.True(lines.Count <= (2 * LevelReader.MaxLines) + 2, $"{lines.Count} lines");
        if (expected.Refused)
        {
            Assert.Null(reading.Layout);
            // For "no tiles across" a line must start with "case.tmj: map: width: " and contain "0
            // m wide". One such line is enough; other errors may stand beside it.
            var prefix = $"case.tmj: {expected.Where}: ";
            Assert.True(
                reading.Errors.Any(e => e.ToString().StartsWith(prefix, StringComparison.Ordinal) && e.ToString().Contains(expected.Text!, StringComparison.Ordinal)),
                $"no line \"{prefix}…{expected.Text}…\" among:\n{string.Join("\n", reading.Errors)}");
        }
        else
        {
            Assert.Empty(reading.Errors);
            Assert.NotNull(reading.Layout);
            if (expected.Text is { } note)
            {
                Assert.Contains(reading.Ignored, n => n.Contains(note, StringComparison.Ordinal));
            }
            else
            {
                Assert.Empty(reading.Ignored);
            }
        }
    }

    [Fact]
    public void Keys_past_what_a_player_holds_are_left_out_and_the_first_ones_stay()
    {
        var reading = ReadCase("five keys");

        // Positions count from the map's middle at px 640, 64 px to the metre: keys at px 800, 840
        // and 880 give (800 - 640) / 64 = 2.5, then 3.125 and 3.75. The two at px 920 and 960
        // become the two notes.
        var keys = reading.Layout!.Props.Where(p => p.Kind == PropKind.Key).Select(p => p.Position.X).ToList();
        Assert.Equal([2.5f, 3.125f, 3.75f], keys);
        Assert.Equal(2, reading.Ignored.Count(n => n.Contains("left out", StringComparison.Ordinal)));
        Assert.Equal("../../up\\and/out", ReadCase("a name with path separators").Layout!.Name);
    }

    // The editor saves a new map as XML: passed over without a word, it would look like a level that vanished.
    [Fact]
    public void A_map_file_the_game_does_not_read_is_noted_by_name()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "file names there match the pattern in any case");
        // This case plays and takes its level name from the file name, hence "01-read" below. The
        // same content under 03-LOUD.TMJ shows that the extension alone keeps a file out.
        BrokenLevels.Cases["an enemy behind a gap of 0.5 m"].Write(Path.Combine(_folder, "01-read.tmj"));
        File.WriteAllText(Path.Combine(_folder, "02-xml.tmx"), "<map/>");
        BrokenLevels.Cases["an enemy behind a gap of 0.5 m"].Write(Path.Combine(_folder, "03-LOUD.TMJ"));
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "not a level");

        var levels = LevelSet.Load(_folder);

        Assert.Equal(["01-read"], levels.Regular.Select(l => l.Name));
        Assert.Equal(
            ["02-xml.tmx: not read: the game reads maps saved as JSON; save it as 02-xml.tmj", "03-LOUD.TMJ: not read: only files ending in .tmj (lower case) are levels"],
            levels.Notes);
    }

    // Props drawn one into another start overlapped: the solver pushes them apart hard, and no
    // pose may come out of that as NaN or infinite.
    [Fact]
    public void Bodies_drawn_into_each_other_are_pushed_apart_without_a_broken_pose()
    {
        var map = File.ReadAllText(Path.Combine(LevelSet.DefaultFolder, "01-first-blood.tmj"));
        var pile = string.Join(",", Enumerable.Range(0, 8).Select(i =>
            $$"""{"id":{{50 + i}},"type":"{{(i % 2 == 0 ? "barrel" : "box")}}","point":true,"x":{{800 + (i % 3)}},"y":640}"""));
        const string NoProps = "\"objects\": []";
        // If the map holds no empty object list written exactly this way, LastIndexOf gives -1 and
        // Remove throws, so a reformatted map stops the test here.
        var props = map.LastIndexOf(NoProps, StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(_folder, "01-pile.tmj"), map.Remove(props, NoProps.Length).Insert(props, $"\"objects\": [{pile}]"));
        File.Copy(Path.Combine(LevelSet.DefaultFolder, "02-two-steps.tmj"), Path.Combine(_folder, "02-last.tmj"));
        File.Copy(Path.Combine(LevelSet.DefaultFolder, "bonus-gold-rush.tmj"), Path.Combine(_folder, "bonus.tmj"));
        var levels = LevelSet.Load(_folder);
        Assert.Empty(levels.Errors);
        Assert.Equal(8, levels.Regular[0].Props.Length);

        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        using var session = new GameSession(new InMemorySettingsStore(), log, seed: 1, level: 1, levels: levels);
        session.StartAutoplay(1);
        for (var i = 0; i < 600; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
            // An infinity or NaN in X or Y carries into their sum, so one finite check covers
            // both.
            Assert.All(session.Runtime.FindObjectsOfType<Rigidbody>(), b =>
                Assert.True(float.IsFinite(b.Transform.Position.X + b.Transform.Position.Y) && !float.IsNaN(b.Transform.Rotation.W), $"{b.SceneObject.Name} at {b.Transform.Position} in frame {i}"));
        }

        Assert.Empty(sink.Errors);
    }
}
