using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Physics;

/// <summary>
/// One solver body and what it stands for: a rigid body component with its colliders, or a
/// single static collider. The solver body sits at the centre of mass; the object's origin is
/// <see cref="CenterOfMass"/> away from it, in body axes.
/// </summary>
internal sealed class PhysicsBody
{
    private static readonly JSymmetricMatrix ShapelessUnitInertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f);

    private readonly List<RigidBodyShape> _shapes = [];

    public PhysicsBody(RigidBody jitter, SceneObject sceneObject, Rigidbody? rigidbody)
    {
        Jitter = jitter;
        SceneObject = sceneObject;
        Transform = sceneObject.Transform;
        Rigidbody = rigidbody;
        jitter.Tag = this;
        jitter.Damping = (0f, 0f);
        Transform.Follow(this);
    }

    public RigidBody Jitter { get; }

    /// <summary>Unique in its world, given in creation order: a ragdoll's bodies get neighbouring ids.</summary>
    public int Id { get; init; }

    public SceneObject SceneObject { get; }

    public Transform Transform { get; }

    /// <summary>Null for the body of a static collider.</summary>
    public Rigidbody? Rigidbody { get; }

    public List<Collider> Colliders { get; } = [];

    public List<ConfigurableJoint> Joints { get; } = [];

    /// <summary>Bodies a joint holds to this one, once per joint: jointed bodies never collide.</summary>
    public List<PhysicsBody> JointedWith { get; } = [];

    /// <summary>Gives this body's id and jointed bodies to its colliders' pair keys.</summary>
    public void RefreshPairKeys()
    {
        foreach (var collider in Colliders)
        {
            collider.Pair.SetBody(this);
        }
    }

    /// <summary>Offset of the centre of mass from the object's origin, in the object's axes.</summary>
    public Vector3 CenterOfMass { get; private set; }

    /// <summary>Inertia about the centre of mass for a mass of 1.</summary>
    public JSymmetricMatrix UnitInertia { get; private set; } = ShapelessUnitInertia;

    /// <summary>Set by the transform when its world pose changes; cleared when physics reads or writes it.</summary>
    public bool PoseMoved { get; set; } = true;

    /// <summary>The rigid body's motion settings, kept here by the rigid body for the step's loop.</summary>
    public MotionSettings Motion { get; set; }

    /// <summary>Set by the rigid body when forces wait for the next step.</summary>
    public bool HasPendingForces { get; set; }

    public int Depth { get; set; }

    public bool ShapesDirty { get; set; } = true;

    public bool IsFrozen { get; private set; }

    /// <summary>True when the body can never move along z: contacts must then stay in the x-y plane.</summary>
    public bool LocksDepth { get; private set; } = true;

    public bool IsDynamic => Rigidbody is not null && !Motion.IsKinematic && !IsFrozen;

    public bool IsMoving => Rigidbody is not null && !IsFrozen;

    public Vector3? MoveTarget { get; set; }

    /// <summary>A kinematic body moved last step and should stop unless moved again.</summary>
    public bool PendingStop { get; set; }

    public Vector3 Velocity
    {
        get => Jitter.Velocity.ToNumerics();
        set
        {
            if (IsMoving)
            {
                Jitter.Velocity = value.ToJitter();
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => Jitter.AngularVelocity.ToNumerics();
        set
        {
            if (IsMoving)
            {
                Jitter.AngularVelocity = value.ToJitter();
            }
        }
    }

    public void ApplyMass()
    {
        if (Rigidbody is { } rb)
        {
            var inertia = JSymmetricMatrix.Multiply(UnitInertia, rb.Mass);
            Jitter.SetMassInertia(inertia, rb.Mass);
        }
    }

    public void ApplyMotionType()
    {
        var type = Rigidbody is null || IsFrozen ? MotionType.Static
            : Rigidbody.IsKinematic ? MotionType.Kinematic
            : MotionType.Dynamic;
        if (type != MotionType.Dynamic && Jitter.MotionType != MotionType.Static)
        {
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
        }

        Jitter.MotionType = type;
        RefreshLocksDepth();
    }

    public void ApplyContinuousCollision() => Jitter.EnableCcd = Rigidbody?.ContinuousCollision ?? false;

    public void ApplyAllowedMotion()
    {
        var constraints = Rigidbody?.Constraints ?? RigidbodyConstraints.None;
        var axes = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        Jitter.AllowedMotion = axes;
        RefreshLocksDepth();
    }

    /// <summary>True for a body set up never to turn about x or y; joints then aim their drives about z.</summary>
    public bool TurnsOnlyAboutZ =>
        Rigidbody is null
        || (Rigidbody.Constraints & (RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY))
            == (RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY);

    /// <summary>Stops the body for good where its transform last was: the answer to a broken state.</summary>
    public void Freeze()
    {
        IsFrozen = true;
        MoveTarget = null;
        Jitter.Velocity = JVector.Zero;
        Jitter.AngularVelocity = JVector.Zero;
        Jitter.MotionType = MotionType.Static;
        PickUpTransform();
        RefreshLocksDepth();
    }

    /// <summary>Teleports the solver body to the transform's pose, keeping its velocity.</summary>
    public void PickUpTransform()
    {
        var rotation = Transform.Rotation;
        Jitter.Orientation = rotation.ToJitter();
        Jitter.Position = (Transform.Position + Vector3.Transform(CenterOfMass, rotation)).ToJitter();
        PoseMoved = false;
    }

    /// <summary>Moves the transform to the solver body's pose.</summary>
    public void WriteTransform() => WriteTransform(ref Jitter.Data);

    /// <summary>Moves the transform to the pose in the body's data, read once by the caller.</summary>
    public void WriteTransform(ref RigidBodyData data)
    {
        var rotation = data.Orientation.ToNumerics();
        var position = data.Position.ToNumerics() - Vector3.Transform(CenterOfMass, rotation);
        var transform = Transform;
        transform.SetPositionAndRotation(position, rotation);
        PoseMoved = false;
    }

    public Vector3 ToAngularVelocityChange(Vector3 angularImpulse) =>
        JVector.Transform(angularImpulse.ToJitter(), Jitter.Data.InverseInertiaWorld).ToNumerics();

    /// <summary>
    /// Rebuilds the solver shapes from the colliders: places each relative to the object,
    /// finds the centre of mass of the solid ones and centres the body on it.
    /// </summary>
    /// <param name="parts">The world's scratch list for a rebuild, empty on entry and on return: a collider switched on or off mid-play asks for one.</param>
    public void RebuildShapes(ShapeRegistry registry, List<(Collider Collider, RigidBodyShape Shape, Vector3 Offset, Quaternion Orientation)> parts)
    {
        ShapesDirty = false;
        foreach (var old in _shapes)
        {
            registry.Forget(old);
        }

        // One shape goes on its own: the solver's remove-all builds a lookup set each call, and
        // a crate's shell coming off as it bursts is a body's only shape.
        if (_shapes.Count == 1)
        {
            Jitter.RemoveShape(_shapes[0], MassInertiaUpdateMode.Preserve);
            _shapes.Clear();
        }
        else if (_shapes.Count > 0)
        {
            Jitter.ClearShapes(MassInertiaUpdateMode.Preserve);
            _shapes.Clear();
        }

        var bodyRotation = Transform.Rotation;
        var bodyPosition = Transform.Position;
        var toBody = Quaternion.Conjugate(bodyRotation);
        Colliders.Sort(static (a, b) => a.Id.CompareTo(b.Id));

        parts.Clear();
        foreach (var collider in Colliders)
        {
            var t = collider.Transform;
            var scale = Vector3.Abs(t.LossyScale);
            collider.RenewPair();
            var shape = collider.CreateShape(scale, out var shapeOrientation);
            var relativeRotation = Quaternion.Normalize(toBody * t.Rotation);
            var relativePosition = Vector3.Transform(t.Position - bodyPosition, toBody);
            var offset = relativePosition + Vector3.Transform(collider.Center * scale, relativeRotation);
            parts.Add((collider, shape, offset, Quaternion.Normalize(relativeRotation * shapeOrientation)));
        }

        var (centerOfMass, unitInertia) = MassProperties(parts);
        CenterOfMass = centerOfMass;
        UnitInertia = unitInertia;

        foreach (var (collider, shape, offset, orientation) in parts)
        {
            var fromCenter = offset - centerOfMass;
            RigidBodyShape placed = fromCenter.LengthSquared() < 1e-12f && IsIdentity(orientation)
                ? shape
                : new ColliderOffsetShape(collider, shape, fromCenter.ToJitter(), JMatrix.CreateFromQuaternion(orientation.ToJitter()));
            _shapes.Add(placed);
            registry.Remember(placed, collider);
        }

        // Holds no colliders or shapes past the rebuild.
        parts.Clear();

        if (_shapes.Count > 0)
        {
            Jitter.AddShapes(_shapes, MassInertiaUpdateMode.Preserve);
        }

        var surface = Colliders.Find(static c => !c.IsTriggerShape) ?? (Colliders.Count > 0 ? Colliders[0] : null);
        if (surface is not null)
        {
            Jitter.Friction = surface.Friction;
            Jitter.Restitution = surface.Bounciness;
        }

        ApplyMass();
        PickUpTransform();
    }

    public void RemoveShapes(ShapeRegistry registry)
    {
        foreach (var old in _shapes)
        {
            registry.Forget(old);
        }

        _shapes.Clear();
    }

    private static (Vector3 Center, JSymmetricMatrix UnitInertia) MassProperties(
        List<(Collider Collider, RigidBodyShape Shape, Vector3 Offset, Quaternion Orientation)> parts)
    {
        // Solid shapes carry the mass; a body of triggers only is weighed by its triggers.
        var anySolid = parts.Exists(static p => !p.Collider.IsTriggerShape);
        var totalMass = 0f;
        var weightedCenter = Vector3.Zero;
        foreach (var part in parts)
        {
            if (anySolid && part.Collider.IsTriggerShape)
            {
                continue;
            }

            part.Shape.CalculateMassInertia(out _, out var shapeCenter, out var mass);
            totalMass += mass;
            weightedCenter += (part.Offset + Vector3.Transform(shapeCenter.ToNumerics(), part.Orientation)) * mass;
        }

        if (totalMass <= 0f)
        {
            return (Vector3.Zero, ShapelessUnitInertia);
        }

        var center = weightedCenter / totalMass;
        var inertia = JSymmetricMatrix.Zero;
        foreach (var part in parts)
        {
            if (anySolid && part.Collider.IsTriggerShape)
            {
                continue;
            }

            part.Shape.CalculateMassInertia(out var own, out var shapeCenter, out var mass);
            var rotation = JMatrix.CreateFromQuaternion(part.Orientation.ToJitter());
            var turned = JSymmetricMatrix.Transform(own, rotation);
            var d = (part.Offset + Vector3.Transform(shapeCenter.ToNumerics(), part.Orientation) - center).ToJitter();
            var shift = JSymmetricMatrix.Subtract(
                JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, JVector.Dot(d, d) * mass),
                JSymmetricMatrix.Multiply(JSymmetricMatrix.Outer(d), mass));
            inertia = JSymmetricMatrix.Add(inertia, JSymmetricMatrix.Add(turned, shift));
        }

        return (center, JSymmetricMatrix.Multiply(inertia, 1f / totalMass));
    }

    private static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-6f;

    private void RefreshLocksDepth() =>
        LocksDepth = Rigidbody is null || IsFrozen || Rigidbody.IsKinematic
            || (Rigidbody.Constraints & RigidbodyConstraints.FreezePositionZ) != 0;
}

/// <summary>What the step reads of a rigid body every time, copied out of it.</summary>
internal readonly record struct MotionSettings(bool IsKinematic, bool UseGravity, float Drag, float AngularDrag, float MaxAngularVelocity);

/// <summary>Finds the collider behind a solver shape id, for contact pairs that name shapes by id.</summary>
internal sealed class ShapeRegistry
{
    private readonly Dictionary<ulong, Collider> _byShapeId = [];

    public void Remember(RigidBodyShape shape, Collider collider) => _byShapeId[shape.ShapeId] = collider;

    public void Forget(RigidBodyShape shape) => _byShapeId.Remove(shape.ShapeId);

    public Collider? Find(ulong shapeId) => _byShapeId.GetValueOrDefault(shapeId);
}
