/*
 * Describes a capsule by radius, total height and axis, and turns it into a solver shape on
 * request. CreateShape applies the scale, gives the rotation that lays the solver's capsule along
 * the chosen axis, and falls back to a sphere when no straight part is left.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragblade.Engine.Physics;

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set => Change(ref _radius, value);
    }

    /// <summary>Total height, caps included; a height below twice the radius gives a sphere.</summary>
    public float Height
    {
        get => _height;
        set => Change(ref _height, value);
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set => Change(ref _direction, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion orientation)
    {
        var (along, acrossA, acrossB) = _direction switch
        {
            CapsuleDirection.X => (scale.X, scale.Y, scale.Z),
            CapsuleDirection.Z => (scale.Z, scale.X, scale.Y),
            _ => (scale.Y, scale.X, scale.Z),
        };

        // The solver's capsule runs along its local y axis.
        orientation = _direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // The cross-section stays round under uneven scale by taking the larger of the two scales
        // across the axis.
        var radius = MathF.Max(_radius * MathF.Max(acrossA, acrossB), MinimumExtent);
        // The solver shape takes the straight part without its caps: radius 0.5 and height 2 leave
        // 1, while doubling only the scale across gives radius 1, leaves 0 and makes a sphere.
        var length = (_height * along) - (2f * radius);
        return length > MinimumExtent
            ? new ColliderCapsuleShape(this, radius, length)
            : new ColliderSphereShape(this, radius);
    }
}

/// <summary>The axis a capsule runs along, in its object's local space.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}
