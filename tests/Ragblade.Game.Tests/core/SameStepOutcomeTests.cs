using Ragblade.Game.Tests.arena;
using Ragblade.Game.Tests.ui;

namespace Ragblade.Game.Tests.core;

/// <summary>
/// The fighter's fatal hit and the last kill in one physics step: the fight is won, whatever
/// order the step delivers them in, with one outcome only. A death a step earlier still loses.
/// </summary>
public class SameStepOutcomeTests
{
    public static TheoryData<string, bool> Orders => new()
    {
        { "fatal hit, then the last kill, in one step", true },
        { "the last kill, then a fatal hit, in one step", true },
        { "fatal hit a step before the last kill", false },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_level_whose_last_enemy_falls_in_the_step_that_kills_the_fighter_is_won_once(string order, bool won)
    {
        using var h = new LevelSceneHarness();
        using var report = new RunReport();
        h.StartLevel();
        var enemies = h.Game.EnemiesOnLevel.ToArray();
        foreach (var other in enemies[..^1])
        {
            GameManager.OnEnemyDefeat?.Invoke(other);
        }

        var last = enemies[^1].GetComponent<Enemy>()!;
        var fighter = h.Game.player!;
        void Fatal() => fighter.TakeDamage(fighter._maxHealth * 10f);
        void Kill() => last.TakeDamage(last._maxHealth * 10f);
        Deliver(order, h.Runtime, () => h.Frame(), Fatal, Kill);

        h.Frame(5);
        Assert.Equal([won ? "LevelComplete" : "GameOver"], h.ShownPanels);
        Assert.Equal((won, !won), (h.Game.IsLevelComplete, h.Game.IsLevelLost));
        Assert.Equal(!won, fighter.IsGameOver);
        Assert.Equal((won ? 1 : 0, won ? 0 : 1, 0), (report.LevelsCompleted, report.Deaths, report.LevelsLostAndWon));
        Assert.Equal(won ? 1 : 0, h.Analytics.Events.Count(e => e.StartsWith("Complete", StringComparison.Ordinal)));
        Assert.Equal(won ? 0 : 1, h.Analytics.Events.Count(e => e.StartsWith("Fail", StringComparison.Ordinal)));
        Assert.Equal(0, h.Runtime.Log.ErrorCount);
    }

    // Real blades placed so that, in the same first step, spikes take the fighter (a trigger entry,
    // told before any contact) and a saw takes the last enemy's head (a contact).
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Spikes_under_the_fighter_and_a_saw_at_the_last_head_in_one_step_win_the_level(int threads)
    {
        using var h = new LevelSceneHarness();
        using var report = new RunReport();
        h.Runtime.Physics.Threads = threads;
        h.StartLevel();
        var enemies = h.Game.EnemiesOnLevel.ToArray();
        foreach (var other in enemies[..^1])
        {
            GameManager.OnEnemyDefeat?.Invoke(other);
        }

        var head = enemies[^1].GetComponentsInChildren<BreakableBodyPart>().First(p => p.SceneObject.Name == FightNames.Head);
        var fighter = h.Game.player!;
        var limb = fighter.SceneObject.GetComponentsInChildren<UnbreakableBodyPart>().First();
        var look = new Scenes.PropLook();
        var saw = h.Runtime.Instantiate(Scenes.PropBuild.Of(new Levels.PropPlacement(Levels.PropKind.Saw, System.Numerics.Vector2.Zero), look), head.Transform.Position);
        saw.Transform.Position -= saw.GetComponentInChildren<Saw>()!.Transform.Position - head.Transform.Position;
        var spikes = h.Runtime.Instantiate(Scenes.PropBuild.Of(new Levels.PropPlacement(Levels.PropKind.Spikes, System.Numerics.Vector2.Zero), look), limb.Transform.Position);
        var points = spikes.GetComponentsInChildren<Engine.Physics.Collider>().First(c => c.IsTrigger);
        spikes.Transform.Position -= points.Transform.TransformPoint(points.Center) - limb.Transform.Position;
        var felt = limb.SceneObject.AddComponent<HealthOnEntry>();
        felt.Fighter = fighter;
        var steps = h.Runtime.Clock.FixedStepCount;
        while (h.Runtime.Clock.FixedStepCount == steps)
        {
            h.Frame();
        }

        h.Frame(5);
        // The spikes' fatal hit landed, and the win healed the fighter.
        Assert.True(felt.Health < 0f, $"the spikes left the fighter at {felt.Health}");
        Assert.Equal(fighter._maxHealth, fighter.CurrentHealth);
        Assert.False(enemies[^1].GetComponent<Enemy>()!.IsAlive);
        Assert.Equal(["LevelComplete"], h.ShownPanels);
        Assert.False(fighter.IsGameOver);
        Assert.Equal((1, 0, 0), (report.LevelsCompleted, report.Deaths, report.LevelsLostAndWon));
        Assert.Equal(0, h.Runtime.Log.ErrorCount);
    }

    // The fatal hit comes from the last bot's blade; the last bot falls to the fighter's weapon,
    // which a fighter struck down in that same step still swings.
    [Theory]
    [MemberData(nameof(Orders))]
    public void An_arena_whose_last_bot_falls_in_the_step_that_kills_the_fighter_is_won_once(string order, bool won)
    {
        using var h = new ArenaHarness();
        h.SkipIntro();
        foreach (var other in h.Bots[..^1])
        {
            h.DuringFrame(() => other.TakeDamage(1e6f));
        }

        var last = h.Bots[^1];
        last.TakeDamage(last.CurrentHealth - 1f);
        h.Fighter.TakeDamage(h.Fighter.CurrentHealth - 1f);
        h.Frame(15);
        var weapon = h.Fighter.GetComponent<PlayerControl>()!.sword;
        var limb = h.FighterLimb("spine");
        void Fatal() => last.Weapon.OnCollisionEnter(ArenaHarness.Touch(last.Weapon.SceneObject, limb));
        void Kill() => weapon.OnCollisionEnter(ArenaHarness.Touch(weapon.SceneObject, last.spine.SceneObject));
        Deliver(order, h.Runtime, () => h.Frame(), Fatal, Kill);

        h.Frame(5);
        Assert.Equal((won, !won), (h.WinShown, h.GameOverShown));
        Assert.Equal(!won, h.Fighter.IsGameOver);
        Assert.Equal(won, !last.IsAlive());
        Assert.Equal(0, h.Runtime.Log.ErrorCount);
    }

    // Each hit of a living enemy starts slow motion over again; two in one step are one slow
    // motion that ends its time after the step, and the step's later hits read their own step.
    [Fact]
    public void Two_enemies_cut_down_in_one_step_slow_the_game_once()
    {
        using var h = new LevelSceneHarness();
        h.StartLevel();
        var enemies = h.Game.EnemiesOnLevel.Take(2).Select(e => e.GetComponent<Enemy>()!).ToArray();
        Assert.Equal(2, enemies.Length);
        foreach (var enemy in enemies)
        {
            enemy.TakeDamage(enemy.CurrentHealth - 1f);
        }

        var weapon = h.Game.player!.GetComponent<PlayerControl>()!.sword;
        var clock = h.Runtime.Clock;
        double startedAt = 0;
        Action Cut(Enemy enemy) => () =>
        {
            var head = enemy.SceneObject.GetComponentsInChildren<BreakableBodyPart>().First(p => p.Name == FightNames.Head);
            head.OnCollisionEnter(new Engine.Physics.Collision(
                head.GetComponent<Engine.Physics.Collider>()!, weapon.SceneObject.GetComponentInChildren<Engine.Physics.Collider>()!, System.Numerics.Vector3.Zero, head.Transform.Position, System.Numerics.Vector3.UnitY, clock.StepLength));
            startedAt = clock.Time;
        };

        StepPass.Run(h.Runtime, () => h.Frame(), Cut(enemies[0]), Cut(enemies[1]));
        Assert.Empty(h.Log.Errors);
        Assert.All(enemies, e => Assert.False(e.IsAlive));
        Assert.Equal((GameManager.SlowTimeScale, GameManager.SlowTimeScale * GameManager.NormalStep), (clock.TimeScale, clock.FixedDeltaTime));
        Assert.Equal(startedAt + (h.Game.duration_slowMotion * 0.1f), h.Game.SlowMotionEndsAt!.Value, 6);

        while (clock.Time < startedAt + 0.115)
        {
            Assert.Equal(GameManager.SlowTimeScale, clock.TimeScale);
            h.Frame();
        }

        h.Frame(2);
        Assert.Equal((1f, GameManager.NormalStep), (clock.TimeScale, clock.FixedDeltaTime));
        Assert.Null(h.Game.SlowMotionEndsAt);
        Assert.Equal(0, h.Runtime.Log.ErrorCount);
    }

    /// <summary>The fighter's health as its limb hears it enter a trigger: after the trigger's own side has acted.</summary>
    private sealed class HealthOnEntry : Engine.Scenes.Component, Engine.Physics.ITriggerListener
    {
        public Player? Fighter { get; set; }

        public float Health { get; private set; } = float.NaN;

        public void OnTriggerEnter(Engine.Physics.Collider other)
        {
            if (other.GetComponent<Spikes>() is not null)
            {
                Health = Fighter!.CurrentHealth;
            }
        }
    }

    /// <summary>The fatal hit and the last kill, in one step in the order named, or a step apart.</summary>
    private static void Deliver(string order, Engine.Runtime runtime, Action frame, Action fatal, Action kill)
    {
        switch (order)
        {
            case "fatal hit, then the last kill, in one step":
                StepPass.Run(runtime, frame, fatal, kill);
                break;
            case "the last kill, then a fatal hit, in one step":
                StepPass.Run(runtime, frame, kill, fatal);
                break;
            default:
                StepPass.Run(runtime, frame, fatal);
                StepPass.Run(runtime, frame, kill);
                break;
        }
    }
}
