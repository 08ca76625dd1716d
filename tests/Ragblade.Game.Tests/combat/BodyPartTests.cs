/*
 * Checks what a contact does to a limb and to the enemy or fighter that owns it. Each test builds
 * a FightFixture, hangs limbs on an enemy, runs a frame, and then delivers contacts by hand with
 * Touch or calls a limb's own methods. Results are read from the health of limb and enemy, from
 * the limb's broken and attached states, which are separate, and from the order of events the
 * fixture recorded.
 */
namespace Ragblade.Game.Tests.combat;

public class BodyPartTests
{
    // Impacts strike the limb above 800, and ground contacts count 1.2 times; the player's own bodies never do.
    [Theory]
    [InlineData("Untagged", 800f, false)]
    [InlineData("Untagged", 810f, true)]
    [InlineData("Ground", 700f, true)]
    [InlineData("Ground", 660f, false)]
    [InlineData("Player", 5000f, false)]
    public void Impacts_strike_above_the_threshold(string tag, float force, bool strikes)
    {
        using var fight = new FightFixture();
        // Health far above any tested force keeps both limb and enemy alive, so the exact loss can
        // be read from each.
        var enemy = fight.Enemy<Enemy>(health: 10000f);
        var limb = fight.Limb(enemy, "arm", 10000f);
        fight.Frame();
        fight.Touch(limb, fight.Thing(tag), force);
        // The ground factor applies before the threshold and also to the damage: 700 becomes 840
        // and strikes for 840, while 660 becomes 792 and does nothing.
        var expected = tag == "Ground" ? force * BreakableBodyPart.GroundFactor : force;
        Assert.Equal(strikes ? 10000f - expected : 10000f, enemy.CurrentHealth, 1);
        Assert.Equal(strikes ? 10000f - expected : 10000f, limb.CurrentHealth, 1);
    }

    // A weapon hit on a limb: what the limb keeps, whether it comes off, what the enemy loses.
    [Theory]
    [InlineData("arm", true, 50f, 100f, 50f, false, 50f)]
    [InlineData("arm", true, 50f, 40f, 0f, true, 40f)]
    [InlineData("arm", true, 40f, 40f, 0f, false, 40f)]
    [InlineData("arm", false, 50f, 40f, 40f, false, 50f)]
    [InlineData("Head", false, 40f, 10f, 10f, false, 90f)]
    [InlineData("spine", true, 50f, 30f, 0f, false, 30f)]
    public void Weapon_hits_cut_with_sharp_blades_and_bruise_with_blunt_ones(string name, bool sharp, float damage, float limbHealth, float limbLeft, bool comesOff, float enemyLoss)
    {
        using var fight = new FightFixture();
        var enemy = fight.Enemy<Enemy>(health: 1000f);
        var limb = fight.Limb(enemy, name, limbHealth);
        var weapon = fight.Weapon(damage, sharp);
        fight.Frame();
        fight.Touch(limb, weapon.GetComponent<Engine.Physics.Collider>()!);
        fight.Frame();

        // A sharp hit costs the enemy no more than the limb had left: 50 on an arm with 40 takes
        // 40. A blunt hit leaves the limb alone and takes the full 50, or on the head 2.25 times
        // as much, so 40 becomes 90.
        Assert.Equal(limbLeft, limb.CurrentHealth, 3);
        Assert.Equal(comesOff, !limb.IsAttached);
        // A break needs damage strictly above the limb's health; exactly 40 on 40 empties the limb
        // but leaves it whole. A broken spine still stays attached, which is why IsAttached is
        // checked separately.
        Assert.Equal(limbLeft <= 0f && sharp && damage > limbHealth, limb.IsBroken);
        Assert.Equal(1000f - enemyLoss, enemy.CurrentHealth, 3);
        Assert.Equal(1, fight.Events.SlowMotions);
        Assert.Contains(fight.Runtime.Objects, o => o.Name == "blood");
    }

    [Fact]
    public void A_sharp_head_cut_is_a_headshot_that_passes_the_heads_health_on()
    {
        using var fight = new FightFixture();
        var enemy = fight.Enemy<Enemy>(health: 1000f);
        var head = fight.Limb(enemy, "Head", 60f);
        var weapon = fight.Weapon(50f, sharp: true);
        fight.Frame();
        // On the head the 50 counts as 112.5, more than its 60, so the head breaks. The enemy dies
        // although it had 1000 health, far more than the cut could take.
        fight.Touch(head, weapon.GetComponent<Engine.Physics.Collider>()!);
        Assert.Equal(["headshot", "kill", "defeat"], fight.Events.Order);
        Assert.False(enemy.IsAlive);
        Assert.True(head.IsBroken);

        // A broken limb ignores every later contact.
        fight.Touch(head, weapon.GetComponent<Engine.Physics.Collider>()!);
        Assert.Equal(["headshot", "kill", "defeat"], fight.Events.Order);
    }

    [Theory]
    [InlineData("spine")]
    [InlineData("Head")]
    public void A_spent_trunk_or_head_kills_at_the_next_touch_before_the_strike(string name)
    {
        using var fight = new FightFixture();
        var enemy = fight.Enemy<Enemy>(health: 1000f);
        // A hit of exactly the limb's health (20, or 20 × 2.25 on the head) spends it without a break.
        var limb = fight.Limb(enemy, name, name == "Head" ? 45f : 20f);
        var weapon = fight.Weapon(20f, sharp: true);
        fight.Frame();
        fight.Touch(limb, weapon.GetComponent<Engine.Physics.Collider>()!);
        Assert.Equal(0f, limb.CurrentHealth);
        Assert.True(enemy.IsAlive);

        // The limb has nothing left to lose, so this touch kills outright and sets the enemy's
        // health to 0, whatever remained of its 1000.
        fight.Touch(limb, weapon.GetComponent<Engine.Physics.Collider>()!);
        Assert.False(enemy.IsAlive);
        Assert.Equal(0f, enemy.CurrentHealth);
        // The kill comes first even for the head, so this death is not announced as a headshot.
        Assert.Equal("kill", fight.Events.Order[0]);
    }

    [Fact]
    public void Contacts_with_the_same_enemys_limbs_and_weapon_change_nothing()
    {
        using var fight = new FightFixture();
        var enemy = fight.Enemy<EnemyWithWeapon>(health: 1000f);
        var limb = fight.Limb(enemy, "arm", 50f);
        var other = fight.Limb(enemy, "leg", 50f);
        var blade = fight.Thing(FightNames.EnemyWeapon);
        var weapon = blade.SceneObject.AddComponent<Weapon>();
        // The owner decides whether a blade is ignored: the tag is the same on both blades, and
        // only this one belongs to the limb's enemy.
        weapon.owner = enemy;
        var strangerBlade = fight.Thing(FightNames.EnemyWeapon);
        strangerBlade.SceneObject.AddComponent<Weapon>().owner = fight.Enemy<Enemy>();
        fight.Frame();

        // A force of 5000 would break a limb of 50 many times over if these contacts counted. The
        // stranger's 900 below is just over the threshold and does break it.
        fight.Touch(limb, other.GetComponent<Engine.Physics.Collider>()!, 5000f);
        fight.Touch(limb, blade, 5000f);
        Assert.Equal(50f, limb.CurrentHealth);
        fight.Touch(limb, strangerBlade, 900f);
        Assert.True(limb.IsBroken);
    }

    [Fact]
    public void Cutting_the_weapon_hand_unties_the_sword_once_and_a_load_break_does_not()
    {
        using var fight = new FightFixture();
        var enemy = fight.Enemy<EnemyWithWeapon>(health: 1000f);
        var swing = enemy.SceneObject.AddComponent<SwordSwing>();
        var hand = fight.Limb(enemy, "hand_R", 30f);
        var support = hand.SceneObject.AddComponent<WeaponSupportPart>();
        support.targetEnemy = enemy;
        // Ties the sword to this hand's joint; the other hand also gets a WeaponSupportPart but is
        // not assigned to the swing here.
        swing._handLeft = hand.GetComponent<Engine.Physics.ConfigurableJoint>();
        var otherHand = fight.Limb(enemy, "hand_L", 30f);
        otherHand.SceneObject.AddComponent<WeaponSupportPart>().targetEnemy = enemy;
        var weapon = fight.Weapon(100f, sharp: true).GetComponent<Engine.Physics.Collider>()!;
        var breaks = 0;
        fight.Frame();
        support.OnHandBreak += () => breaks++;
        Assert.True(swing.IsActive);

        otherHand.OnJointBreak(otherHand.GetComponent<Engine.Physics.ConfigurableJoint>()!, 1f);
        Assert.True(otherHand.IsBroken);
        // A joint that gives way under load costs the enemy a fifth of the limb's health, here 6
        // of 30, where a sharp cut would cost all of it.
        Assert.Equal(1000f - (30f / 5f), enemy.CurrentHealth);
        Assert.True(swing.IsActive);

        fight.Touch(hand, weapon);
        // The hand is already broken, so this contact is ignored and OnHandBreak is not raised a
        // second time.
        fight.Touch(hand, weapon);
        Assert.Equal(1, breaks);
        Assert.False(swing.IsActive);
    }

    [Fact]
    public void At_death_every_unbroken_limb_but_the_trunk_comes_loose_and_can_still_be_cut()
    {
        using var fight = new FightFixture();
        var enemy = fight.Enemy<Enemy>();
        var spine = fight.Limb(enemy, "spine", 100f);
        var head = fight.Limb(enemy, "Head", 100f);
        fight.Frame();
        enemy.TakeDamage(100f);
        fight.Frame();
        Assert.True(spine.IsAttached);
        Assert.False(head.IsAttached);
        // Coming loose at death is not a break: the head stays cuttable, and the cut below adds a
        // headshot but no second kill or defeat.
        Assert.False(head.IsBroken);

        head.Strike(200f, false, true);
        Assert.Equal(["kill", "defeat", "headshot"], fight.Events.Order);
    }

    [Fact]
    public void A_hazard_strike_on_the_fighters_limb_hurts_the_fighter_and_sheds_its_blood()
    {
        using var fight = new FightFixture();
        fight.Runtime.CreateObject("SaveManager").With(o => o.Tag = SaveManager.SaveManagerTag).AddComponent<SaveManager>();
        var player = TestFighter.Equip(fight.Runtime, fight.Runtime.CreateObject("Fighter"));
        var part = player.body.SceneObject.AddComponent<UnbreakableBodyPart>();
        // Damage to the part goes to this target: the strike of 30 takes the fighter from 100 to
        // 70.
        part._target = player.SceneObject;
        fight.Frame();
        part.Strike(30f);
        Assert.Equal(70f, player.CurrentHealth);
        Assert.Contains(fight.Runtime.Objects, o => o.Name == "blood");
    }
}

internal static class SceneObjectSetup
{
    /// <summary>
    /// Runs the setup and hands the same object back, so a tag can be set in the middle of a chain,
    /// before the component that follows is added.
    /// </summary>
    public static Engine.Scenes.SceneObject With(this Engine.Scenes.SceneObject obj, Action<Engine.Scenes.SceneObject> setup)
    {
        setup(obj);
        return obj;
    }
}
