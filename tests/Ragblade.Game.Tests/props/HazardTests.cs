/*
 * Checks what barrels, saws and spikes do to bodies, enemies and the fighter. Barrel tests and the
 * falling test run in a PropScene; the blade tests run in a FightFixture, with the hazard placed
 * at x = -50 or -60. Apart from the falling test, contacts are handed straight to the hazard's
 * listener, through Touch for a barrel and Hit for a blade. A frame then runs wherever the outcome
 * is a removal or a spawned object. Forces, health and frame counts are therefore exact, and the
 * order of strike, frame and assertion matters.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;
using Ragblade.Game.Levels;
using Ragblade.Game.Scenes;
using Ragblade.Game.Tests.combat;

namespace Ragblade.Game.Tests.props;

public class HazardTests
{
    // The weapon sets a barrel off at any force; anything else needs the barrel's threshold.
    [Theory]
    [InlineData("PlayerWeapon", 1f, true)]
    [InlineData("Untagged", PropDefaults.BarrelBreakForce - 1f, false)]
    [InlineData("Untagged", PropDefaults.BarrelBreakForce, true)]
    [InlineData("Ground", PropDefaults.BarrelBreakForce + 500f, true)]
    public void A_barrel_blows_up_at_the_weapons_touch_or_a_hard_enough_knock(string tag, float force, bool explodes)
    {
        using var scene = new PropScene();
        var barrel = scene.Prop(PropKind.Barrel, Vector3.Zero);
        // Ten units off and floating, the ball does not reach the barrel by itself, so the force
        // given to Touch is the only knock the barrel gets.
        var other = scene.Ball(new Vector3(10f, 0f, 0f), tag);
        scene.Frame();
        // Touch turns the force into an impulse over one step. The threshold itself counts as
        // enough: one unit below it leaves the barrel whole.
        scene.Touch(barrel.GetComponent<ExplosiveBarrel>()!, barrel.GetComponent<Collider>()!, other.GetComponent<Collider>()!, force);
        scene.Frame();
        Assert.Equal(explodes, barrel.IsDestroyed);
        Assert.Equal(explodes, scene.Runtime.Objects.Any(o => o.Name == "explosion"));
    }

    [Fact]
    public void A_blast_pushes_bodies_within_three_metres_and_asks_for_slow_motion_once_after_a_while()
    {
        using var scene = new PropScene();
        var barrel = scene.Prop(PropKind.Barrel, Vector3.Zero).GetComponent<ExplosiveBarrel>()!;
        var centre = barrel.Transform.Position;
        // The distances straddle the three-metre reach: 1.5 is inside and 3.5 outside. The ground
        // ball at 1.2 is well inside, so only its tag can keep it still.
        var near = scene.Ball(centre + new Vector3(1.5f, 0f, 0f));
        var beyondPush = scene.Ball(centre + new Vector3(-3.5f, 0f, 0f));
        var ground = scene.Ball(centre + new Vector3(0f, -1.2f, 0f), FightNames.Ground);
        scene.Frame();

        barrel.BlowUp();
        // The second call comes before any frame has removed the barrel, so the barrel itself must
        // ignore it; otherwise two explosions would be counted below.
        barrel.BlowUp();
        scene.Frame();
        Assert.True(near.Velocity.X > 1f, $"near {near.Velocity}");
        Assert.True(near.Velocity.Y > 0f, "the upward modifier lifts");
        Assert.Equal(Vector3.Zero, beyondPush.Velocity);
        Assert.Equal(Vector3.Zero, ground.Velocity);
        Assert.Single(scene.Runtime.Objects, o => o.Name == "explosion");

        // Slow motion is delayed: 13 frames after the blast nothing has been asked for, and by
        // frame 18 exactly one request has come.
        scene.Frame(12);
        Assert.Empty(scene.SlowMotions);
        scene.Frame(5);
        Assert.Equal([ExplosiveBarrel.SlowMotionPower], scene.SlowMotions);
        // A long run shows that the request is not repeated and that the explosion object removes
        // itself.
        scene.Frame(300);
        Assert.Single(scene.SlowMotions);
        Assert.DoesNotContain(scene.Runtime.Objects, o => o.Name == "explosion");
        Assert.Empty(scene.Log.Errors);
    }

    // A blade always breaks the limb it meets: the trunk stays on, the others come off, and the enemy loses what the limb had left.
    [Theory]
    [InlineData(PropKind.Saw, "spine", false)]
    [InlineData(PropKind.Saw, "arm", true)]
    [InlineData(PropKind.Spikes, "upperLeg_R", true)]
    public void Blades_break_the_enemy_limb_they_touch(PropKind kind, string limbName, bool comesOff)
    {
        using var fight = new FightFixture();
        var enemy = fight.Enemy<Enemy>(health: 1000f);
        var limb = fight.Limb(enemy, limbName, 150f);
        var hazard = fight.Runtime.Instantiate(PropBuild.Of(new PropPlacement(kind, Vector2.Zero), new PropLook()), new Vector3(-50f, 0f, 0f));
        fight.Frame();
        // This earlier strike leaves the limb 110 of its 150. The blade must then cost the enemy
        // those 110 and not a full 150, so the total loss is 150 and the enemy ends at 850.
        limb.Strike(40f, false, true);
        Hit(hazard, limb.GetComponent<Collider>()!);
        fight.Frame();

        Assert.True(limb.IsBroken);
        Assert.Equal(comesOff, !limb.IsAttached);
        Assert.Equal(1000f - 150f, enemy.CurrentHealth, 3);
        var blood = Assert.Single(fight.Runtime.Objects, o => o.Name == "blood");
        // The blood appears at the blade's own position, not at the limb's.
        Assert.Equal(hazard.GetComponentInChildren<CuttingHazard>()!.Transform.Position, blood.Transform.Position);
    }

    [Fact]
    public void Blades_hurt_the_fighter_through_its_limb_within_its_invincibility()
    {
        using var fight = new FightFixture();
        fight.Runtime.CreateObject("SaveManager").With(o => o.Tag = SaveManager.SaveManagerTag).AddComponent<SaveManager>();
        var player = TestFighter.Equip(fight.Runtime, fight.Runtime.CreateObject("Fighter"), health: 2000f);
        var limb = player.Transform.Find("spine")!.SceneObject;
        limb.Tag = FightNames.Player;
        // The limb has no health of its own here; it passes the wound on to the fighter it
        // targets.
        limb.AddComponent<UnbreakableBodyPart>()._target = player.SceneObject;
        var spikes = fight.Runtime.Instantiate(PropBuild.Of(new PropPlacement(PropKind.Spikes, Vector2.Zero), new PropLook()), new Vector3(-50f, 0f, 0f));
        var saw = fight.Runtime.Instantiate(PropBuild.Of(new PropPlacement(PropKind.Saw, Vector2.Zero), new PropLook()), new Vector3(-60f, 0f, 0f));
        fight.Frame();

        Hit(spikes, limb.GetComponent<Collider>()!);
        Assert.Equal(1200f, player.CurrentHealth);
        // The spikes took 800 of the 2000. The saw hits with no frame in between, while the
        // fighter is still invincible, and takes nothing; 15 frames later the same hit takes
        // another 800.
        Hit(saw, limb.GetComponent<Collider>()!);
        Assert.Equal(1200f, player.CurrentHealth);
        fight.Frame(15);
        Hit(saw, limb.GetComponent<Collider>()!);
        Assert.Equal(400f, player.CurrentHealth);

        // The weapon is no limb: the blades leave it alone.
        var weapon = fight.Weapon(50f, sharp: true);
        // Waiting out the invincibility again matters: without it, unchanged health would not show
        // that the weapon was ignored.
        fight.Frame(15);
        Hit(spikes, weapon.GetComponent<Collider>()!);
        Assert.Equal(400f, player.CurrentHealth);
    }

    [Fact]
    public void Spikes_cut_what_falls_on_them()
    {
        using var scene = new PropScene();
        scene.Ground();
        scene.Prop(PropKind.Spikes, Vector3.Zero);
        var cut = new List<float>();
        var enemy = scene.Runtime.CreateObject("enemy").AddComponent<CountingEnemy>();
        // The enemy is only a receiver here. Its TakeDamage is called directly by the limb, so it
        // records hits even while disabled.
        enemy.Enabled = false;
        enemy.Hits = cut;
        var falling = scene.Ball(new Vector3(0.3f, 1.5f, 0f), gravity: true);
        var part = falling.SceneObject.AddComponent<BreakableBodyPart>();
        part._targetEntity = enemy;
        part._health = 30f;
        scene.Frame(60);
        // One entry of 30, the part's whole health, means the real trigger contact cut it once and
        // staying on the spikes added nothing.
        Assert.Equal([30f], cut);
    }

    // A limb already off is past hurting: a cut head rolling on a blade is no second headshot, a cut
    // hand no second break, and a boss that lost its head to the weapon loses nothing more to the saw.
    [Theory]
    [InlineData("Head", false, "headshot kill defeat", 0f)]
    [InlineData("Head", true, "", 950f)]
    [InlineData("hand_R", false, "", 950f)]
    public void A_blade_leaves_a_limb_already_off_alone(string limbName, bool boss, string events, float healthLeft)
    {
        using var fight = new FightFixture();
        var enemy = fight.Enemy<EnemyWithWeapon>(boss, health: 1000f);
        var limb = fight.Limb(enemy, limbName, 50f);
        var support = limb.SceneObject.AddComponent<WeaponSupportPart>();
        support.targetEnemy = enemy;
        var saw = fight.Runtime.Instantiate(PropBuild.Of(new PropPlacement(PropKind.Saw, Vector2.Zero), new PropLook()), new Vector3(-50f, 0f, 0f));
        var spikes = fight.Runtime.Instantiate(PropBuild.Of(new PropPlacement(PropKind.Spikes, Vector2.Zero), new PropLook()), new Vector3(-60f, 0f, 0f));
        fight.Frame();
        var breaks = 0;
        var destructions = 0;
        // Both counters are attached before the strike, so they take in the break the weapon
        // causes as well as anything the blades might add.
        support.OnHandBreak += () => breaks++;
        enemy.OnEnemyDestruction += () => destructions++;
        // 500 against a limb of 50 takes it off at once. The common enemy dies of losing its head;
        // the boss, or an enemy losing a hand, pays only the limb's 50 and stays at 950.
        limb.Strike(500f, false, true);
        fight.Frame();

        Hit(saw, limb.GetComponent<Collider>()!);
        Hit(spikes, limb.GetComponent<Collider>()!);
        Hit(saw, limb.GetComponent<Collider>()!);
        fight.Frame();

        Assert.Equal(events, string.Join(' ', fight.Events.Order));
        Assert.Equal(1, breaks);
        // A dead enemy must have reported its destruction once, a living one not at all.
        Assert.Equal(enemy.IsAlive ? 0 : 1, destructions);
        Assert.Equal(healthLeft, enemy.CurrentHealth, 3);
    }

    /// <summary>
    /// Calls the blade's handler directly, without a physics step: a saw listens for collisions,
    /// spikes for trigger entries. The saw's collision carries no impulse, so its cut cannot depend
    /// on force. The hazard must hold one of the two components.
    /// </summary>
    private static void Hit(SceneObject hazard, Collider limb)
    {
        if (hazard.GetComponentInChildren<Saw>() is { } saw)
        {
            saw.OnCollisionEnter(new Collision(saw.GetComponent<Collider>()!, limb, Vector3.Zero, saw.Transform.Position, Vector3.UnitY));
        }
        else
        {
            hazard.GetComponentInChildren<Spikes>()!.OnTriggerEnter(limb);
        }
    }

    /// <summary>An enemy that only records the damage its limbs pass on.</summary>
    private sealed class CountingEnemy : Enemy
    {
        /// <summary>
        /// Settable so that a test can supply its own list and read it afterwards.
        /// </summary>
        public List<float> Hits { get; set; } = [];

        /// <summary>
        /// The base method is not called, so a recorded hit leaves the enemy's health as it was.
        /// </summary>
        public override void TakeDamage(float damage) => Hits.Add(damage);
    }
}
