/*
 * Checks the fan, the wooden crate, the key and the component that switches off collisions within
 * a group. Each test sets up its own PropScene, lets a frame or more pass so that the props are
 * ready, then causes a contact and reads bodies and flags after further frames. Contacts are
 * either handed to the prop directly, for exact numbers, or left to physics, to show that the
 * colliders really report them. Scenes are disposed because PropScene listens to static
 * GameManager events and would otherwise go on counting for later tests.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;
using Ragblade.Game.Levels;

namespace Ragblade.Game.Tests.props;

public class PropTests
{
    // A fan facing +x blows along x away from itself, harder the nearer the body, and not at all from its reach on.
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-2f, 1f)]
    [InlineData(4.5f, 0f)]
    [InlineData(-4.5f, 0f)]
    public void A_fan_blows_bodies_away_along_x_within_its_reach(float gap, float pushed)
    {
        using var scene = new PropScene();
        var fanObject = scene.Prop(PropKind.Fan, Vector3.Zero);
        var fan = fanObject.GetComponentInChildren<Fan>()!;
        // Reach and push are measured from the fan's parent, not from the child that carries the
        // component.
        var centre = fan.Transform.Parent!.Position;
        var ball = scene.Ball(centre + new Vector3(gap, 0f, 0f));
        scene.Frame();
        // Clears any speed gained in the settling frame, so that what is read below comes from the
        // push under test alone.
        ball.ResetMotion();
        fan.OnTriggerEnter(ball.GetComponent<Collider>()!);
        scene.Frame();

        // Speed after one step is force times step, with the force falling off as reach over gap:
        // a gap of 2 gives half the speed of a gap of 1, and a gap of -2 gives the same speed
        // towards -x. Rows at 4.5 expect zero.
        var expected = pushed * fan.maxForce * fan._distance / gap * scene.Runtime.Clock.FixedDeltaTime;
        Assert.Equal(expected, ball.Velocity.X, 3);
        Assert.Equal(0f, ball.Velocity.Y, 3);
    }

    [Fact]
    public void A_fan_pushes_twice_a_body_that_entered_twice_ignores_the_weapon_and_stays_finite_at_its_centre()
    {
        using var scene = new PropScene();
        var fan = scene.Prop(PropKind.Fan, Vector3.Zero).GetComponentInChildren<Fan>()!;
        var centre = fan.Transform.Parent!.Position;
        var twice = scene.Ball(centre + new Vector3(2f, 0f, 0f));
        var weapon = scene.Ball(centre + new Vector3(2f, 3f, 0f), FightNames.PlayerWeapon);
        // Straight below the centre, so the gap along x is zero and a plain division by it would
        // give no finite force.
        var atCentre = scene.Ball(centre + new Vector3(0f, -3f, 0f));
        scene.Frame();
        foreach (var body in new[] { twice, weapon, atCentre })
        {
            body.ResetMotion();
        }

        // The first body is listed twice on purpose: a body with two entries has to get two pushes
        // in the same step.
        foreach (var body in new[] { twice, twice, weapon, atCentre })
        {
            fan.OnTriggerEnter(body.GetComponent<Collider>()!);
        }

        scene.Frame();
        var once = fan.maxForce * fan._distance / 2f * scene.Runtime.Clock.FixedDeltaTime;
        Assert.Equal(2f * once, twice.Velocity.X, 3);
        Assert.Equal(Vector3.Zero, weapon.Velocity);
        Assert.True(float.IsFinite(atCentre.Velocity.X) && atCentre.Velocity.X < 10f, $"{atCentre.Velocity}");
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void A_fan_blows_a_body_out_of_reach_and_lets_it_go()
    {
        using var scene = new PropScene();
        var fan = scene.Prop(PropKind.Fan, Vector3.Zero).GetComponentInChildren<Fan>()!;
        var ball = scene.Ball(fan.Transform.Parent!.Position + new Vector3(1.5f, 0f, 0f));
        // The ball floats without gravity, so only drag can slow it once the push ends. Without
        // drag it would coast on, and the speed check below could not tell a fan that lets go from
        // one that keeps pushing.
        ball.Drag = 5f;
        scene.Frame(150);
        var x = ball.Transform.Position.X;
        Assert.True(x > fan._distance, $"the ball stopped at {x}");
        scene.Frame(50);
        Assert.True(ball.Velocity.X < 0.5f, "the push ended once the ball was out of reach");
    }

    [Fact]
    public void An_upside_down_fan_blows_the_other_way()
    {
        using var scene = new PropScene();
        var fanObject = scene.Prop(PropKind.Fan, Vector3.Zero);
        var fan = fanObject.GetComponentInChildren<Fan>()!;
        // The half turn about z flips the fan. It is set after the prop is created but before the
        // first frame, so a direction fixed at creation would miss it.
        fan.Transform.Parent!.Rotation = EulerAngles.ToQuaternion(0f, 90f, 180f);
        scene.Frame();
        Assert.Equal(-1f, fan._direction);
    }

    [Fact]
    public void A_crate_holds_together_until_a_knock_above_its_threshold_and_then_fades_away()
    {
        using var scene = new PropScene();
        scene.Ground();
        var crate = scene.Prop(PropKind.Box, new Vector3(0f, 0.45f, 0f));
        var box = crate.GetComponent<WoodenBox>()!;
        var other = scene.Ball(new Vector3(-1.2f, 0.45f, 0f));
        // Thirty frames at rest on the ground show that the crate's own weight does not break it.
        // Until then its planks are kinematic and do not move by themselves.
        scene.Frame(30);
        Assert.Equal(WoodenBox.BreakForce, box.ForceToDestroy);
        Assert.Equal(5, box._rigidParts.Count);
        Assert.All(box._rigidParts, plank => Assert.True(plank.IsKinematic));

        var collider = crate.GetComponent<BoxCollider>()!;
        // The limit is exclusive: a knock of exactly BreakForce leaves the crate whole, and one
        // unit more breaks it.
        scene.Touch(box, collider, other.GetComponent<Collider>()!, WoodenBox.BreakForce);
        Assert.False(box._isDestroyed);
        var planksBefore = box._rigidParts.Select(p => p.Transform.Position).ToArray();

        scene.Touch(box, collider, other.GetComponent<Collider>()!, WoodenBox.BreakForce + 1f);
        scene.Frame();
        Assert.True(box._isDestroyed);
        // On breaking, the crate hands over to its planks: its collider goes off and its own body
        // turns kinematic, while the planks become free bodies.
        Assert.False(collider.Enabled);
        Assert.True(box._rigid!.IsKinematic);
        Assert.All(box._rigidParts, plank => Assert.False(plank.IsKinematic));
        scene.Frame(10);
        // Positions are matched by index, so the list of planks has to keep its order through the
        // break.
        Assert.Contains(box._rigidParts, plank => Vector3.Distance(plank.Transform.Position, planksBefore[box._rigidParts.IndexOf(plank)]) > 0.3f);
        // Ten frames later the fade has begun but barely: alpha is already below 1 and still at
        // least 0.9.
        Assert.All(box.materials, m => Assert.InRange(m.Color.A, 0.9f, 0.999f));

        // Each plank fades its own copy of the wood, and the crate is gone after the fade.
        Assert.Equal(1f, scene.Look.Wood.Color.A);
        scene.Frame(260);
        Assert.True(crate.IsDestroyed);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void A_crate_bursts_at_any_touch_of_the_weapon_and_ignores_contacts_after()
    {
        using var scene = new PropScene();
        var crate = scene.Prop(PropKind.Box, new Vector3(0f, 5f, 0f));
        var box = crate.GetComponent<WoodenBox>()!;
        var weapon = scene.Ball(new Vector3(-1f, 5f, 0f), FightNames.PlayerWeapon);
        scene.Frame();
        // A force of 1 is far too soft for an ordinary knock, so only the weapon's tag can explain
        // the break.
        scene.Touch(box, crate.GetComponent<Collider>()!, weapon.GetComponent<Collider>()!, 1f);
        scene.Frame();
        Assert.True(box._isDestroyed);

        // Planks pushed from the weapon's side fly away from it.
        Assert.True(box._rigidParts.Average(p => p.Velocity.X) > 1f);
        var velocities = box._rigidParts.Select(p => p.Velocity).ToArray();
        // No frame runs between the two readings, so any change in velocity could only come from
        // this second contact, which a broken crate has to ignore.
        scene.Touch(box, crate.GetComponent<Collider>()!, weapon.GetComponent<Collider>()!, 1f);
        Assert.Equal(velocities, box._rigidParts.Select(p => p.Velocity));
    }

    [Fact]
    public void A_whole_crate_that_falls_carries_its_planks()
    {
        using var scene = new PropScene();
        scene.Ground();
        var crate = scene.Prop(PropKind.Box, new Vector3(0f, 2f, 0f));
        var box = crate.GetComponent<WoodenBox>()!;
        scene.Frame();
        // Kinematic planks do not fall by themselves, so the crate has to carry them. Their
        // offsets from it are noted here and may drift by less than 0.02 during the fall and the
        // landing.
        var offsets = box._rigidParts.Select(p => p.Transform.Position - crate.Transform.Position).ToArray();
        scene.Frame(80);
        // The crate's centre comes to rest about 0.45 above the ground, and a drop from y = 2 is
        // too soft to break it.
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.5f);
        Assert.False(box._isDestroyed);
        for (var i = 0; i < offsets.Length; i++)
        {
            Assert.True(Vector3.Distance(offsets[i], box._rigidParts[i].Transform.Position - crate.Transform.Position) < 0.02f);
        }
    }

    [Fact]
    public void A_key_is_taken_once_by_the_fighters_body_and_never_by_its_weapon()
    {
        using var scene = new PropScene();
        var key = scene.Prop(PropKind.Key, Vector3.Zero);
        var weapon = scene.Ball(new Vector3(5f, 0f, 0f), FightNames.PlayerWeapon);
        var hand = scene.Ball(new Vector3(8f, 0f, 0f), FightNames.Player);
        var foot = scene.Ball(new Vector3(11f, 0f, 0f), FightNames.Player);
        scene.Frame();
        var pickUp = key.GetComponent<Key>()!;
        pickUp.OnTriggerEnter(weapon.GetComponent<Collider>()!);
        scene.Frame();
        Assert.Empty(scene.Keys);
        Assert.False(key.IsDestroyed);

        // Two limbs enter in the same frame, before the key is gone from the scene. The key has to
        // remember that it was taken, or the count would show two pickups.
        pickUp.OnTriggerEnter(hand.GetComponent<Collider>()!);
        pickUp.OnTriggerEnter(foot.GetComponent<Collider>()!);
        scene.Frame();
        Assert.Equal([1], scene.Keys);
        Assert.True(key.IsDestroyed);
    }

    [Fact]
    public void A_fighter_limb_that_flies_into_a_key_takes_it()
    {
        using var scene = new PropScene();
        scene.Prop(PropKind.Key, new Vector3(0f, 0f, 0f));
        var limb = scene.Ball(new Vector3(-2f, 0f, 0f), FightNames.Player);
        // At 5 units a second the limb covers the 2 units to the key in 0.4 s, about twenty
        // frames, so thirty are enough for physics to report the entry.
        limb.Velocity = new Vector3(5f, 0f, 0f);
        scene.Frame(30);
        Assert.Equal([1], scene.Keys);
    }

    [Fact]
    public void Ignored_colliders_never_meet_each_other_or_themselves()
    {
        using var scene = new PropScene();
        var colliders = new[] { scene.Ball(Vector3.Zero), scene.Ball(Vector3.UnitX), scene.Ball(Vector3.UnitY) }
            .Select(b => b.GetComponent<Collider>()!).ToArray();
        var outsider = scene.Ball(-Vector3.UnitX).GetComponent<Collider>()!;
        // The list is filled inside the template, so it is there by the time Instantiate returns.
        // No frame runs before the checks: the pairs have to be registered during instantiation.
        scene.Runtime.Instantiate(new Template("holder", rt =>
        {
            var obj = rt.CreateObject("holder");
            obj.AddComponent<IgnoreCollisions>()._colliders = colliders;
            return obj;
        }));
        foreach (var a in colliders)
        {
            // Three colliders give nine ordered pairs, including each with itself, so the lookup
            // has to work in either order.
            Assert.All(colliders, b => Assert.True(scene.Runtime.Physics.GetIgnoreCollision(a, b)));
            Assert.False(scene.Runtime.Physics.GetIgnoreCollision(a, outsider));
        }
    }
}
