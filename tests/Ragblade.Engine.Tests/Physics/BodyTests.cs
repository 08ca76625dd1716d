/*
 * Checks how rigid bodies move, take forces and follow changes made to them from outside. Each
 * test sets up a PhysicsScene, runs a number of fixed steps and compares positions or velocities
 * with values from simple mechanics. A step is 0.02 s, so 50 steps are one second. Changes to
 * bodies and forces are made between steps and show their effect in the next one.
 */
using System.Numerics;
using Ragblade.Engine.Physics;

namespace Ragblade.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_kinematic_body_is_moved_neither_by_gravity_nor_by_a_body_falling_on_it()
    {
        var scene = new PhysicsScene();
        var platform = scene.Box(new Vector3(0f, 1f, 0f), new Vector3(2f, 0.2f, 2f));
        platform.IsKinematic = true;
        var ball = scene.Sphere(new Vector3(0f, 3f, 0f), mass: 50f);

        scene.Steps(100);

        // Compared without a tolerance: a kinematic body may not drift at all, even under a ball
        // of 50 kg.
        Assert.Equal(new Vector3(0f, 1f, 0f), platform.Transform.Position);
        Assert.Equal(Quaternion.Identity, platform.Transform.Rotation);
        // The platform's top is at 1 + 0.1 and the ball's radius is 0.5, so its centre rests at
        // 1.6.
        Assert.Equal(1.6f, ball.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void Without_gravity_a_body_floats_and_keeps_its_velocity()
    {
        var scene = new PhysicsScene();
        var ball = scene.Sphere(new Vector3(0f, 5f, 0f));
        ball.UseGravity = false;
        ball.Velocity = new Vector3(1f, 0f, 0f);

        scene.Steps(50);

        Assert.Equal(5f, ball.Transform.Position.Y, 1e-4f);
        Assert.Equal(1f, ball.Transform.Position.X, 1e-3f);
        // Exact equality also rules out any damping of the velocity.
        Assert.Equal(new Vector3(1f, 0f, 0f), ball.Velocity);
    }

    [Fact]
    public void Frozen_rotation_does_not_turn_under_an_off_centre_push()
    {
        var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var free = scene.Box(new Vector3(-3f, 0f, 0f), Vector3.One);
        var frozen = scene.Box(new Vector3(3f, 0f, 0f), Vector3.One);
        frozen.FreezeRotation = true;
        foreach (var body in new[] { free, frozen })
        {
            // The push acts half a unit beside the centre, so it both moves and turns a free body.
            // The frozen one takes all of it as motion: 5 / 1 kg = 5 upward.
            body.AddForceAtPosition(new Vector3(0f, 5f, 0f), body.Position + new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        }

        scene.Steps(20);

        Assert.True(free.AngularVelocity.Length() > 1f);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
        Assert.Equal(Vector3.Zero, frozen.AngularVelocity);
        Assert.Equal(5f, frozen.Velocity.Y, 1e-4f);
    }

    /// <summary>
    /// The vector is 2 along x and the mass 2 kg. Force gives 2 / 2 × 0.02 = 0.02 and Acceleration
    /// 2 × 0.02 = 0.04; Impulse gives 2 / 2 = 1 and VelocityChange 2, neither scaled by the step.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.02f)]
    [InlineData(ForceMode.Acceleration, 0.04f)]
    [InlineData(ForceMode.Impulse, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f)]
    public void Each_force_mode_changes_the_velocity_of_a_2_kg_body_at_the_next_step(ForceMode mode, float expectedChange)
    {
        var scene = new PhysicsScene();
        var body = scene.Sphere(Vector3.Zero, mass: 2f);
        body.UseGravity = false;

        body.AddForce(new Vector3(2f, 0f, 0f), mode);
        // AddForce only collects the push; the velocity does not change before a step runs.
        Assert.Equal(Vector3.Zero, body.Velocity);
        scene.Steps(1);
        Assert.Equal(expectedChange, body.Velocity.X, 1e-5f);

        // Forces are spent by the step that used them.
        scene.Steps(1);
        Assert.Equal(expectedChange, body.Velocity.X, 1e-5f);
    }

    [Fact]
    public void Moving_the_transform_of_a_body_teleports_it_and_keeps_its_velocity()
    {
        var scene = new PhysicsScene();
        var parent = scene.Runtime.CreateObject("fighter");
        var ball = scene.Sphere(Vector3.Zero);
        ball.Transform.SetParent(parent.Transform);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0f, 1f, 0f);
        scene.Steps(1);

        // The parent is moved, not the ball, so the body has to notice a change further up its
        // hierarchy. The jump of 10 must not turn into speed: y goes on at 0.02 a step and reaches
        // 0.04 after two.
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        scene.Steps(1);

        Assert.Equal(10f, ball.Transform.Position.X, 1e-4f);
        Assert.Equal(0.04f, ball.Transform.Position.Y, 1e-4f);
        Assert.Equal(new Vector3(0f, 1f, 0f), ball.Velocity);
    }

    // The solver bodies behind one object change hands: a collider's own static body gives way to
    // the rigid body's and comes back when that goes, with more colliders beside it.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_collider_left_static_by_its_rigid_body_still_follows_its_transform(int colliders)
    {
        var scene = new PhysicsScene();
        var ball = scene.Sphere(Vector3.Zero);
        // Starts at 1 because the sphere already brings one collider.
        for (var i = 1; i < colliders; i++)
        {
            ball.SceneObject.AddComponent<SphereCollider>().Radius = 0.5f;
        }

        scene.Steps(1);
        // Destroys only the Rigidbody component; the object and its colliders stay. The step that
        // follows lets the static body take over before the transform is moved.
        scene.Runtime.Destroy(ball);
        scene.Steps(1);

        ball.Transform.Position = new Vector3(10f, 0f, 0f);
        scene.Steps(1);

        // The first ray must hit at the new place and the second must miss at the old one, so a
        // collider left behind is caught as well.
        Assert.True(scene.World.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(ball.SceneObject, hit.Collider.SceneObject);
        Assert.False(scene.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f));
    }

    [Fact]
    public void Changing_mass_and_kinematic_mode_at_run_time_takes_effect()
    {
        var scene = new PhysicsScene();
        var body = scene.Sphere(new Vector3(0f, 5f, 0f));
        body.IsKinematic = true;
        scene.Steps(10);
        Assert.Equal(5f, body.Transform.Position.Y);

        body.IsKinematic = false;
        // Set after the body has already been simulated: an impulse of 3 on 3 kg gives 1, while
        // the earlier mass would give another speed.
        body.Mass = 3f;
        body.AddForce(new Vector3(3f, 0f, 0f), ForceMode.Impulse);
        scene.Steps(1);
        Assert.Equal(1f, body.Velocity.X, 1e-5f);
        Assert.True(body.Transform.Position.Y < 5f);
    }

    [Fact]
    public void Switching_off_a_collider_or_destroying_a_body_takes_it_out_of_the_world()
    {
        var scene = new PhysicsScene();
        var ground = scene.Ground();
        var crate = scene.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "crate");
        var ball = scene.Sphere(new Vector3(0f, 2f, 0f), radius: 0.2f);
        scene.Steps(60);
        // The crate's top is at 1 and the ball's radius is 0.2. Once the crate object is gone, the
        // same ball rests at 0.2 on the ground.
        Assert.Equal(1.2f, ball.Transform.Position.Y, 0.05f);

        // Without its rigid body the crate stays as a static collider: the ball still rests on it.
        scene.Runtime.Destroy(crate);
        scene.Steps(30);
        Assert.Null(crate.SceneObject.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(1.2f, ball.Transform.Position.Y, 0.05f);

        scene.Runtime.Destroy(crate.SceneObject);
        scene.Steps(60);
        Assert.Equal(0.2f, ball.Transform.Position.Y, 0.05f);

        ground.Enabled = false;
        scene.Steps(30);
        // 30 steps are 0.6 s of free fall, roughly 1.8 down from 0.2, so -1 is passed clearly. A
        // ball at rest must therefore notice that its support has gone.
        Assert.True(ball.Transform.Position.Y < -1f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Only_a_continuous_body_stops_at_a_thin_wall_when_it_flies_fast(bool continuous, bool passes)
    {
        var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var wall = scene.Runtime.CreateObject("wall");
        wall.Transform.Position = new Vector3(1f, 0f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 4f, 4f);
        var bullet = scene.Sphere(Vector3.Zero, radius: 0.05f);
        bullet.ContinuousCollision = continuous;
        // 100 m/s is 2 units a step. The bullet goes from x = 0 to 2 and never overlaps the wall
        // at 1, only 0.05 thick, at the end of a step; only a sweep along the path finds it.
        bullet.Velocity = new Vector3(100f, 0f, 0f);

        scene.Steps(3);

        Assert.Equal(passes, bullet.Transform.Position.X > 1.5f);
    }
}
