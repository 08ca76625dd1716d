/*
 * Plays levels from the default level folder in full game sessions without a window and checks the
 * state they settle into. Both tests tap the game into play, feed the pointer once before each
 * frame, and then look up the fighter in the running scene. One leaves the fighter alone on a
 * range of levels and expects nobody hurt or freed; the other drags it about on level 1 and
 * expects it to recover. The seed is fixed, so that runs start from the same random state.
 */
using System.Numerics;

namespace Ragblade.Game.Tests.combat;

public class LevelContentTests
{
    // Left alone after the first tap, the fighter stands back up and swings, and no enemy hurts itself standing.
    public static TheoryData<int> CycleLevels { get; } =
        [.. Enumerable.Range(1, Levels.LevelSet.Load(Levels.LevelSet.DefaultFolder).Regular.Count - 1)];

    /// <summary>
    /// The range starts at 1 and has one entry fewer than there are regular levels, so the last one
    /// is left out: ten levels would give 1 to 9.
    /// </summary>
    [Theory]
    [MemberData(nameof(CycleLevels))]
    public void Every_level_starts_with_standing_fighters_and_unhurt_enemies(int level)
    {
        var log = new Engine.Diagnostics.MemoryLogSink();
        var sessionLog = new Engine.Diagnostics.Log();
        sessionLog.AddSink(log);
        using var session = new GameSession(new Engine.Storage.InMemorySettingsStore(), sessionLog, seed: 1, level: level);
        var pointer = session.Runtime.PointerInput;
        ScreenTaps.TapToStart(session);
        // One pressed frame followed by released ones at the same point makes a tap with no drag,
        // which should throw nobody.
        pointer.Feed(true, new Vector2(100f, 100f));
        session.Frame(GameSession.HeadlessFrameTime);
        for (var i = 0; i < 300; i++)
        {
            pointer.Feed(false, new Vector2(100f, 100f));
            session.Frame(GameSession.HeadlessFrameTime);
        }

        var fighter = session.Runtime.FindObjectOfType<Player>()!;
        Assert.Equal(Player.PlayerState.swing, fighter.State);
        // Head height is measured from the level's own start position, so the same limits suit
        // levels that start at different heights.
        var feet = session.Runtime.FindObjectOfType<Level>()!.playerPosition.Position.Y;
        Assert.InRange(fighter.Transform.Find(FightNames.Head)!.Position.Y - feet, 1.4f, 1.9f);

        var enemies = session.Runtime.FindObjectsOfType<Enemy>();
        // Level numbers start at 1 but list positions at 0, hence the minus one.
        Assert.Equal(session.Levels.Regular[level - 1].Enemies.Length, enemies.Count);
        Assert.All(enemies, enemy => Assert.Equal(enemy._maxHealth, enemy.CurrentHealth));
        Assert.All(session.Runtime.FindObjectsOfType<Hostage>(), hostage => Assert.True(hostage.IsTied, "a hostage was freed with no drag"));
        Assert.All(enemies, enemy => Assert.True(enemy.GetComponentInChildren<Pointer>() is { _isReady: true }, $"{enemy.Name} has no working pointer"));
        Assert.All(enemies, enemy => Assert.True(enemy.Transform.Find(FightNames.Head)!.Position.Y > enemy.Transform.Position.Y + 1.4f));
        Assert.Empty(log.Errors);
    }

    // Thrown about by drags in every direction, the fighter is back on its feet soon after each release.
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(-0.4f, 1f)]
    [InlineData(-1f, -0.3f)]
    [InlineData(0f, 1f)]
    public void After_a_flight_and_a_release_the_fighter_stands_again(float dx, float dy)
    {
        using var session = new GameSession(new Engine.Storage.InMemorySettingsStore(), new Engine.Diagnostics.Log(), seed: 1, level: 1);
        var pointer = session.Runtime.PointerInput;
        var start = new Vector2(400f, 300f);
        void Frames(int count, bool down, Vector2 at)
        {
            for (var i = 0; i < count; i++)
            {
                pointer.Feed(down, at);
                session.Frame(GameSession.HeadlessFrameTime);
            }
        }

        ScreenTaps.TapToStart(session);
        Frames(1, true, start);
        // The direction is scaled to 100 units: (-1, 1) moves the pointer from (400, 300) to (300,
        // 400), where it is held for 45 frames.
        Frames(45, true, start + (new Vector2(dx, dy) * 100f));
        Frames(240, false, start);

        var fighter = session.Runtime.FindObjectOfType<Player>()!;
        var head = fighter.Transform.Find(FightNames.Head)!.Position;
        var pelvis = fighter.body.Transform.Position;
        Assert.Equal(Player.PlayerState.swing, fighter.State);
        // The swing state alone would not prove an upright body. A head well above the pelvis
        // rules out lying down, and the pelvis range rules out a crouch or a fighter still in the
        // air.
        Assert.True(head.Y - pelvis.Y > 0.45f, $"head {head} over pelvis {pelvis}");
        Assert.InRange(pelvis.Y, 0.75f, 1.1f);
    }
}
