using System.Numerics;
using Jitter2.Collision.Shapes;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Physics;

/// <summary>
/// A shape that collides. It belongs to the nearest <see cref="Rigidbody"/> on its object or an
/// ancestor; without one it is static. Sizes are scaled by the object's scale when the shape is
/// built, which happens before the next physics step after a change.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => Change(ref _center, value);
    }

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => Change(ref _isTrigger, value);
    }

    /// <summary>Friction coefficient; a body with several colliders uses its first solid one's.</summary>
    public float Friction
    {
        get => _friction;
        set => Change(ref _friction, MathF.Max(0f, value));
    }

    /// <summary>Restitution from 0 (no bounce) to 1; a body uses its first solid collider's.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => Change(ref _bounciness, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The rigid body this collider moves with; null while static or not yet in the world.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    internal int Id { get; set; }

    /// <summary>Ids of the colliders this one ignores (kept by the pair filter).</summary>
    internal List<int> IgnoredIds { get; } = [];

    internal PhysicsBody? Body { get; set; }

    internal bool Registered { get; set; }

    internal bool IsTriggerShape => _isTrigger;

    /// <summary>Builds the solver shape centred on its own origin, with the object's scale applied.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Quaternion orientation);

    protected internal override void OnEnable() => Runtime.Physics.Register(this);

    protected internal override void OnDisable() => Runtime.Physics.Unregister(this);

    protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        if (Registered)
        {
            Runtime.Physics.MarkShapesChanged(this);
        }
    }

    internal static float MinimumExtent => 1e-4f;
}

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
        var s = Vector3.Max(_size * scale, new Vector3(MinimumExtent));
        return new ColliderBoxShape(this, s.X, s.Y, s.Z);
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => Change(ref _radius, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion orientation)
    {
        orientation = Quaternion.Identity;
        var largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return new ColliderSphereShape(this, MathF.Max(_radius * largest, MinimumExtent));
    }
}

/// <summary>The axis a capsule runs along, in its object's local space.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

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
        var radius = MathF.Max(_radius * MathF.Max(acrossA, acrossB), MinimumExtent);
        var length = (_height * along) - (2f * radius);
        return length > MinimumExtent
            ? new ColliderCapsuleShape(this, radius, length)
            : new ColliderSphereShape(this, radius);
    }
}
