namespace Ragblade.Game.Tests.core;

/// <summary>
/// Hits on the fighter, slow motion and bleeds recur all through a level: once each has run,
/// the routine it starts, its wait and its handle are reused, so a rerun makes no garbage.
/// </summary>
public class RoutineGarbageTests
{
    public static TheoryData<string> Events => ["fighter hit twice", "slow motion started twice", "bleed of three ticks, twice over"];

    [Theory]
    [MemberData(nameof(Events))]
    public void A_recurring_event_allocates_nothing_once_it_has_run(string name)
    {
        using var session = GestureGarbageTests.Started();

        // The first run builds what the code paths need; the second must reuse it all.
        var (warmUp, check) = (Run(session, name), Run(session, name));

        Assert.True(warmUp.Took, $"{name}: the warm-up did not take effect");
        Assert.True(check.Took, $"{name}: the measured run did not take effect");
        Assert.Equal(0L, check.Bytes);
    }

    private static (bool Took, long Bytes) Run(GameSession session, string name) => name switch
    {
        "fighter hit twice" => FighterHitTwice(session, session.Runtime.FindObjectOfType<Player>()!),
        "slow motion started twice" => SlowMotionTwice(session, session.Runtime.FindObjectOfType<GameManager>()!),
        "bleed of three ticks, twice over" => Bleed(session, session.Runtime.FindObjectOfType<Enemy>()!),
        _ => throw new ArgumentException(name, nameof(name)),
    };

    private static (bool, long) FighterHitTwice(GameSession session, Player player)
    {
        var health = player.CurrentHealth;
        var bytes = Measured(session, () => player.TakeDamage(1f), frames: 20);
        bytes += Measured(session, () => player.TakeDamage(1f), frames: 20);
        return (player.CurrentHealth == health - 2f && !player.IsInvincible, bytes);
    }

    /// <summary>The second start stops the first in the frame it began, then runs to its end.</summary>
    private static (bool, long) SlowMotionTwice(GameSession session, GameManager manager)
    {
        var bytes = Measured(session, () => manager.StartSlowMotion(Enemy.SlowMotionPower), frames: 2);
        bytes += Measured(session, () => manager.StartSlowMotion(Enemy.SlowMotionPower), frames: 60);
        return (manager.SlowMotionEndsAt is null && session.Runtime.Clock.TimeScale == 1f, bytes);
    }

    private static (bool, long) Bleed(GameSession session, Enemy enemy)
    {
        var health = enemy.CurrentHealth;
        var bytes = Measured(session, () => enemy.ApplyDamageOverTime(1f), frames: 80);
        bytes += Measured(session, () => enemy.StopDamageOverTime(0f), frames: 40);
        return (enemy.CurrentHealth == health - 3f, bytes);
    }

    /// <summary>Bytes the game allocated doing <paramref name="act"/> and over the frames after it, the solver's own apart.</summary>
    private static long Measured(GameSession session, Action act, int frames)
    {
        var physics = session.Runtime.Physics;
        var solver = physics.SolverAllocatedBytes;
        var objects = session.Runtime.Objects.Count;
        var before = GC.GetAllocatedBytesForCurrentThread();
        act();
        for (var i = 0; i < frames; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before - (physics.SolverAllocatedBytes - solver);
        Assert.Equal(objects, session.Runtime.Objects.Count);
        return bytes;
    }
}
