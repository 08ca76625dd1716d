/*
 * Runs whole game sessions on the shipped levels that hold props, without a window. One test
 * leaves a level alone and checks that nothing is hurt or broken, one lets autoplay finish it, and
 * one changes level while a barrel's effect is still pending. Level numbers start at 1, so level n
 * is Shipped[n - 1]. The seed is fixed at 1 and settings live in memory, which keeps saved
 * progress out of the runs.
 */
using System.Numerics;
using Ragblade.Game.Levels;

namespace Ragblade.Game.Tests.props;

public class PropLevelTests
{
    /// <summary>
    /// Has to stay above the two data properties: static initializers run in textual order, and
    /// both read this list, which would still be null if it were declared below them.
    /// </summary>
    private static readonly IReadOnlyList<LevelLayout> Shipped = LevelSet.Load(LevelSet.DefaultFolder).Regular;

    /// <summary>Every level in the cycle (all templates but the last) with a prop on it.</summary>
    public static TheoryData<int> PropLevels { get; } =
        [.. Shipped.Take(Shipped.Count - 1).Select((layout, i) => (layout, i)).Where(l => l.layout.Props.Length > 0).Select(l => l.i + 1)];

    /// <summary>The first level of each prop kind, where the kind is met alone.</summary>
    public static TheoryData<int> FirstPropLevels { get; } =
        [.. Enum.GetValues<PropKind>().Select(kind => Shipped.ToList().FindIndex(l => l.Props.Any(p => p.Kind == kind)) + 1).Where(n => n > 0).Distinct().Order()];

    // Left standing, nothing on a prop level hurts anyone: no shot at the fighter, no enemy on a blade.
    [Theory]
    [MemberData(nameof(PropLevels))]
    public void A_prop_level_starts_calm_with_every_prop_in_place(int level)
    {
        var log = new Engine.Diagnostics.MemoryLogSink();
        var sessionLog = new Engine.Diagnostics.Log();
        sessionLog.AddSink(log);
        using var session = new GameSession(new Engine.Storage.InMemorySettingsStore(), sessionLog, seed: 1, level: level);
        ScreenTaps.TapToStart(session);
        for (var i = 0; i < 300; i++)
        {
            // The pointer is fed as released on each frame, so after the starting tap the fighter
            // gets no input.
            session.Runtime.PointerInput.Feed(false, new Vector2(100f, 100f));
            session.Frame(GameSession.HeadlessFrameTime);
        }

        var layout = Shipped[level - 1];
        var runtime = session.Runtime;
        var fighter = runtime.FindObjectOfType<Player>()!;
        Assert.Equal(fighter._maxHealth, fighter.CurrentHealth);
        Assert.All(runtime.FindObjectsOfType<Enemy>(), enemy => Assert.Equal(enemy._maxHealth, enemy.CurrentHealth));
        Assert.Equal(layout.Props.Count(p => p.Kind == PropKind.Barrel), runtime.FindObjectsOfType<ExplosiveBarrel>().Count);
        // A broken box stays in the scene while it fades, so counting objects is not enough and
        // its flag is checked too. A barrel is destroyed when it blows, so for barrels the count
        // will do.
        Assert.Equal(layout.Props.Count(p => p.Kind == PropKind.Box), runtime.FindObjectsOfType<WoodenBox>().Count(b => !b._isDestroyed));
        Assert.Equal(layout.Props.Count(p => p.Kind == PropKind.Key), runtime.FindObjectsOfType<Key>().Count);
        Assert.DoesNotContain(runtime.Objects, o => o.Name == "bolt");
        Assert.Equal(layout.Hostages.Length, runtime.FindObjectsOfType<Hostage>().Count(h => h.IsTied));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Autoplay gets at most 3000 frames and the loop stops at the first completed level. If it
    /// runs out, the assertion prints the session report as its message.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstPropLevels))]
    public void The_built_in_player_clears_a_prop_level(int level)
    {
        var log = new Engine.Diagnostics.MemoryLogSink();
        var sessionLog = new Engine.Diagnostics.Log();
        sessionLog.AddSink(log);
        using var session = new GameSession(new Engine.Storage.InMemorySettingsStore(), sessionLog, seed: 1, level: level);
        session.StartAutoplay(1);
        for (var i = 0; i < 3000 && session.Summarize(0).LevelsCompleted == 0; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }

        var report = session.Summarize(0);
        Assert.True(report.LevelsCompleted >= 1, report.ToJson());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_barrel_that_blows_just_before_the_next_level_slows_nothing_there()
    {
        // Every third level offers the bonus level first, so the next level would not come at once.
        var level = PropLevels.Select(l => l.Data).First(l => l % 3 != 0 && Shipped[l - 1].Props.Any(p => p.Kind == PropKind.Barrel));
        using var session = new GameSession(new Engine.Storage.InMemorySettingsStore(), new Engine.Diagnostics.Log(), seed: 1, level: level);
        // One frame brings the level's objects in before they are recorded, so that whatever is
        // new after the blast belongs to the blast.
        session.Frame(GameSession.HeadlessFrameTime);
        var runtime = session.Runtime;
        var before = runtime.Objects.ToHashSet();
        runtime.FindObjectOfType<ExplosiveBarrel>()!.BlowUp();
        var effect = runtime.Objects.Where(o => !before.Contains(o) && !o.IsDestroyRequested).ToList();
        Assert.NotEmpty(effect);

        // The level changes in the same frame as the blast, before the barrel's delayed slow
        // motion can be asked for. Sixty frames give a leftover request time to show, and the time
        // scale is read on each, since a short slowdown could be over by the end.
        runtime.FindObjectOfType<GameManager>()!.NextLevel(false);
        for (var i = 0; i < 60; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
            Assert.Equal(1f, runtime.Clock.TimeScale);
        }

        // The effect has to go with its level: what is left of it could still ask for slow motion
        // in the next one.
        Assert.All(effect, e => Assert.True(e.IsDestroyed, e.Name));
    }
}
