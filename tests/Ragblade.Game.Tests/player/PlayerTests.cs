/*
 * Exercises the fighter and its weapon in a simulated fight: stored upgrades, damage and game
 * over, the pose switch on press and release, and the maths from a drag to spine and weapon. Tests
 * that need a fighter get one from Fighter, which runs one frame before returning, so assertions
 * see a started scene. It also hands back the fixture, which the caller must dispose. Tests that
 * listen to the static events unsubscribe in a finally block, because those subscriptions would
 * outlive the fixture. The weapon flight tests build their own fixture, and the drag and spine
 * formulas are checked without one.
 */
using System.Numerics;
using Ragblade.Engine.Scenes;
using Ragblade.Game.Tests.combat;

namespace Ragblade.Game.Tests.player;

public class PlayerTests
{
    /// <summary>
    /// The two hooks differ in when they run: "first" comes before the save manager and the fighter
    /// exist, so it can create objects ahead of them, and "before" comes once the fighter is
    /// equipped but ahead of the first frame, so it can wire references that start-up reads.
    /// </summary>
    private static (FightFixture Fight, Player Player) Fighter(int[]? upgrades = null, Action<FightFixture, Player>? before = null, Action<FightFixture>? first = null)
    {
        var fight = new FightFixture();
        first?.Invoke(fight);
        var save = fight.Runtime.CreateObject("SaveManager").With(o => o.Tag = SaveManager.SaveManagerTag).AddComponent<SaveManager>();
        // Upgrades go into the store before the fighter is equipped and before the frame below.
        // Null writes nothing, which is the first-run case.
        if (upgrades is not null)
        {
            save.SavePlayerUpgrades(upgrades);
        }

        var player = TestFighter.Equip(fight.Runtime, fight.Runtime.CreateObject("Fighter"));
        before?.Invoke(fight, player);
        fight.Frame();
        return (fight, player);
    }

    [Theory]
    [InlineData(null, 100f, 50f)]
    [InlineData(new[] { 3, 2 }, 200f, 150f)]
    public void Stored_upgrades_raise_health_and_damage_and_a_first_run_stores_none(int[]? upgrades, float health, float damage)
    {
        var (fight, player) = Fighter(upgrades);
        using var _ = fight;
        // Each level above 1 adds 50 health and 100 damage: levels 3 and 2 give 100 + 2 × 50 = 200
        // and 50 + 1 × 100 = 150.
        Assert.Equal(health, player._maxHealth);
        Assert.Equal(health, player.CurrentHealth);
        Assert.Equal(damage, player.GetDamage());
        Assert.Equal(upgrades ?? [1, 1], fight.Runtime.FindObjectOfType<SaveManager>()!.GetPlayerUpgrades());

        // The upgrade also refills health: level 4 gives 100 + 3 × 50 = 250, and the 30 just lost
        // is not carried over as 220.
        player.TakeDamage(30f);
        player.UpgradePlayer(0, 4);
        Assert.Equal(250f, player.CurrentHealth);
        // Index 7 matches neither upgrade, so the call must leave the maximum alone.
        player.UpgradePlayer(7, 9);
        Assert.Equal(250f, player._maxHealth);
    }

    [Fact]
    public void The_weapon_copies_the_upgraded_damage_at_its_start_and_keeps_it()
    {
        // The weapon is created before the fighter: only the run order puts the fighter's set-up first.
        PlayerWeapon? weapon = null;
        // The owner is set in the second hook because the fighter does not exist yet when the
        // weapon is created. The weapon is already assigned by then, since "first" runs earlier.
        var (fight, player) = Fighter([1, 3], (_, p) => weapon!.owner = p, f =>
        {
            var obj = f.Runtime.CreateObject("weapon");
            obj.AddComponent<Engine.Physics.Rigidbody>();
            weapon = obj.AddComponent<PlayerWeapon>();
        });
        using var _ = fight;
        Assert.Equal(250f, weapon!.Hit());
        // Level 3 was worth 50 + 2 × 100 = 250 when the weapon started. Level 5 lifts the fighter
        // to 450, while the weapon still hits for its copied 250.
        player.UpgradePlayer(1, 5);
        Assert.Equal(450f, player.GetDamage());
        Assert.Equal(250f, weapon.Hit());
    }

    [Fact]
    public void Hits_inside_the_invincibility_are_ignored_and_a_hit_to_exactly_zero_keeps_the_fighter_in_play()
    {
        var (fight, player) = Fighter();
        using var _ = fight;
        var gameOvers = 0;
        void Count(bool flag)
        {
            Assert.False(flag);
            gameOvers++;
        }

        GameManager.OnGameOver += Count;
        try
        {
            player.TakeDamage(40f);
            // Five frames after the first hit the second one is still ignored, so health is 100 −
            // 40 = 60. After eight more, 13 in all, a hit counts again and takes exactly the 60
            // left.
            fight.Frame(5);
            player.TakeDamage(40f);
            Assert.Equal(60f, player.CurrentHealth);
            fight.Frame(8);
            player.TakeDamage(60f);
            Assert.Equal(0f, player.CurrentHealth);
            Assert.Equal(0, gameOvers);

            // Out of health, the next hit is fatal even inside the invincibility, and only once.
            player.TakeDamage(1f);
            player.TakeDamage(1f);
            Assert.Equal(1, gameOvers);
            Assert.True(player.IsGameOver);
        }
        finally
        {
            // The event is static, so a handler left behind would go on counting game overs raised
            // by later tests.
            GameManager.OnGameOver -= Count;
        }
    }

    [Fact]
    public void A_hit_below_zero_ends_the_game_and_level_completion_makes_the_fighter_invincible()
    {
        var (fight, player) = Fighter();
        using (fight)
        {
            GameManager.OnLevelComplete?.Invoke(false);
            // Fifty frames is far beyond the 13 after which an ordinary hit counts again, so this
            // protection is not the short one that follows a hit.
            fight.Frame(50);
            player.TakeDamage(500f);
            Assert.Equal(100f, player.CurrentHealth);
        }

        // A fresh fighter is needed because the first can no longer be hurt. A hit of 150 on 100
        // health passes below zero and ends the game at once, unlike one that lands on zero.
        var (other, second) = Fighter();
        using var __ = other;
        second.TakeDamage(150f);
        Assert.True(second.IsGameOver);
    }

    [Fact]
    public void Pressing_and_releasing_switch_the_limp_flying_pose_and_the_standing_one()
    {
        var (fight, player) = Fighter();
        using var _ = fight;
        var states = new List<Player.PlayerState>();
        // The method group makes a new delegate here and again in the finally block. Removal still
        // works because delegates with the same target and method compare equal.
        Player.onStatusChanging += states.Add;
        try
        {
            player.ToggleGravity(false);
            Assert.False(player.body.UseGravity);
            Assert.Equal(Player.ZeroPelvisJointDrive, player.body.GetComponent<Engine.Physics.ConfigurableJoint>()!.SlerpDrive);
            Assert.All(player.legs, leg => Assert.Equal(Player.ActiveLegsJointDrive, leg.SlerpDrive));

            player.SetDirection(new Vector3(1f, 0f, 0f));
            player.Move();
            Assert.NotEqual(Quaternion.Identity, player.spine.TargetRotation);

            // Turning gravity back on must restore the drives the fighter was equipped with, not
            // some fixed defaults, and must undo the spine bend that Move applied.
            player.ToggleGravity(true);
            Assert.True(player.body.UseGravity);
            Assert.Equal(TestFighter.PelvisDrive, player.body.GetComponent<Engine.Physics.ConfigurableJoint>()!.SlerpDrive);
            Assert.All(player.legs, leg => Assert.Equal(TestFighter.LegDrive, leg.SlerpDrive));
            Assert.Equal(Quaternion.Identity, player.spine.TargetRotation);

            player.TakeDamage(30f);
            player.ReturnToStartPosition();
            Assert.Equal(100f, player.CurrentHealth);
            // The whole list is compared, so a repeated, missing or reordered notification fails
            // as well.
            Assert.Equal([Player.PlayerState.fly, Player.PlayerState.swing, Player.PlayerState.idle], states);
        }
        finally
        {
            Player.onStatusChanging -= states.Add;
        }
    }

    // Only the direction of a drag counts; no movement gives zero.
    [Theory]
    [InlineData(100f, 100f, 100f, 600f, 0f, 1f)]
    [InlineData(100f, 100f, 95f, 100f, -1f, 0f)]
    [InlineData(100f, 100f, 600f, 100f, 1f, 0f)]
    [InlineData(100f, 100f, 100f, 100f, 0f, 0f)]
    public void The_drag_direction_is_the_unit_screen_delta(float x0, float y0, float x1, float y1, float dx, float dy)
    {
        var direction = PlayerControl.DragDirection(new Vector3(x0, y0, 0f), new Vector3(x1, y1, 0f));
        Assert.Equal(dx, direction.X, 5);
        Assert.Equal(dy, direction.Y, 5);
    }

    // Spine Euler targets: x = |dy − 1| · 90, y = dx · 90, z kept.
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 90f, 90f)]
    [InlineData(-1f, 0f, 90f, -90f)]
    [InlineData(0f, 0f, 90f, 0f)]
    public void The_spine_target_follows_the_drag(float dx, float dy, float x, float y)
    {
        // For a drag to the right, (1, 0), x is |0 − 1| · 90 = 90 and y is 1 · 90 = 90.
        var expected = EulerAngles.ToQuaternion(x, y, 0f);
        var actual = Player.SpineTarget(new Vector3(dx, dy, 0f), 0f);
        // A quaternion and its negative are the same rotation, so the dot product may be near 1 or
        // −1. Its absolute value accepts both.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f);
    }

    [Fact]
    public void A_drag_below_the_horizontal_keeps_the_spine_target_while_the_pull_goes_on()
    {
        var (fight, player) = Fighter();
        using var _ = fight;
        player.ToggleGravity(false);
        player.SetDirection(new Vector3(0.6f, 0.8f, 0f));
        player.Move();
        var kept = player.spine.TargetRotation;
        // The formula alone would turn the first drag's x of |0.8 − 1| · 90 = 18 into |−0.8 − 1| ·
        // 90 = 162. Move must skip that and leave the earlier target in place.
        player.SetDirection(new Vector3(0.6f, -0.8f, 0f));
        player.Move();
        Assert.Equal(kept, player.spine.TargetRotation);
    }

    [Fact]
    public void The_weapon_flies_along_the_drag_and_returns_to_the_hand()
    {
        using var fight = new FightFixture();
        var hand = fight.Runtime.CreateObject("hand");
        hand.Transform.Position = new Vector3(3f, 4f, 0f);
        var weapon = fight.Weapon(10f, sharp: true);
        weapon.Transform.SetParent(hand.Transform, keepWorldPose: false);
        weapon.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic = false;
        fight.Frame();
        // The offset puts the weapon at (3.2, 4, 0) in the world, which tells its own position
        // apart from the hand's at (3, 4, 0).
        weapon.Transform.LocalPosition = new Vector3(0.2f, 0f, 0f);
        weapon.Move(Vector3.Zero);
        // The unit vector of the weapon's own position, taken before it is put back onto the hand.
        var away = Vector3.Normalize(new Vector3(3.2f, 4f, 0f));
        Assert.True(Vector3.Distance(away, weapon.rigid.Velocity) < 1e-5f);
        Assert.Equal(Vector3.Zero, weapon.Transform.LocalPosition);

        // The weapon now sits on the hand at (3, 4, 0), 5 from the origin, so the position part is
        // (0.6, 0.8). The drag adds 1000 / 60 ≈ 16.667 to X, and the velocity from the previous
        // call is replaced, not added to.
        weapon.Move(Vector3.UnitX);
        Assert.Equal(0.6f + (1000f / 60f), weapon.rigid.Velocity.X, 3);
        Assert.Equal(0.8f, weapon.rigid.Velocity.Y, 5);
    }

    [Theory]
    [InlineData(1f / 30f, 1f)]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 144f, 1f)]
    [InlineData(1f / 240f, 1f)]
    [InlineData(0.3f, 1f)] // a stalled frame
    [InlineData(0f, 1f)]
    [InlineData(1f / 144f, 0.18f)] // slow motion slows the drive
    [InlineData(1f / 30f, 0.18f)]
    public void The_weapon_flies_as_fast_at_any_frame_rate(float frame, float timeScale)
    {
        using var fight = new FightFixture();
        var weapon = fight.Weapon(10f, sharp: true);
        weapon.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic = false;
        fight.Frame();
        fight.Runtime.Clock.TimeScale = timeScale;
        // One frame of the tested length runs at the tested time scale, so both are in effect when
        // Move is called below.
        fight.Runtime.Frame(frame);
        // Slow motion that begins inside a step reaches the drive from the next frame on.
        fight.Runtime.Clock.TimeScale = 1f;
        // Mirrors the part of the velocity that comes from the weapon's position, so it can be
        // subtracted below. Normalizing a zero vector would give NaN, hence the guard near the
        // origin.
        var away = weapon.Transform.Position.Length() > 0.00001f ? Vector3.Normalize(weapon.Transform.Position) : Vector3.Zero;

        weapon.Move(Vector3.UnitX);

        // Tuned at 60 frames a second: 1000 × 1/60 m/s along the drag at full speed.
        Assert.Equal(1000f / 60f * timeScale, weapon.rigid.Velocity.X - away.X, 3);
    }
}
