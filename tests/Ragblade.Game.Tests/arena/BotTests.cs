/*
 * Plays the arena's bots and their weapons through an ArenaHarness that each arena test builds for
 * itself and disposes at its end. Frames are stepped by hand, and contacts are handed straight to
 * a weapon's OnCollisionEnter, so a hit lands exactly where the test wants it instead of waiting
 * for physics. Bots hold still until SkipIntro has run, so tests of fighting or homing call it
 * first. The heading rule is checked twice, as plain arithmetic and inside a running arena.
 */
using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Tests.arena;

public class BotTests
{
    [Fact]
    public void Every_bot_has_the_fighter_before_the_fight_and_moves_only_once_it_starts()
    {
        using var h = new ArenaHarness();
        Assert.Equal(3, h.Bots.Length);
        foreach (var bot in h.Bots)
        {
            Assert.Same(h.Fighter.body.SceneObject, bot.Target);
            Assert.Same(h.Fighter.body.SceneObject, bot.Weapon._target);
            Assert.False(bot.IsGameStarted);
        }

        // Until the fight starts they stand their ground, swaying with their swinging arms.
        var before = h.Bots[0].body.Transform.Position;
        // The range is checked on each of the 200 frames, because a bot that wandered off and came
        // back would pass a single check at the end.
        for (var i = 0; i < 200; i++)
        {
            h.Frame();
            Assert.InRange(h.Bots[0].body.Transform.Position.X, before.X - 0.4f, before.X + 0.4f);
        }

        h.SkipIntro();
        h.Frame(90);
        Assert.All(h.Bots, bot => Assert.True(bot.Weapon.IsGameStarted));
        // The fighter is on the bot's lower-X side, so going for it means X must drop by more than
        // the 0.4 that swaying alone may cause.
        Assert.True(h.Bots[0].body.Transform.Position.X < before.X - 1f, $"The bot did not go for the fighter: {h.Bots[0].body.Transform.Position}");
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.9999f, false)]
    [InlineData(1.2f, true)]
    public void A_hit_that_leaves_no_health_or_exactly_none_announces_the_death_once(float share, bool dies)
    {
        using var h = new ArenaHarness();
        var bot = h.Bots[1];
        var full = bot._maxHealth;
        var damage = full * share;
        var deaths = new List<Bot>();
        void Record(Bot b) => deaths.Add(b);
        // The event is static and outlives the harness, so the handler is removed in the finally
        // block; left behind, it would go on recording deaths from later tests.
        ArenaManager.OnBotDeath += Record;
        try
        {
            Assert.Equal(full, bot.CurrentHealth);
            bot.TakeDamage(damage);
            bot.TakeDamage(damage);
        }
        finally
        {
            ArenaManager.OnBotDeath -= Record;
        }

        // A surviving bot takes the second hit and dies of it; a dead one ignores it.
        Assert.Equal([bot], deaths);
        // Health isn't clamped at zero. At a share of 1.2 the first hit leaves -0.2 of full health
        // and the second changes nothing; at 0.9999 the second hit takes the last 0.0001 down to
        // -0.9998.
        Assert.Equal(dies ? full - damage : full - (2f * damage), bot.CurrentHealth);
        Assert.False(bot.IsAlive());
        // The damage came between frames, so the destruction is already complete here; inside a
        // frame it would only be requested.
        Assert.True(bot.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Two_bot_hits_within_the_fighters_safe_time_count_once()
    {
        using var h = new ArenaHarness();
        h.SkipIntro();
        var spine = h.FighterLimb(FightNames.Spine);
        var start = h.Fighter.CurrentHealth;

        h.Bots[0].Weapon.OnCollisionEnter(ArenaHarness.Touch(h.Bots[0].Weapon.SceneObject, spine));
        // Six frames after the first hit the fighter is still protected, even from a different
        // bot; fourteen frames after it, a hit counts again.
        h.Frame(6);
        h.Bots[1].Weapon.OnCollisionEnter(ArenaHarness.Touch(h.Bots[1].Weapon.SceneObject, spine));
        Assert.Equal(start - h.Bots[0].Weapon.Damage, h.Fighter.CurrentHealth);

        h.Frame(8);
        h.Bots[1].Weapon.OnCollisionEnter(ArenaHarness.Touch(h.Bots[1].Weapon.SceneObject, spine));
        // The second counted hit came from the other bot, so this sum also relies on both weapons
        // having the same Damage.
        Assert.Equal(start - (2f * h.Bots[0].Weapon.Damage), h.Fighter.CurrentHealth);
    }

    [Fact]
    public void A_dead_bot_deals_no_damage_while_its_weapon_still_touches_the_fighter()
    {
        using var h = new ArenaHarness();
        h.SkipIntro();
        var bot = h.Bots[2];
        var start = h.Fighter.CurrentHealth;
        // The kill and the contact must share one frame: between frames the bot would be destroyed
        // at once and its weapon could not touch anything.
        h.DuringFrame(() =>
        {
            bot.TakeDamage(bot.CurrentHealth);

            // Its destruction waits for the frame's end; the contact arrives before that.
            Assert.True(bot.SceneObject.IsDestroyRequested);
            Assert.False(bot.SceneObject.IsDestroyed);
            bot.Weapon.OnCollisionEnter(ArenaHarness.Touch(bot.Weapon.SceneObject, h.FighterLimb(FightNames.Head)));
        });
        Assert.Equal(start, h.Fighter.CurrentHealth);
        Assert.True(bot.SceneObject.IsDestroyed);

        // A live bot's same contact does hurt.
        h.Bots[0].Weapon.OnCollisionEnter(ArenaHarness.Touch(h.Bots[0].Weapon.SceneObject, h.FighterLimb(FightNames.Head)));
        Assert.Equal(start - h.Bots[0].Weapon.Damage, h.Fighter.CurrentHealth);
    }

    [Fact]
    public void Contacts_with_anything_but_the_fighters_limbs_do_nothing()
    {
        using var h = new ArenaHarness();
        h.SkipIntro();
        var start = h.Fighter.CurrentHealth;
        var weapon = h.Bots[0].Weapon;
        weapon.OnCollisionEnter(ArenaHarness.Touch(weapon.SceneObject, h.Runtime.Objects.First(o => o.CompareTag(FightNames.Ground))));
        weapon.OnCollisionEnter(ArenaHarness.Touch(weapon.SceneObject, h.Bots[1].body.SceneObject));
        Assert.Equal(start, h.Fighter.CurrentHealth);
        // The weapon touched this bot's body, so its full health shows that bots do not hurt each
        // other.
        Assert.Equal(h.Bots[1]._maxHealth, h.Bots[1].CurrentHealth);
    }

    [Fact]
    public void A_downward_heading_keeps_the_spine_target_and_an_upward_one_bends_it()
    {
        using var h = new ArenaHarness();
        var bot = h.Bots[0];
        var bent = EulerAngles.ToQuaternion(20f, 10f, 30f);
        // An arbitrary pose, unlike anything the heading would produce, so an overwritten target
        // can't go unnoticed.
        bot.spine.TargetRotation = bent;

        bot._currentDirection = Vector3.Normalize(new Vector3(0.4f, -0.9f, 0f));
        bot.Move();
        Assert.Equal(bent, bot.spine.TargetRotation);

        var up = Vector3.Normalize(new Vector3(-0.6f, 0.8f, 0f));
        bot._currentDirection = up;
        bot.Move();
        // A dot product above 0.9999 allows about 1.6 degrees between the two rotations, enough
        // for rounding but not for a different bend.
        Assert.True(Quaternion.Dot(Player.SpineTarget(up, 30f), bot.spine.TargetRotation) > 0.9999f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.000001f, 0f, 0f)]
    [InlineData(0f, -0.000004f, 0.000002f)]
    public void A_weapon_on_its_target_keeps_its_last_heading(float x, float y, float z)
    {
        var last = Vector3.Normalize(new Vector3(-1f, 0.2f, 0f));
        // The longest of these offsets is about 0.0000045, too short to give a direction, so the
        // last heading is returned; the offset of length 3 below is normalised as usual.
        Assert.Equal(last, BotWeapon.Heading(new Vector3(x, y, z), last));
        Assert.Equal(Vector3.UnitY, BotWeapon.Heading(new Vector3(0f, 3f, 0f), last));
    }

    [Fact]
    public void A_weapon_exactly_on_the_fighter_moves_on_its_last_heading_without_a_nan()
    {
        using var h = new ArenaHarness();
        h.SkipIntro();
        var weapon = h.Bots[0].Weapon;
        h.Frame(2);
        var heading = h.Bots[0]._currentDirection;
        Assert.Equal(1f, heading.Length(), 3);

        // Aiming the weapon at itself makes the offset exactly zero, which plain normalising would
        // turn into NaN and pass on to the velocity.
        weapon._target = weapon.SceneObject;
        weapon.Move();
        Assert.Equal(heading, h.Bots[0]._currentDirection);
        Assert.False(float.IsNaN(weapon.rigid.Velocity.X) || float.IsNaN(weapon.rigid.Velocity.Y));
    }

    [Fact]
    public void Bots_keep_homing_on_a_fighter_that_has_fallen()
    {
        using var h = new ArenaHarness();
        h.SkipIntro();
        h.Fighter.TakeDamage(h.Fighter.CurrentHealth + 1f);
        Assert.True(h.Fighter.IsGameOver);
        Assert.True(h.GameOverShown);
        h.Frame(30);

        var weapon = h.Bots[1].Weapon;
        var toFighter = h.Fighter.body.Transform.Position - weapon.Transform.Position;
        Assert.True(weapon.IsGameStarted);
        // Above 0.99 the heading is within about 8 degrees of the fighter, which leaves room for
        // movement since the heading was last set.
        Assert.True(Vector3.Dot(Vector3.Normalize(toFighter), h.Bots[1]._currentDirection) > 0.99f);
    }
}
