/*
 * Checks which collider pairs may meet, and how often a meeting is reported, for triggers, ignored
 * pairs, ignored layers and jointed bodies. The tests build a PhysicsScene, attach a
 * PhysicsRecorder to the objects of interest, run some steps and then read the recorder's lists.
 * The recorder has to be in place before the steps, because it keeps callbacks as they arrive and
 * cannot ask for earlier ones. Counts are therefore totals since it was attached.
 */
using System.Numerics;
using Ragblade.Engine.Physics;

namespace Ragblade.Engine.Tests.Physics;

public class FilterTests
{
    [Fact]
    public void A_trigger_reports_each_entering_collider_once_and_does_not_push()
    {
        var scene = new PhysicsScene();
        var zone = scene.Runtime.CreateObject("zone");
        // The zone spans y 1.5 to 2.5 and x -2 to 2, so a sphere dropped from y = 4 at x = 0
        // passes through it, while one at x = 10 misses it.
        zone.Transform.Position = new Vector3(0f, 2f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4f, 1f, 4f);
        trigger.IsTrigger = true;
        var zoneRecorder = zone.AddComponent<PhysicsRecorder>();

        // A body of two colliders falls through the zone; a twin falls beside it, away from it.
        var faller = scene.Sphere(new Vector3(0f, 4f, 0f), radius: 0.2f);
        // This child has a collider but no Rigidbody, so it moves as part of the faller's body and
        // gives that body its second collider.
        var second = scene.Runtime.CreateObject("second", faller.Transform);
        second.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        second.AddComponent<SphereCollider>().Radius = 0.2f;
        var fallerRecorder = faller.SceneObject.AddComponent<PhysicsRecorder>();
        var control = scene.Sphere(new Vector3(10f, 4f, 0f), radius: 0.2f);

        scene.Steps(60);

        Assert.Equal(2, zoneRecorder.Triggers.Count);
        // False sorts before true, so the faller comes first and the test does not depend on the
        // order of the two callbacks.
        Assert.Equal(
            [faller.SceneObject, second],
            zoneRecorder.Triggers.Select(c => c.SceneObject).OrderBy(o => o.Name == "second"));
        // The recorder on the faller's root also hears the child collider's entry, so the same
        // trigger is listed twice.
        Assert.Equal([trigger, trigger], fallerRecorder.Triggers);
        Assert.Empty(zoneRecorder.Collisions);
        // The control met nothing, so equal height and speed show that the trigger neither slowed
        // nor deflected the faller.
        Assert.Equal(control.Transform.Position.Y, faller.Transform.Position.Y, 1e-4f);
        Assert.Equal(control.Velocity.Y, faller.Velocity.Y, 1e-4f);
    }

    [Fact]
    public void A_collider_resting_in_a_trigger_enters_once_and_again_only_after_leaving()
    {
        var scene = new PhysicsScene();
        // Without gravity the visitor stays inside the trigger, so a second entry could come only
        // from wrong repeated reporting.
        scene.World.Gravity = Vector3.Zero;
        var zone = scene.Runtime.CreateObject("zone");
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.Radius = 1f;
        trigger.IsTrigger = true;
        var recorder = zone.AddComponent<PhysicsRecorder>();
        var visitor = scene.Sphere(Vector3.Zero, radius: 0.2f);

        scene.Steps(20);
        Assert.Single(recorder.Triggers);

        // At 5 m the visitor is beyond the 1 + 0.2 m at which the spheres touch. The steps before
        // it returns let the world see that it left; without them the return would not count as a
        // new entry.
        visitor.Position = new Vector3(5f, 0f, 0f);
        scene.Steps(2);
        visitor.Position = Vector3.Zero;
        scene.Steps(2);
        Assert.Equal(2, recorder.Triggers.Count);
    }

    public static TheoryData<string> Separations => new() { "ignored pair", "ignored layers" };

    [Theory]
    [MemberData(nameof(Separations))]
    public void Separated_colliders_never_touch(string separation)
    {
        var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundRecorder = ground.SceneObject.AddComponent<PhysicsRecorder>();
        var ball = scene.Sphere(new Vector3(0f, 1f, 0f));
        var recorder = ball.SceneObject.AddComponent<PhysicsRecorder>();
        if (separation == "ignored pair")
        {
            scene.World.IgnoreCollision(ball.GetComponent<SphereCollider>()!, ground);
        }
        else
        {
            ball.SceneObject.Layer = 5;
            ground.SceneObject.Layer = 6;
            scene.World.IgnoreLayerCollision(5, 6);
        }

        scene.Steps(60);

        // A ball held by the ground would rest with its centre near y = 0.5, so a height below -2
        // proves that it fell through.
        Assert.True(ball.Transform.Position.Y < -2f, $"the ball stopped at {ball.Transform.Position.Y}");
        Assert.Empty(recorder.Collisions);
        Assert.Empty(groundRecorder.Collisions);
    }

    [Fact]
    public void Ignoring_a_touching_pair_ends_the_contact_and_restoring_it_brings_a_new_start()
    {
        var scene = new PhysicsScene();
        var ground = scene.Ground();
        // With radius 0.5 and the ground's top at y = 0, the ball starts just touching.
        var ball = scene.Sphere(new Vector3(0f, 0.5f, 0f));
        var recorder = ball.SceneObject.AddComponent<PhysicsRecorder>();
        var collider = ball.GetComponent<SphereCollider>()!;
        scene.Steps(20);
        Assert.Single(recorder.Collisions);

        scene.World.IgnoreCollision(collider, ground);
        // The pair is asked for in the opposite order to the one it was set in, so the ignore must
        // hold both ways round.
        Assert.True(scene.World.GetIgnoreCollision(ground, collider));
        scene.Steps(5);
        Assert.True(ball.Transform.Position.Y < 0.45f);

        scene.World.IgnoreCollision(collider, ground, ignore: false);
        // The ball has sunk into the ground by now. Lifting it clear and stopping it gives a fresh
        // landing, which the second count relies on.
        ball.Position = new Vector3(0f, 0.6f, 0f);
        ball.Velocity = Vector3.Zero;
        scene.Steps(20);
        Assert.Equal(2, recorder.Collisions.Count);
    }

    // Bodies made far apart in time (many made between them) are told apart by another path than neighbours.
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(false, 80)]
    [InlineData(true, 80)]
    public void Jointed_bodies_pass_through_each_other_unless_the_joint_enables_collision(bool enableCollision, int madeBetween)
    {
        // Spheres of radius 0.5 set 0.6 m apart overlap by 0.4 m, so they collide at once unless
        // the joint prevents it.
        var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var a = scene.Sphere(Vector3.Zero, name: "a");
        for (var i = 0; i < madeBetween; i++)
        {
            // The spacers start at x = 10 and stand 2 m apart, so they touch neither the pair nor
            // one another.
            scene.Sphere(new Vector3(10f + (2f * i), 0f, 0f), name: $"spacer{i}");
        }

        var b = scene.Sphere(new Vector3(0.6f, 0f, 0f), name: "b");
        var recorder = a.SceneObject.AddComponent<PhysicsRecorder>();
        var joint = b.SceneObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = a;
        joint.EnableCollision = enableCollision;

        scene.Steps(10);

        Assert.Equal(enableCollision ? 1 : 0, recorder.Collisions.Count);
        if (enableCollision)
        {
            return;
        }

        // Once the joint is gone the two meet.
        scene.Runtime.Destroy(joint);
        // The joint kept the bodies overlapping, so the contact can start without either being
        // moved.
        scene.Steps(5);
        Assert.Single(recorder.Collisions);
    }
}
