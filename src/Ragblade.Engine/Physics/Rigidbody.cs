using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Physics;

/// <summary>
/// Makes its object a moving body: the physics step moves the transform, and a transform moved
/// by code moves the body (a teleport that keeps the velocity). Its colliders are those on its
/// object and on descendants without a rigid body of their own.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 50f;
    private RigidbodyConstraints _constraints;
    private bool _continuousCollision;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _hasPendingForces;

    internal PhysicsBody? Body { get; set; }

    /// <summary>Forces and torques waiting for the next step, in newtons and newton-metres.</summary>
    internal Vector3 PendingForce { get; set; }

    internal Vector3 PendingTorque { get; set; }

    /// <summary>Velocity changes waiting for the next step.</summary>
    internal Vector3 PendingVelocityChange { get; set; }

    internal Vector3 PendingAngularVelocityChange { get; set; }

    internal Vector3 PendingAngularImpulse { get; set; }

    internal bool HasPendingForces
    {
        get => _hasPendingForces;
        set
        {
            _hasPendingForces = value;
            if (Body is { } body)
            {
                body.HasPendingForces = value;
            }
        }
    }

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) && value > 0f
                ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a positive number.");
            Body?.ApplyMass();
        }
    }

    /// <summary>A kinematic body is moved only by code; gravity, forces and contacts leave it be.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            SyncBody();
            Body?.ApplyMotionType();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            SyncBody();
        }
    }

    /// <summary>Linear drag per second: each step scales the velocity by 1 / (1 + drag · step).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            SyncBody();
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            SyncBody();
        }
    }

    /// <summary>Turn rate, in radians per second, that the body never exceeds.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set
        {
            _maxAngularVelocity = MathF.Max(0f, value);
            SyncBody();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value)
            {
                return;
            }

            _constraints = value;
            if (Body is { } body)
            {
                body.ApplyAllowedMotion();
                Runtime.Physics.ConstraintsChanged(body);
            }
        }
    }

    /// <summary>Sweeps the body between steps so that a fast one cannot pass through thin colliders.</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            Body?.ApplyContinuousCollision();
        }
    }

    /// <summary>All rotation frozen: shorthand for <see cref="RigidbodyConstraints.FreezeRotation"/>.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value
            ? _constraints | RigidbodyConstraints.FreezeRotation
            : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>True once the safety guard stopped this body for a broken or runaway state.</summary>
    public bool IsFrozenBySafety => Body?.IsFrozen ?? false;

    public Vector3 Velocity
    {
        get => Body is { } body ? body.Velocity : _velocity;
        set
        {
            if (Body is { } body)
            {
                body.Velocity = value;
            }
            else
            {
                _velocity = value;
            }
        }
    }

    /// <summary>Turn rate in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } body ? body.AngularVelocity : _angularVelocity;
        set
        {
            if (Body is { } body)
            {
                body.AngularVelocity = value;
            }
            else
            {
                _angularVelocity = value;
            }
        }
    }

    /// <summary>World position of the object's origin; setting it moves body and transform at once.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            Body?.PickUpTransform();
        }
    }

    /// <summary>World rotation; setting it turns body and transform at once.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Body?.PickUpTransform();
        }
    }

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(Body?.CenterOfMass ?? Vector3.Zero, Transform.Rotation);

    internal Vector3 InitialVelocity => _velocity;

    internal Vector3 InitialAngularVelocity => _angularVelocity;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                break;
            case ForceMode.Impulse:
                PendingVelocityChange += force / _mass;
                break;
            case ForceMode.VelocityChange:
                PendingVelocityChange += force;
                break;
        }

        HasPendingForces = true;
    }

    /// <summary>A force at a world point: pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>A torque about world axes; the mass modes use the body's inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                PendingAngularVelocityChange += torque * Clock.FixedDeltaTime;
                break;
            case ForceMode.Impulse:
                PendingAngularImpulse += torque;
                break;
            case ForceMode.VelocityChange:
                PendingAngularVelocityChange += torque;
                break;
        }

        HasPendingForces = true;
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>, measured to its centre of
    /// mass: full strength at the centre, falling linearly to nothing at <paramref name="radius"/>
    /// (a radius of 0 or less reaches any distance at full strength). The upward modifier lowers
    /// the apparent centre by that many metres, so the push also lifts.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var target = WorldCenterOfMass;
        var distance = Vector3.Distance(target, explosionPosition);
        if (radius > 0f && distance > radius)
        {
            return;
        }

        var falloff = radius > 0f ? 1f - (distance / radius) : 1f;
        var from = explosionPosition - (Vector3.UnitY * upwardsModifier);
        var away = target - from;
        var direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>Moves a kinematic body to a world position over the next step, pushing what it meets.</summary>
    public void MovePosition(Vector3 position)
    {
        if (Body is { } body)
        {
            body.MoveTarget = position;
        }
        else
        {
            Position = position;
        }
    }

    /// <summary>Stops the body and clears forces waiting for the next step.</summary>
    public void ResetMotion()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        ClearPendingForces();
    }

    /// <summary>Copies what the physics step reads every time onto the body, which it reaches without this component.</summary>
    internal void SyncBody()
    {
        if (Body is { } body)
        {
            body.Motion = new MotionSettings(_isKinematic, _useGravity, _drag, _angularDrag, _maxAngularVelocity);
            body.HasPendingForces = _hasPendingForces;
        }
    }

    internal void ClearPendingForces()
    {
        PendingForce = Vector3.Zero;
        PendingTorque = Vector3.Zero;
        PendingVelocityChange = Vector3.Zero;
        PendingAngularVelocityChange = Vector3.Zero;
        PendingAngularImpulse = Vector3.Zero;
        HasPendingForces = false;
    }

    protected internal override void OnEnable() => Runtime.Physics.Register(this);

    protected internal override void OnDisable() => Runtime.Physics.Unregister(this);
}
