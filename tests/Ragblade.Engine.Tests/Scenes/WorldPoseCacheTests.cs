/*
 * Builds root, middle and leaf plus a separate object, reads poses once to fill the caches, makes
 * one named change and reads again. The expected rotation is worked out from local rotations only,
 * and the inverse matrix is tested by a round trip through TransformPoint.
 */
using System.Numerics;

namespace Ragblade.Engine.Tests.Scenes;

/// <summary>A transform keeps its world rotation and inverse matrix between reads: every change above it must drop them.</summary>
public class WorldPoseCacheTests
{
    /// <summary>
    /// Each name must match a case in the switch below: it has no default, so an unmatched name
    /// would change nothing and still pass.
    /// </summary>
    public static TheoryData<string> Changes => ["turn the root", "move the root", "scale the middle", "turn the middle", "reparent the middle", "reparent the leaf"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_anywhere_above_shows_in_the_next_read(string change)
    {
        var runtime = new Runtime();
        var root = runtime.CreateObject("root").Transform;
        var middle = runtime.CreateObject("middle", root).Transform;
        var leaf = runtime.CreateObject("leaf", middle).Transform;
        var other = runtime.CreateObject("other").Transform;
        root.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        middle.LocalPosition = new Vector3(1f, 0f, 0f);
        leaf.LocalPosition = new Vector3(0f, 2f, 0f);
        other.Position = new Vector3(5f, 5f, 0f);
        other.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1f);

        // Reads fill the caches before the change.
        _ = leaf.Rotation;
        _ = middle.InverseTransformPoint(Vector3.One);

        switch (change)
        {
            case "turn the root":
                root.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
                break;
            case "move the root":
                root.Position = new Vector3(-3f, 4f, 0f);
                break;
            case "scale the middle":
                middle.LocalScale = new Vector3(2f, 0.5f, 1f);
                break;
            case "turn the middle":
                middle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.7f);
                break;
            case "reparent the middle":
                // With keepWorldPose false the local values stay, so the leaf's world rotation
                // goes from 0.3 to -1 radians.
                middle.SetParent(other, keepWorldPose: false);
                break;
            case "reparent the leaf":
                leaf.SetParent(other, keepWorldPose: false);
                break;
        }

        var expected = Quaternion.Identity;
        for (var t = leaf; t is not null; t = t.Parent)
        {
            // A quaternion product applies its right-hand factor first, so walking up from the
            // leaf puts each parent's turn after its child's.
            expected = Quaternion.Normalize(t.LocalRotation * expected);
        }

        Assert.True(Quaternion.Dot(expected, leaf.Rotation) > 0.99999f, $"{change}: {leaf.Rotation} is not {expected}");
        var point = new Vector3(0.5f, -1.5f, 0.25f);
        // A stale inverse would be paired with a new forward matrix, and the point would not come
        // back to where it started.
        var roundTrip = middle.TransformPoint(middle.InverseTransformPoint(point));
        Assert.True(Vector3.Distance(point, roundTrip) < 1e-4f, $"{change}: {roundTrip} is not {point}");
    }
}
