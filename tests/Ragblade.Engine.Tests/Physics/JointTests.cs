/*
 * Checks ConfigurableJoint in a stepped physics scene: breaking under load, removal from code,
 * drives that turn a limb towards a target, and angle limits. HangingBall supplies a joint loaded
 * by gravity, and PinnedBar a weightless bar that swings in the XY plane about a fixed post. Tests
 * set up the joint, advance the scene by whole steps of 0.02 s unless they change the clock, then
 * read angles, positions or the recorder's list of breaks. Expected results follow from plain
 * mechanics, so masses, sizes and step counts belong together.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>A 2 kg ball hanging from a world anchor 0.5 m above it: the joint carries m·g.</summary>
    private static (PhysicsScene Scene, Rigidbody Ball, ConfigurableJoint Joint, PhysicsRecorder Recorder) HangingBall(float breakForce)
    {
        var scene = new PhysicsScene();
        var ball = scene.Sphere(new Vector3(0f, 2f, 0f), radius: 0.2f, mass: 2f);
        // With no connected body the joint holds the ball to a fixed point in the world. There is
        // no ground in this scene, so a freed ball simply falls.
        var joint = ball.SceneObject.AddComponent<ConfigurableJoint>();
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        joint.BreakForce = breakForce;
        var recorder = ball.SceneObject.AddComponent<PhysicsRecorder>();
        return (scene, ball, joint, recorder);
    }

    /// <summary>
    /// The hanging load is 2 x 9.81 = 19.62 N, which lies between the two break forces.
    /// </summary>
    [Theory]
    [InlineData(15f, true)]
    [InlineData(25f, false)]
    public void A_joint_breaks_when_its_load_exceeds_the_break_force(float breakForce, bool breaks)
    {
        var (scene, ball, joint, recorder) = HangingBall(breakForce);

        scene.Steps(30);

        if (breaks)
        {
            var force = Assert.Single(recorder.JointBreaks);
            Assert.Equal(2f * 9.81f, force, 2f);
            Assert.True(joint.IsBroken);
            Assert.True(joint.IsDestroyed);
            // Thirty steps are 0.6 s, enough for a fall of up to about 1.7 m.
            Assert.True(ball.Transform.Position.Y < 1.5f, "the ball should fall once free");
        }
        else
        {
            Assert.Empty(recorder.JointBreaks);
            Assert.Equal(2f * 9.81f, joint.CurrentForce, 1f);
            Assert.Equal(2f, ball.Transform.Position.Y, 0.02f);
        }
    }

    // The load broke the joint in the same step as a contact whose listener removed it: removed by
    // code first, it is no break (a dead enemy's loosened head would turn into a cut one).
    [Fact]
    public void A_joint_removed_by_a_contact_of_the_step_its_load_broke_it_raises_no_break()
    {
        var (scene, ball, joint, recorder) = HangingBall(15f);
        var wall = scene.Runtime.CreateObject("wall");
        // The wall's near face is at 0.29 - 0.1 = 0.19 and the ball's radius is 0.2, so they
        // overlap by 1 cm and touch in the very first step.
        wall.Transform.Position = new Vector3(0.29f, 2f, 0f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f, 1f, 1f);
        // With friction the wall could carry part of the ball's weight and keep the joint's load
        // under 15 N.
        box.Friction = 0f;
        ball.SceneObject.AddComponent<RemoveJointOnContact>().Joint = joint;
        // Just one step, so the contact and the overload have to fall together.
        scene.Steps(1);

        Assert.Single(recorder.Collisions);
        Assert.True(joint.IsDestroyed);
        Assert.Empty(recorder.JointBreaks);
        Assert.False(joint.IsBroken);
    }

    private sealed class RemoveJointOnContact : Component, ICollisionListener
    {
        public ConfigurableJoint? Joint { get; set; }

        public void OnCollisionEnter(Collision collision) => Runtime.Destroy(Joint!);
    }

    [Fact]
    public void Removing_a_joint_from_code_raises_no_break()
    {
        var (scene, ball, joint, recorder) = HangingBall(15f);
        // Raised before the first step, so the 19.62 N load cannot break the joint before the code
        // removes it.
        joint.BreakForce = float.PositiveInfinity;
        scene.Steps(5);

        scene.Runtime.Destroy(joint);
        scene.Steps(30);

        Assert.Empty(recorder.JointBreaks);
        Assert.False(joint.IsBroken);
        Assert.True(ball.Transform.Position.Y < 1.5f);
    }

    /// <summary>A 1 m bar pinned at its left end to a kinematic post, held to the plane, without gravity.</summary>
    private static (PhysicsScene Scene, Rigidbody Bar, ConfigurableJoint Joint) PinnedBar(JointDrive drive)
    {
        var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var post = scene.Box(Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), name: "post");
        post.IsKinematic = true;
        var bar = scene.Box(new Vector3(0.6f, 0f, 0f), new Vector3(1f, 0.1f, 0.1f), name: "bar");
        bar.Constraints = RigidbodyConstraints.PlaneXY;
        var joint = bar.SceneObject.AddComponent<ConfigurableJoint>();
        // The post reaches to x = 0.1, and the bar's left end is at 0.6 - 0.5 = 0.1, so the anchor
        // lies on the post's face. Without gravity only the drive, the limits and what a test
        // applies can turn the bar.
        joint.ConnectedBody = post;
        joint.Anchor = new Vector3(-0.5f, 0f, 0f);
        joint.SlerpDrive = drive;
        // One step with the bar at rest, so tests start from a joint that has already been
        // simulated at angle zero.
        scene.Steps(1);
        return (scene, bar, joint);
    }

    /// <summary>
    /// Reads the angle from where the body's own x axis points, in degrees from -180 to 180; full
    /// turns are not counted.
    /// </summary>
    private static float AngleAboutZ(Transform transform) =>
        MathF.Atan2(transform.Right.Y, transform.Right.X) * 180f / MathF.PI;

    public static TheoryData<string, JointDrive, bool> Drives => new()
    {
        { "spring", new JointDrive(300f, 5f, 1000f), true },
        { "limp", JointDrive.Limp, false },
        { "no force", new JointDrive(10f, 800f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void A_slerp_drive_brings_a_swung_limb_back_to_its_target_only_when_it_has_force(string name, JointDrive drive, bool returns)
    {
        var (scene, bar, _) = PinnedBar(drive);

        // Turning about the pinned end: the centre moves too.
        bar.AngularVelocity = new Vector3(0f, 0f, 4f);
        // The centre is 0.5 m from the pin, so 4 rad/s needs 4 x 0.5 = 2 m/s there; any other
        // speed would make the joint correct it with a jolt.
        bar.Velocity = new Vector3(0f, 2f, 0f);

        scene.Steps(100);

        var angle = AngleAboutZ(bar.Transform);
        if (returns)
        {
            Assert.InRange(angle, -2f, 2f);
            Assert.InRange(bar.AngularVelocity.Z, -0.1f, 0.1f);
        }
        else
        {
            // Nothing else acts on the bar, so the 4 rad/s it was given should last.
            Assert.True(bar.AngularVelocity.Z > 3.5f, $"{name}: the limb was slowed to {bar.AngularVelocity.Z}");
        }

        // The pinned end stays where it was joined, just off the post.
        var pinnedEnd = bar.Transform.TransformPoint(new Vector3(-0.5f, 0f, 0f));
        Assert.InRange(Vector3.Distance(pinnedEnd, new Vector3(0.1f, 0f, 0f)), 0f, 0.02f);
    }

    [Fact]
    public void A_joint_with_free_linear_motion_only_holds_the_turn()
    {
        // A box held upright against the world, but free to move: it falls, and stands up again when tipped.
        var scene = new PhysicsScene();
        var box = scene.Box(new Vector3(3f, 5f, 0f), new Vector3(0.4f, 1f, 0.4f), mass: 2f);
        box.Constraints = RigidbodyConstraints.PlaneXY;
        var joint = box.SceneObject.AddComponent<ConfigurableJoint>();
        // The anchor no longer holds the box in place, which leaves the drive alone to act, and
        // the joint reports no linear force at the end.
        joint.LinearMotion = JointMotion.Free;
        joint.Axis = new Vector3(0f, 0f, 1f);
        joint.SlerpDrive = new JointDrive(400f, 20f, 1000f);
        scene.Steps(2);
        box.AngularVelocity = new Vector3(0f, 0f, 6f);
        box.Velocity = new Vector3(2f, 0f, 0f);

        // One second of free fall covers about 5 m, the height the box starts from, so the margin
        // below zero is slim. Sideways it goes 2 m, from 3 to about 5.
        scene.Steps(50);

        Assert.True(box.Transform.Position.Y < 0f, $"fell to {box.Transform.Position}");
        Assert.True(box.Transform.Position.X > 4.5f, $"slid to {box.Transform.Position}");
        Assert.InRange(AngleAboutZ(box.Transform), -2f, 2f);
        Assert.Equal(0f, joint.CurrentForce);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.0036f)]
    public void The_drive_spring_holds_a_steady_torque_at_torque_over_spring_whatever_the_step(float step)
    {
        var (scene, bar, _) = PinnedBar(new JointDrive(300f, 20f, 1000f));
        scene.Runtime.Clock.FixedDeltaTime = step;
        // Three seconds for either step: 150 steps of 0.02 s or 833 of 0.0036 s, so both have the
        // same time to settle.
        var steps = (int)(3f / step);
        for (var i = 0; i < steps; i++)
        {
            // Applied anew before each step to keep the torque steady.
            bar.AddTorque(new Vector3(0f, 0f, 30f));
            scene.Steps(1);
        }

        // 30 N·m on a 300 N·m/rad spring: 0.1 rad.
        Assert.Equal(0.1f * 180f / MathF.PI, AngleAboutZ(bar.Transform), 0.3f);
    }

    [Fact]
    public void A_raw_target_rotation_is_normalised_and_read_in_joint_axes()
    {
        var (scene, bar, joint) = PinnedBar(new JointDrive(300f, 5f, 1000f));

        // The joint's x axis is the body's z axis, so a raw x component turns the bar in the plane.
        joint.Axis = Vector3.UnitZ;
        joint.SecondaryAxis = Vector3.UnitX;
        // This quaternion is about 2.06 long, not 1. Its angle depends only on x / w: 2 x
        // atan(-1.8) is about -121.9 degrees.
        joint.TargetRotation = new Quaternion(-1.8f, 0f, 0f, 1f);
        scene.Steps(150);

        var expected = -2f * MathF.Atan(1.8f) * 180f / MathF.PI;
        Assert.Equal(expected, AngleAboutZ(bar.Transform), 2f);
    }

    /// <summary>
    /// These targets tip the bar out of the plane it is held to, so only their turn about z can be
    /// followed. For (90, 90) the rotation has z = -0.5 and w = 0.5, which is 2 x atan(-1) = -90
    /// degrees about z; for (90, 0) z is 0 and the bar stays put.
    /// </summary>
    [Theory]
    [InlineData(90f, 90f, -90f)]
    [InlineData(90f, -90f, 90f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void Between_bodies_held_to_the_plane_a_target_that_leaves_the_plane_is_followed_within_it(float x, float y, float expectedAngle)
    {
        // A modest torque cap: a drive that also pushed out of the plane would spend it there.
        var (scene, bar, joint) = PinnedBar(new JointDrive(300f, 5f, 10f));
        joint.ConnectedBody!.Constraints = RigidbodyConstraints.PlaneXY;
        scene.Steps(1);

        joint.TargetRotation = EulerAngles.ToQuaternion(x, y, 0f);
        scene.Steps(150);

        Assert.Equal(expectedAngle, AngleAboutZ(bar.Transform), 2f);
        Assert.Empty(scene.LogLines.Errors);
    }

    [Fact]
    public void Changing_the_target_every_step_steers_the_limb_smoothly()
    {
        var (scene, bar, joint) = PinnedBar(new JointDrive(300f, 5f, 1000f));
        for (var i = 1; i <= 100; i++)
        {
            // The target moves 0.009 rad a step and ends at 0.9 rad, about 51.6 degrees; the fifty
            // steps after the loop let the bar catch up.
            joint.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.009f);
            scene.Steps(1);
        }

        scene.Steps(50);
        Assert.Equal(0.9f * 180f / MathF.PI, AngleAboutZ(bar.Transform), 2f);
    }

    [Fact]
    public void A_twist_limit_stops_a_spinning_limb()
    {
        var (scene, bar, joint) = PinnedBar(JointDrive.Limp);
        // Makes the joint's x axis the body's z axis, so the x limits bound the swing in the
        // plane.
        joint.Axis = Vector3.UnitZ;
        joint.SecondaryAxis = Vector3.UnitX;
        joint.AngularXMotion = JointMotion.Limited;
        joint.LowAngularXLimit = -30f;
        joint.HighAngularXLimit = 45f;
        scene.Steps(1);
        bar.AngularVelocity = new Vector3(0f, 0f, 6f);
        bar.Velocity = new Vector3(0f, 3f, 0f);

        scene.Steps(50);

        // The drive is limp, so only the limits can hold the bar back; 2 degrees of give are
        // allowed at each end.
        Assert.InRange(AngleAboutZ(bar.Transform), -32f, 47f);
        Assert.True(joint.IsHolding);
    }
}
