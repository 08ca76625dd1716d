namespace Ragblade.Game.Tests.core;

/// <summary>
/// Hits on the fighter, slow motion, bleeds and kills recur all through a level: once each has
/// run, the routine it starts, its wait and its handle are reused, so a rerun makes no garbage.
/// </summary>
public class RoutineGarbageTests
{
    public static TheoryData<string> Events => ["fighter hit twice", "slow motion started twice", "bleed of three ticks, twice over", "an enemy killed, then another"];

    [Theory]
    [MemberData(nameof(Events))]
    public void A_recurring_event_allocates_nothing_once_it_has_run(string name)
    {
        // A kill needs a level with enemies to spare: one before the measured one, one after.
        using var session = GestureGarbageTests.Started(name == "an enemy killed, then another" ? 7 : 1);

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
        "an enemy killed, then another" => Kill(session, session.Runtime.FindObjectsOfType<Enemy>().Where(e => e.IsAlive).ToList()),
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

    /// <summary>
    /// A kill by damage, never the level's last: the bar and the enemy's pointer go, the body greys
    /// and starts to fade, and the limbs are told twice to come loose, the second time after a wait
    /// (measured up to there, before the faded body goes).
    /// </summary>
    private static (bool, long) Kill(GameSession session, List<Enemy> alive)
    {
        Assert.True(alive.Count >= 2, "the level needs an enemy left standing after the kill");
        var enemy = alive[0];
        var bytes = Measured(session, () => enemy.TakeDamage(enemy.CurrentHealth + 1f), frames: 20, destroys: true);
        var told = 0;
        enemy.OnEnemyDestruction += () => told++;
        bytes += Measured(session, () => { }, frames: (int)(Enemy.SecondDestructionDelay * 60f) - 15);
        var took = !enemy.IsAlive && told == 1 && !enemy.IsDestroyed && !enemy.healthBar.SceneObject.ActiveSelf;

        // The faded body goes unmeasured, before the next kill.
        for (var i = 0; i < 300 && !enemy.IsDestroyed; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }

        return (took && enemy.IsDestroyed, bytes);
    }

    /// <summary>
    /// Bytes the game allocated doing <paramref name="act"/> and over the frames after it, the
    /// solver's own apart; nothing may be made, and nothing destroyed unless <paramref name="destroys"/>.
    /// </summary>
    private static long Measured(GameSession session, Action act, int frames, bool destroys = false)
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
        if (destroys)
        {
            Assert.InRange(session.Runtime.Objects.Count, 0, objects);
        }
        else
        {
            Assert.Equal(objects, session.Runtime.Objects.Count);
        }

        return bytes;
    }
}
