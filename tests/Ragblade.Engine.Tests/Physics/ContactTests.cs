/*
 * Checks what collision listeners are told and how bodies behave once they touch. PhysicsRecorder
 * components collect the reported contacts while a PhysicsScene is stepped, and the tests compare
 * impulses, forces and resting places with values worked out by hand. Contacts are reported when
 * they start, so a body that stays at rest adds no further entries.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>Remembers the body's velocity before each step.</summary>
    private sealed class VelocityProbe : Component
    {
        public Vector3 LastVelocity { get; private set; }

        /// <summary>
        /// Runs before the step is solved, so after the step in which the ball lands it still holds
        /// the speed of the approach, which the body itself has lost by then.
        /// </summary>
        protected internal override void FixedUpdate() => LastVelocity = GetComponent<Rigidbody>()!.Velocity;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_dropped_sphere_reports_one_contact_start_carrying_the_whole_impulse_of_the_landing(float bounciness)
    {
        var scene = new PhysicsScene();
        var ground = scene.Ground(bounciness);
        var groundRecorder = ground.SceneObject.AddComponent<PhysicsRecorder>();
        var ball = scene.Sphere(new Vector3(0f, 2.5f, 0f), mass: 2f);
        ball.SceneObject.GetComponent<SphereCollider>()!.Bounciness = bounciness;
        var recorder = ball.SceneObject.AddComponent<PhysicsRecorder>();
        var probe = ball.SceneObject.AddComponent<VelocityProbe>();

        var impactSpeed = 0f;
        // Stops at the first contact, so the probe's value belongs to the landing step. The limit
        // of 200 keeps a missed contact from looping forever; Assert.Single then fails.
        for (var i = 0; i < 200 && recorder.Collisions.Count == 0; i++)
        {
            scene.Steps(1);
            impactSpeed = -probe.LastVelocity.Y;
        }

        var landing = Assert.Single(recorder.Collisions);
        Assert.Same(ground.SceneObject, landing.Other);
        // The ground has a collider but no rigid body.
        Assert.Null(landing.OtherBody);
        // Stopping takes mass × speed, and a full bounce needs the same again to send the ball
        // back. A fall of 2 units lands at about 6.3 m/s, so the impulse is about 12.5 without
        // bounce and 25 with it.
        var expected = 2f * impactSpeed * (1f + bounciness);
        Assert.InRange(landing.Impulse.Y, expected * 0.9f, expected * 1.1f);
        // Force is impulse over the step of 0.02 s: 12.5 becomes about 625.
        Assert.Equal(expected / 0.02f, landing.ContactForce(), expected / 0.02f * 0.1f);

        // The ground hears of the same contact, with the impulse it received.
        var seenByGround = Assert.Single(groundRecorder.Collisions);
        Assert.Same(ball.SceneObject, seenByGround.Other);
        Assert.Equal(-landing.Impulse, seenByGround.Impulse);

        // Only the ball that does not bounce settles. Lying on the ground for 100 more steps must
        // not count as a new contact.
        if (bounciness == 0f)
        {
            scene.Steps(100);
            Assert.Single(recorder.Collisions);
            Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        }
    }

    [Fact]
    public void Each_collider_of_a_compound_body_starts_its_own_contact_and_the_body_hears_them_all()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var root = scene.Runtime.CreateObject("dumbbell");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        // The recorder sits with the rigid body on the root, while the colliders are on the
        // children, so contacts have to be passed up to the body's object.
        var recorder = root.AddComponent<PhysicsRecorder>();
        root.AddComponent<Rigidbody>();
        foreach (var x in new[] { -1f, 1f })
        {
            var end = scene.Runtime.CreateObject("end", root.Transform);
            end.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            end.AddComponent<SphereCollider>().Radius = 0.3f;
        }

        scene.Steps(100);

        Assert.Equal(2, recorder.Collisions.Count);
        Assert.NotSame(recorder.Collisions[0].Collider, recorder.Collisions[1].Collider);

        // Centred on its two spheres, the body rests level.
        Assert.InRange(root.Transform.Position.Y, 0.25f, 0.35f);
        Assert.Equal(0f, root.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void A_body_off_centre_on_its_collider_rests_without_tipping()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var obj = scene.Runtime.CreateObject("offset");
        obj.Transform.Position = new Vector3(0f, 1f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        // The box reaches from x = 0.2 to 1.2, so the object's origin lies outside it. If the mass
        // were centred on the origin, the body would tip over.
        box.Center = new Vector3(0.7f, 0f, 0f);
        box.Size = new Vector3(1f, 0.5f, 1f);
        obj.AddComponent<Rigidbody>();

        scene.Steps(150);

        Assert.True(Quaternion.Dot(Quaternion.Identity, obj.Transform.Rotation) > 0.9999f, $"tipped to {obj.Transform.Rotation}");
        // Half the box's height of 0.5.
        Assert.Equal(0.25f, obj.Transform.Position.Y, 0.02f);
    }

    /// <summary>
    /// The spheres have radius 0.5 and centres 0.6 apart, so they overlap by 0.4. Without gravity
    /// nothing should move; with it, the fall of 0.5 lands at about 3.1 m/s, just below the limit
    /// of 3.3.
    /// </summary>
    [Theory]
    [InlineData(false, 0.01f)]
    [InlineData(true, 3.3f)]
    public void Bodies_held_to_the_plane_that_overlap_along_z_stay_calm(bool gravity, float speedLimit)
    {
        var scene = new PhysicsScene();
        if (!gravity)
        {
            scene.World.Gravity = Vector3.Zero;
        }

        scene.Ground();
        var front = scene.Sphere(new Vector3(0f, 1f, 0.3f));
        var back = scene.Sphere(new Vector3(0f, 1f, -0.3f));
        front.Constraints = RigidbodyConstraints.PlaneXY;
        back.Constraints = RigidbodyConstraints.PlaneXY;

        // Without the plane guard the pair is pushed apart along z, which neither can move in,
        // and the solver flings them: up to about 15 m/s from a fall that lands at 3.1 m/s.
        var fastest = 0f;
        for (var i = 0; i < 200; i++)
        {
            scene.Steps(1);
            // Keeps the highest speed of all steps, since a short burst could have died down by
            // the last one.
            fastest = MathF.Max(fastest, MathF.Max(front.Velocity.Length(), back.Velocity.Length()));
        }

        Assert.InRange(fastest, 0f, speedLimit);
        Assert.Equal(0.3f, front.Transform.Position.Z, 0.001f);
    }

    private sealed class FailingListener : Component, ICollisionListener
    {
        public void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("listener fault");
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear_of_the_contact()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.Sphere(new Vector3(0f, 1f, 0f));
        // Added before the recorder, so a fault that ended the delivery would show as a missing
        // contact there.
        ball.SceneObject.AddComponent<FailingListener>();
        var recorder = ball.SceneObject.AddComponent<PhysicsRecorder>();

        scene.Steps(60);

        Assert.Single(recorder.Collisions);
        // One contact start gives one error, and the resting height below shows that the
        // simulation went on undisturbed.
        Assert.Contains("listener fault", Assert.Single(scene.LogLines.Errors));
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);
    }
}
