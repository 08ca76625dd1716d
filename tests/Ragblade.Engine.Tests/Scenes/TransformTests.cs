/*
 * Checks that rotations convert to and from Euler angles in degrees, and that a world position
 * follows its parents. The first two tests use EulerAngles alone; the last builds a parent and
 * child in a Runtime, then detaches the child. Comparisons allow a small error because the results
 * are floats.
 */
using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Tests.Scenes;

public class TransformTests
{
    [Theory]
    [InlineData(0f, 0f, 90f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 300f)]
    [InlineData(350f, 10f, 0f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(x, y, z);
        var back = EulerAngles.ToQuaternion(EulerAngles.FromQuaternion(q));
        // q and -q are the same rotation, so the sign is dropped. The angles are not compared,
        // since different triples can give one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{EulerAngles.FromQuaternion(q)}");
    }

    [Fact]
    public void Euler_order_turns_about_z_then_x_then_y()
    {
        // z 90 takes x to y; x 90 then takes y to z; y 90 then takes z to x.
        var q = EulerAngles.ToQuaternion(90f, 90f, 90f);
        var turned = Vector3.Transform(Vector3.UnitX, q);
        Assert.True(Vector3.Distance(Vector3.UnitX, turned) < 1e-5f, turned.ToString());

        var zOnly = Vector3.Transform(Vector3.UnitX, EulerAngles.ToQuaternion(0f, 0f, 90f));
        Assert.True(Vector3.Distance(Vector3.UnitY, zOnly) < 1e-5f, zOnly.ToString());
    }

    [Fact]
    public void World_pose_follows_parents_and_survives_reparenting()
    {
        var runtime = new Runtime();
        var parent = runtime.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = runtime.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The parent's quarter turn takes local (1, 0, 0) to (0, 1, 0), and its position adds (10,
        // 0, 0).
        Assert.True(Vector3.Distance(new Vector3(10, 1, 0), child.Transform.Position) < 1e-5f);

        child.Transform.SetParent(null);
        Assert.True(Vector3.Distance(new Vector3(10, 1, 0), child.Transform.Position) < 1e-5f);
        Assert.Equal(90f, child.Transform.EulerAnglesDegrees.Z, 3);
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
    }
}
