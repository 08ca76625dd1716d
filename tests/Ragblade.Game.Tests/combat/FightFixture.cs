/*
 * Builds small combat scenes for tests: enemies, limbs held by joints, a weapon and tagged
 * colliders, all in one empty scene that the test steps frame by frame. Contacts reach a limb by a
 * direct call to its collision handler, with an impulse worked out from the wanted force, while
 * enemies, weapons and tagged things are spaced along the X axis so that they don't meet by
 * themselves. A recorder listens to static game events for as long as the fixture lives and keeps
 * what it hears. Because those events are static, the fixture must be disposed, or its handlers
 * stay subscribed into later tests.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Tests;

/// <summary>Counts every game-wide event the death model raises, while it lives.</summary>
internal sealed class FightEvents : IDisposable
{
    /// <summary>
    /// Each subscription made here needs its match in Dispose; one added on this side alone would
    /// keep the recorder reachable and counting after its test has ended.
    /// </summary>
    public FightEvents()
    {
        GameManager.OnEnemyDefeat += CountDefeat;
        GameManager.OnBonusEnemyDying += CountCoins;
        GameManager.ActivateSlowMotion += CountSlowMotion;
        Quests.OnKillEnemy += CountKill;
        Quests.OnMakeHeadShot += CountHeadShot;
        Quests.OnBossKilled += CountBoss;
    }

    /// <summary>
    /// Four kinds of event share one list, so a test can check their sequence as well as their
    /// number. Coins and slow motions are kept apart and leave no trace here.
    /// </summary>
    public List<string> Order { get; } = [];

    public int Defeats => Order.Count(e => e == "defeat");

    public int Kills => Order.Count(e => e == "kill");

    public int HeadShots => Order.Count(e => e == "headshot");

    public int Bosses => Order.Count(e => e == "boss");

    /// <summary>
    /// The sum of the amounts, not the number of events: two events of 20 give 40.
    /// </summary>
    public int Coins { get; private set; }

    public int SlowMotions { get; private set; }

    public void Dispose()
    {
        GameManager.OnEnemyDefeat -= CountDefeat;
        GameManager.OnBonusEnemyDying -= CountCoins;
        GameManager.ActivateSlowMotion -= CountSlowMotion;
        Quests.OnKillEnemy -= CountKill;
        Quests.OnMakeHeadShot -= CountHeadShot;
        Quests.OnBossKilled -= CountBoss;
    }

    private void CountDefeat(SceneObject _) => Order.Add("defeat");

    private void CountKill(int number)
    {
        // The check runs inside the raiser's call and before the entry is added, so an event with
        // the wrong number never shows up as a kill.
        Assert.Equal(Quests.KillEnemy, number);
        Order.Add("kill");
    }

    private void CountHeadShot(int number)
    {
        Assert.Equal(Quests.MakeHeadShot, number);
        Order.Add("headshot");
    }

    private void CountBoss(int number)
    {
        Assert.Equal(Quests.BossKilled, number);
        Order.Add("boss");
    }

    private void CountCoins(int coins) => Coins += coins;

    private void CountSlowMotion(float power)
    {
        Assert.Equal(Enemy.SlowMotionPower, power);
        SlowMotions++;
    }
}

/// <summary>A scene of hand-made enemies and limbs, stepped frame by frame.</summary>
internal sealed class FightFixture : IDisposable
{
    public static readonly Color StartColour = new(0.9f, 0.2f, 0.2f);

    private float _nextX = 20f;

    private readonly EmptyScene _scene = new();

    public Runtime Runtime => _scene.Runtime;

    public MemoryLogSink Log => _scene.Log;

    public FightEvents Events { get; } = new();

    public T Enemy<T>(bool boss = false, float health = 100f)
        where T : Enemy, new()
    {
        // The fields below are filled in after AddComponent has returned, so code that runs within
        // that call sees their defaults, not the values of the test.
        var root = Runtime.CreateObject(typeof(T).Name);
        root.Transform.Position = Apart();
        if (boss)
        {
            root.Tag = FightNames.Boss;
        }

        var renderer = root.AddComponent<SkinnedBodyRenderer>();
        // A material of its own for each enemy keeps a colour change on one from showing on
        // another.
        renderer.SharedMaterial = new Material("enemy") { Color = StartColour };
        var enemy = root.AddComponent<T>();
        enemy._maxHealth = health;
        enemy.skinnedRenderer = renderer;
        enemy.bloodEffects = [new Template("blood", rt => rt.CreateObject("blood"))];
        var bar = Runtime.CreateObject("healthBar", root.Transform);
        bar.AddComponent<Renderer>().SharedMaterial = new Material("bar");
        enemy.healthBar = bar.AddComponent<HealthBar>();
        if (enemy is BonusEnemy bonus)
        {
            bonus.goldVFX = new Template("gold", rt => rt.CreateObject("gold"));
        }

        return enemy;
    }

    /// <summary>A limb body of <paramref name="enemy"/> held to a trunk body by a joint.</summary>
    public BreakableBodyPart Limb(Enemy enemy, string name, float health, float breakForce = float.PositiveInfinity)
    {
        // The kinematic trunk is not moved by forces and the limb has no gravity, so the weight of
        // the limb puts no load on the joint.
        var trunk = Runtime.CreateObject("trunk", enemy.Transform).AddComponent<Rigidbody>();
        trunk.IsKinematic = true;
        var limb = Runtime.CreateObject(name, enemy.Transform);
        limb.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        limb.AddComponent<Rigidbody>().UseGravity = false;
        limb.AddComponent<SphereCollider>().Radius = 0.2f;
        var joint = limb.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = trunk;
        // With the infinite default no force can break the joint; a test of breaking by force
        // passes a finite limit.
        joint.BreakForce = breakForce;
        var part = limb.AddComponent<BreakableBodyPart>();
        part._targetEntity = enemy;
        part._health = health;
        return part;
    }

    /// <summary>The player's weapon, as a body part sees it in a contact.</summary>
    public PlayerWeapon Weapon(float damage, bool sharp)
    {
        var owner = Runtime.CreateObject("owner").AddComponent<DamagingEntity>();
        owner.Enabled = false;
        owner._damage = damage;
        var obj = Runtime.CreateObject("weapon");
        obj.Tag = FightNames.PlayerWeapon;
        obj.Transform.Position = Apart();
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        obj.AddComponent<BoxCollider>();
        var weapon = obj.AddComponent<PlayerWeapon>();
        weapon.owner = owner;
        weapon.isSharp = sharp;
        return weapon;
    }

    /// <summary>A static collider with a tag, to touch limbs with.</summary>
    public Collider Thing(string tag)
    {
        var obj = Runtime.CreateObject(tag);
        obj.Tag = tag;
        obj.Transform.Position = Apart();
        return obj.AddComponent<BoxCollider>();
    }

    /// <summary>A spot far from everything else, so that only the contacts a test delivers happen.</summary>
    private System.Numerics.Vector3 Apart() => new(_nextX += 10f, 0f, 0f);

    /// <summary>
    /// Delivers a contact start to the limb, with the impulse that gives <paramref name="force"/>
    /// over a step of <paramref name="step"/> seconds (the clock's current step when not given).
    /// </summary>
    public void Touch(BreakableBodyPart part, Collider other, float force = 0f, float? step = null)
    {
        var length = step ?? Runtime.Clock.FixedDeltaTime;
        // The two shares add up to the whole force when the sizes of the axes are summed: force
        // 100 over 0.02 s gives (1.5, -0.5, 0), and 1.5 + 0.5 is 2, or 100 times 0.02. The plain
        // length of the vector is only about 0.79 of that.
        var impulse = new Vector3(force * length * 0.75f, -force * length * 0.25f, 0f);
        part.OnCollisionEnter(new Collision(part.GetComponent<Collider>()!, other, impulse, part.Transform.Position, Vector3.UnitY, length));
    }

    public void Frame(int count = 1) => _scene.Frame(count);

    public void Dispose()
    {
        // The recorder lets go first, so events raised while the scene is torn down are not
        // counted.
        Events.Dispose();
        _scene.Dispose();
    }
}
