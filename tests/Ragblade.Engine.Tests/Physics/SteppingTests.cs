/*
 * Checks how the world advances: changing step lengths, gravity per step, speed limits, isolation
 * of broken bodies and repeatable results. Chain builds the jointed bars shared by the step-change
 * and repeatability tests. Other tests compare a body with its own earlier state or with a twin in
 * a second, undisturbed scene.
 */
using System.Numerics;
using Ragblade.Engine.Physics;

namespace Ragblade.Engine.Tests.Physics;

public class SteppingTests
{
    /// <summary>Three bars in a row, jointed end to end and driven toward their rest pose, lying on the ground.</summary>
    private static List<Rigidbody> Chain(PhysicsScene scene)
    {
        var bars = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            // The 1 m bars are placed 1.02 m apart, which leaves a 0.02 m gap, and half their
            // height puts them on the ground at y = 0.
            var bar = scene.Box(new Vector3(i * 1.02f, 0.1f, 0f), new Vector3(1f, 0.2f, 0.2f), name: $"bar{i}");
            bar.Constraints = RigidbodyConstraints.PlaneXY;
            if (i > 0)
            {
                var joint = bar.SceneObject.AddComponent<ConfigurableJoint>();
                joint.ConnectedBody = bars[i - 1];
                // Half a bar plus half the gap, 0.5 + 0.01, puts the pivot midway between
                // neighbours.
                joint.Anchor = new Vector3(-0.51f, 0f, 0f);
                joint.SlerpDrive = new JointDrive(400f, 10f, 1000f);
            }

            bars.Add(bar);
        }

        return bars;
    }

    [Fact]
    public void Switching_to_the_slow_motion_step_and_back_keeps_a_jointed_chain_at_rest()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var bars = Chain(scene);
        // Disturbs the chain first, so the pose recorded after 150 steps is one it settled into
        // under load.
        bars[2].AddForce(new Vector3(0f, 3f, 0f), ForceMode.Impulse);
        scene.Steps(150);
        var before = bars.Select(b => b.Transform.Position).ToArray();

        scene.Runtime.Clock.FixedDeltaTime = 0.0036f;
        scene.Steps(400);
        // A step of 0.0036 s runs whole, while one of 0.02 s is split into two substeps. The count
        // is read after stepping, when it reflects the new length.
        Assert.Equal(1, scene.World.SubstepCount);
        scene.Runtime.Clock.FixedDeltaTime = 0.02f;
        scene.Steps(100);
        Assert.Equal(2, scene.World.SubstepCount);

        Assert.Empty(scene.LogLines.Errors);
        for (var i = 0; i < bars.Count; i++)
        {
            Assert.InRange(Vector3.Distance(before[i], bars[i].Transform.Position), 0f, 0.05f);
            Assert.InRange(bars[i].Velocity.Length(), 0f, 0.05f);
        }
    }

    [Fact]
    public void Gravity_acts_within_the_step_it_belongs_to_when_the_step_length_changes()
    {
        var scene = new PhysicsScene();
        var ball = scene.Sphere(new Vector3(0f, 100f, 0f));
        scene.Steps(3);

        foreach (var step in new[] { 0.0036f, 0.02f, 0.0036f })
        {
            scene.Runtime.Clock.FixedDeltaTime = step;
            var before = ball.Velocity.Y;
            scene.Steps(1);
            // The expected change is -0.0353 m/s for the short step and -0.1962 for the long one.
            // Gravity scaled by the previous step's length would miss by far more than the
            // tolerance.
            Assert.Equal(-9.81f * step, ball.Velocity.Y - before, 1e-4f);
        }
    }

    public static TheoryData<string> Faults => new() { "NaN velocity", "thrown far away" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_body_is_frozen_and_reported_once_while_the_others_step_on(string fault)
    {
        var scene = new PhysicsScene();
        // The control scene holds the same three bodies and runs the same steps, but never
        // receives the fault.
        var control = new PhysicsScene();
        var bodies = Enumerable.Range(0, 3).Select(i => scene.Sphere(new Vector3(i * 3f, 5f, 0f))).ToArray();
        var twins = Enumerable.Range(0, 3).Select(i => control.Sphere(new Vector3(i * 3f, 5f, 0f))).ToArray();
        scene.Steps(5);
        control.Steps(5);

        if (fault == "NaN velocity")
        {
            bodies[1].Velocity = new Vector3(float.NaN, 0f, 0f);
        }
        else
        {
            bodies[1].Velocity = new Vector3(0f, 0f, 1e9f);
            // The speed cap is lifted because it would otherwise clamp the 1e9 m/s and the body
            // would not be thrown far.
            scene.World.MaxLinearSpeed = float.PositiveInfinity;
        }

        scene.Steps(30);
        control.Steps(30);

        Assert.True(bodies[1].IsFrozenBySafety);
        // One error after 30 steps shows that the frozen body is not reported again on later
        // steps.
        Assert.Single(scene.LogLines.Errors);
        Assert.True(bodies[1].Transform.Position.IsFinite());
        // Compared without tolerance: the fault must not alter its neighbours' motion at all.
        Assert.Equal(twins[0].Transform.Position, bodies[0].Transform.Position);
        Assert.Equal(twins[2].Transform.Position, bodies[2].Transform.Position);
        Assert.False(bodies[0].IsFrozenBySafety);
    }

    [Fact]
    public void Velocities_are_clamped_to_the_world_limits()
    {
        var scene = new PhysicsScene();
        var ball = scene.Sphere(Vector3.Zero);
        // Gravity would add to the speed being measured, so it is switched off.
        ball.UseGravity = false;
        ball.MaxAngularVelocity = 10f;
        ball.Velocity = new Vector3(1000f, 0f, 0f);
        ball.AngularVelocity = new Vector3(0f, 0f, 100f);

        scene.Steps(1);

        Assert.Equal(scene.World.MaxLinearSpeed, ball.Velocity.Length(), 0.01f);
        Assert.Equal(10f, ball.AngularVelocity.Length(), 0.01f);
    }

    [Fact]
    public void The_same_scene_steps_to_the_same_state()
    {
        // Builds a fresh scene on every call, so the two runs share no bodies or solver state.
        Vector3[] Run()
        {
            var scene = new PhysicsScene();
            scene.Ground();
            var bars = Chain(scene);
            // The 0.5 m boxes start 0.6 m apart in height, so they do not overlap at first, and
            // their staggered columns make them land on one another and on the bars.
            var pile = Enumerable.Range(0, 8)
                .Select(i => scene.Box(new Vector3((i % 3) * 0.4f, 1f + (i * 0.6f), 0f), new Vector3(0.5f, 0.5f, 0.5f)))
                .ToList();
            scene.Steps(200);
            return bars.Concat(pile).Select(b => b.Transform.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }
}
