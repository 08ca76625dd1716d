/*
 * Copies components across one for one in the same order, with W last for rotations, so nothing is
 * normalised, rescaled or checked on the way.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Ragblade.Engine.Physics;

/// <summary>Moves vectors and rotations between the engine's numerics and the solver's types.</summary>
internal static class Conversions
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// A single NaN or infinite component fails the whole value, so (1, NaN, 0) gives false; the
    /// overloads below follow the same rule.
    /// </summary>
    public static bool IsFinite(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(this JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(this JQuaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
