/*
 * Describes a box by its local edge lengths and turns it into a solver shape at the scale it is
 * given.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragblade.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set => Change(ref _size, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion orientation)
    {
        orientation = Quaternion.Identity;
        // An edge scaled to zero or below becomes MinimumExtent, so the box keeps some thickness.
        var s = Vector3.Max(_size * scale, new Vector3(MinimumExtent));
        return new ColliderBoxShape(this, s.X, s.Y, s.Z);
    }
}
