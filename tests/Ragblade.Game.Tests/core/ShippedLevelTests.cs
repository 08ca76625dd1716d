/*
 * Holds the shipped levels to their design rules and checks how the game and the map editor treat
 * them. The set is loaded once and shared; Files feeds its file names to the theories, which run
 * once per file. Some tests only read layouts, some run a session to measure the weapon or step
 * the loader, and one passes each map through the editor and compares the result. "The cycle"
 * means the regular levels without the last, which the loader never reaches.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ragblade.Game.Levels;
using Ragblade.Game.Scenes;

namespace Ragblade.Game.Tests.core;

public class ShippedLevelTests
{
    /// <summary>
    /// Must stay above Files: static initialisers run in textual order, and Files reads this field.
    /// </summary>
    private static readonly LevelSet Shipped = LevelSet.Load(LevelSet.DefaultFolder);

    public static TheoryData<string> Files { get; } = [.. Shipped.Files.Select(f => f.File)];

    [Fact]
    public void Every_shipped_file_loads_with_no_error_and_nothing_skipped()
    {
        Assert.Empty(Shipped.Errors);
        Assert.Empty(Shipped.Files.SelectMany(f => f.Ignored));
        Assert.True(Shipped.Regular.Count >= 16, $"{Shipped.Regular.Count} regular levels");
        Assert.NotNull(Shipped.Bonus);
        Assert.All(Shipped.Bonus!.Enemies, e => Assert.Equal(EnemyKind.Bonus, e.Kind));
        // Names must be unique because the loading test below tells the levels apart by name
        // alone.
        Assert.Equal(Shipped.Regular.Count, Shipped.Regular.Select(l => l.Name).Distinct().Count());
    }

    // What the set has to teach and offer, over the levels a player meets (the cycle).
    [Fact]
    public void The_cycle_meets_every_kind_with_bosses_keys_hostages_and_height_where_they_belong()
    {
        var cycle = Shipped.Regular.Take(Shipped.Regular.Count - 1).ToList();
        // FindIndex gives -1 when nothing matches, so adding one yields a level number counted
        // from 1, with 0 for "none".
        int First(Func<LevelLayout, bool> test) => cycle.FindIndex(l => test(l)) + 1;

        foreach (var kind in new[] { EnemyKind.Plain, EnemyKind.Dummy, EnemyKind.Armed, EnemyKind.Boss })
        {
            Assert.True(First(l => l.Enemies.Any(e => e.Kind == kind)) > 0, $"no {kind} enemy");
        }

        // The first three teach the gesture on plain enemies and a Dummy alone.
        Assert.All(cycle.Take(3), l => Assert.All(l.Enemies, e => Assert.Contains(e.Kind, new[] { EnemyKind.Plain, EnemyKind.Dummy })));
        // Read the double negative as: the only props allowed in the first three levels are keys.
        Assert.All(cycle.Take(3), l => Assert.DoesNotContain(l.Props, p => p.Kind != PropKind.Key));
        // The range starts at 3, but the check on the first three levels already bars armed
        // enemies there, so in effect the first one comes on level 4 or 5.
        Assert.InRange(First(l => l.Enemies.Any(e => e.Kind == EnemyKind.Armed)), 3, 5);

        // Each prop kind first shows up with no other new prop kind beside it.
        var seen = new HashSet<PropKind>();
        foreach (var level in cycle)
        {
            // Holds the kinds this level shows for the first time: a level that only repeats known
            // props gives an empty list, one that brings in two new kinds fails.
            var fresh = level.Props.Select(p => p.Kind).Where(k => k != PropKind.Key).Distinct().Where(k => !seen.Contains(k)).ToList();
            Assert.True(fresh.Count <= 1, $"{level.Name} brings in {string.Join(", ", fresh)} at once");
            seen.UnionWith(fresh);
        }

        // After the loop every prop kind but the key must have been seen, so a new PropKind value
        // fails here until a level in the cycle uses it.
        Assert.Equal(Enum.GetValues<PropKind>().Where(k => k != PropKind.Key).Order(), seen.Order());

        var bosses = cycle.Select((l, i) => (l, i + 1)).Where(x => x.l.Enemies.Any(e => e.Kind == EnemyKind.Boss)).Select(x => x.Item2).ToList();
        // Integer division: 15 levels in the cycle ask for at least 3 with a boss, and so do 19.
        Assert.True(bosses.Count >= cycle.Count / 5, $"bosses on {string.Join(", ", bosses)}");
        // Zipping the list with itself shifted by one pairs neighbours: bosses on 5, 10 and 14
        // give gaps of 5 and 4.
        Assert.All(bosses.Zip(bosses.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 3, 7));

        // Three keys open the chests: about one chest every five levels.
        Assert.InRange(cycle.Sum(l => l.Props.Count(p => p.Kind == PropKind.Key)), (cycle.Count * 3 / 5) - 1, cycle.Count);
        Assert.True(cycle.Count(l => l.Hostages.Length > 0) >= 2);

        // Later levels climb and crowd: more ground blocks and more enemies than the opening ones.
        var early = cycle.Take(5).ToList();
        // With at least 15 levels in the cycle, the first five and the last five cannot overlap.
        var late = cycle.Skip(cycle.Count - 5).ToList();
        Assert.True(late.Average(l => l.Enemies.Length) > early.Average(l => l.Enemies.Length));
        Assert.True(late.Count(l => l.Ground.Length > 1) >= 3);
        Assert.True(late.Average(l => l.Props.Count(p => p.Kind != PropKind.Key)) >= 2);
    }

    // The standing weapon's reach that the reader keeps clear, set against the weapon as it moves.
    [Fact]
    public void The_kept_clear_reach_covers_the_standing_weapon_with_the_longest_model()
    {
        using var session = new GameSession(new Engine.Storage.InMemorySettingsStore(), new Engine.Diagnostics.Log(), seed: 1, level: 1);
        var pointer = session.Runtime.PointerInput;
        var sweep = 0f;
        for (var frame = 0; frame < 420; frame++)
        {
            if (frame == 10)
            {
                ScreenTaps.TapToStart(session);
            }

            // Standing first, then a press without a drag: the fighter lands and swings on the spot.
            pointer.Feed(frame is >= 150 and < 152, new Vector2(100f, 100f));
            session.Frame(GameSession.HeadlessFrameTime);
            var fighter = session.Runtime.FindObjectOfType<Player>()!;
            // Only X follows the body; height and depth are fixed at zero, so the shoulder is
            // measured from the ground line even while the fighter is in the air.
            var feet = new Vector3(fighter.body.Transform.Position.X, 0f, 0f);
            var shoulder = feet + new Vector3(0f, SpawnRules.ShoulderHeight, 0f);
            sweep = MathF.Max(sweep, Vector3.Distance(fighter.GetComponent<PlayerControl>()!.sword.Transform.Position, shoulder));
        }

        // The lower bound catches a run in which the weapon hardly left the shoulder and so proved
        // nothing; the upper one fails when GripSweep is too small for the real motion.
        Assert.InRange(sweep, 0.3f, SpawnRules.GripSweep);
        // The length of a model is its farthest piece end along Y, plus its chain and head if it
        // has one. A piece centred at 0.5 with height 1 reaches 1.0; four links of 0.1 and a head
        // of 0.3 make it 1.7.
        var longest = Catalogues.Weapons.Max(m => m.Pieces.Max(p => MathF.Abs(p.Center.Y) + (p.Size.Y / 2f)) + (m.Chain is { } c ? (c.Links * c.LinkLength) + c.Head.Size.Y : 0f));
        Assert.InRange(longest, 1f, SpawnRules.LongestWeapon);
    }

    // No hostage, hazard, box or enemy starts where the standing weapon reaches.
    [Theory]
    [MemberData(nameof(Files))]
    public void Nothing_starts_within_reach_of_the_standing_weapon(string file)
    {
        var level = Shipped.Files.Single(f => f.File == file).Layout!;
        // Hostages and props carry EnemyKind.Plain only to share one tuple shape with the enemies.
        // Keys are left out, so they may lie within reach.
        var things = level.Enemies.Select(e => ("enemy", e.Position, e.Kind))
            .Concat(level.Hostages.Select(h => ("hostage", h, EnemyKind.Plain)))
            .Concat(level.Props.Where(p => p.Kind != PropKind.Key).Select(p => (p.Kind.ToString().ToLowerInvariant(), p.Position, EnemyKind.Plain)));
        foreach (var (kind, at, enemy) in things)
        {
            // A kind with no outline throws here, so it fails the test instead of passing
            // unchecked.
            var outline = SpawnRules.Outline(kind, enemy)!.Value;
            Assert.True(SpawnRules.Clearance(level.Spawn, at, outline) > SpawnRules.StandingReach, $"{kind} at {at} in {level.Name}");
        }
    }

    [Fact]
    public void Levels_load_in_file_order_and_the_last_template_is_never_loaded()
    {
        using var session = new GameSession(new Engine.Storage.InMemorySettingsStore(), new Engine.Diagnostics.Log(), seed: 1, level: 1);
        session.Frame(GameSession.HeadlessFrameTime);
        var loader = session.Runtime.FindObjectOfType<LevelLoader>()!;
        var names = Shipped.Regular.Select(l => l.Name).ToList();
        var loaded = new List<string>();
        // Two full cycles and three levels more: with 16 names the cycle is 15 long, and 2 × 16 +
        // 1 = 33 loads are 15 + 15 + 3.
        for (var number = 1; number <= (names.Count * 2) + 1; number++)
        {
            loader.currentLevel = number;
            loader.LoadLevel(number, false);
            loaded.Add(loader.CurrentLevelInstance!.Name);
        }

        var cycle = names.Take(names.Count - 1).ToList();
        Assert.Equal([.. cycle, .. cycle, .. cycle.Take(3)], loaded);
        Assert.DoesNotContain(names[^1], loaded);
        Assert.Equal("First Blood", loaded[0]);
    }

    // Each shipped map opens and saves in the real editor and reads the same afterwards.
    [Theory]
    [MemberData(nameof(Files))]
    public void The_editor_opens_and_resaves_every_map_unchanged_for_the_game(string file)
    {
        // Takes the first "tiled" found in a PATH folder; without one the test is skipped, not
        // failed.
        var tiled = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "tiled")).FirstOrDefault(File.Exists);
        Assert.SkipWhen(tiled is null, "the map editor is not installed");
        var copy = Path.Combine(Path.GetTempPath(), $"ragblade-{Guid.NewGuid():N}.tmj");
        try
        {
            var start = new ProcessStartInfo(tiled!, ["--export-map", "json", Path.Combine(LevelSet.DefaultFolder, file), copy])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            // Lets the Qt program run on a machine without a display.
            start.Environment["QT_QPA_PLATFORM"] = "offscreen";
            using var editor = Process.Start(start)!;
            editor.StandardError.ReadToEnd();
            Assert.True(editor.WaitForExit(20_000), "the editor did not finish");
            Assert.Equal(0, editor.ExitCode);

            var before = LevelReader.ReadFile(Path.Combine(LevelSet.DefaultFolder, file));
            // The copy is read under the shipped file's name, so a difference can only come from
            // the map text.
            var after = LevelReader.Read(file, File.ReadAllText(copy));
            Assert.Empty(after.Errors);
            Assert.Equal(before.IsBonus, after.IsBonus);
            Assert.Equal(Describe(before.Layout!), Describe(after.Layout!));
        }
        finally
        {
            // Runs after a failed assertion as well; File.Delete does nothing when the editor
            // wrote no file.
            File.Delete(copy);
        }
    }

    /// <summary>
    /// Flattening to text compares the lists item by item and shows the difference when a test
    /// fails. Hostage positions are rounded to three decimals, so smaller shifts pass.
    /// </summary>
    private static string Describe(LevelLayout level) => string.Join("; ", new[]
    {
        $"{level.Name} {level.Spawn} {level.Left} {level.Right} {level.Top}",
        string.Join(",", level.Ground),
        string.Join(",", level.Enemies),
        string.Join(",", level.Props.Select(p => $"{p} {p.Aim} {p.Tuning}")),
        string.Join(",", level.Hostages.Select(h => h.ToString("F3", CultureInfo.InvariantCulture))),
    });
}
