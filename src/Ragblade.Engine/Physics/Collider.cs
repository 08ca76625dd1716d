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

    protected Collider() => Pair = new PairKey(this);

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
        set
        {
            Change(ref _isTrigger, value);
            Pair.IsTrigger = value;
        }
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

    internal int Id
    {
        get => Pair.Id;
        set => Pair.Id = value;
    }

    /// <summary>Id and ignored colliders, as the pair filter reads them.</summary>
    internal PairKey Pair { get; private set; }

    /// <summary>Moves the pair key into a new object beside the shapes about to be built.</summary>
    internal void RenewPair() => Pair = Pair.Renewed();

    internal PhysicsBody? Body { get; set; }

    internal bool Registered { get; set; }

    internal bool IsTriggerShape => _isTrigger;

    /// <summary>Builds the solver shape centred on its own origin, with the object's scale applied.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Quaternion orientation);

    protected internal override void OnEnable() => Runtime.Physics.Register(this);

    protected internal override void OnDisable() => Runtime.Physics.Unregister(this);

    protected void Change<T>(ref T field, T value)
    {
        if (ChangedField.Set(ref field, value) && Registered)
        {
            Runtime.Physics.MarkShapesChanged(this);
        }
    }

    internal static float MinimumExtent => 1e-4f;
}
