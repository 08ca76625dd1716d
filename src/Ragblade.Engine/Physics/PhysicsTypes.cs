using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next step: depends on mass and step length.</summary>
    Force,

    /// <summary>Metres per second squared over the next step: ignores mass.</summary>
    Acceleration,

    /// <summary>Newton-seconds, all at once: depends on mass.</summary>
    Impulse,

    /// <summary>Metres per second, all at once: ignores mass.</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move along or turn about.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,

    /// <summary>Moves in the x-y plane and turns about z only: the side-view game's usual setting.</summary>
    PlaneXY = FreezePositionZ | FreezeRotationX | FreezeRotationY,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a joint lets its body turn about an axis, within limits, or not at all.</summary>
public enum JointMotion
{
    Free,
    Limited,
    Locked,
}

/// <summary>
/// The slerp drive of a joint: a spring toward the target rotation, a damper on the relative
/// turn rate and a cap on the torque. A maximum force of 0 means no drive at all.
/// </summary>
public readonly record struct JointDrive(float PositionSpring, float PositionDamper, float MaximumForce)
{
    /// <summary>No spring, no damper, no force: a limp joint.</summary>
    public static JointDrive Limp => default;

    /// <summary>True when the drive can exert any torque.</summary>
    public bool IsActive => MaximumForce > 0f && (PositionSpring > 0f || PositionDamper > 0f);
}

/// <summary>
/// One new contact between two colliders, as seen from one side. <see cref="Impulse"/> is the
/// impulse the contact gave this side's body during the whole step it began in (every substep),
/// and <see cref="StepLength"/> the length of that step: a listener may change the clock's step
/// (slow motion) before the step's later contacts are delivered.
/// </summary>
public readonly record struct Collision(
    Collider Collider,
    Collider OtherCollider,
    Vector3 Impulse,
    Vector3 Point,
    Vector3 Normal,
    float StepLength = Timing.GameClock.DefaultFixedDeltaTime)
{
    /// <summary>The scene object of the other collider.</summary>
    public SceneObject Other => OtherCollider.SceneObject;

    /// <summary>The rigid body the other collider belongs to; null for a static collider.</summary>
    public Rigidbody? OtherBody => OtherCollider.AttachedRigidbody;

    public Rigidbody? Body => Collider.AttachedRigidbody;

    /// <summary>|Ix/s| + |Iy/s| + |Iz/s|, s the length of the step the impulse was computed over.</summary>
    public float ContactForce() =>
        (MathF.Abs(Impulse.X) + MathF.Abs(Impulse.Y) + MathF.Abs(Impulse.Z)) / StepLength;
}

/// <summary>The first collider a ray met.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.SceneObject.Transform;
}

/// <summary>
/// Implemented by a component that wants to hear of new contacts of the colliders on its object
/// (or of the rigid body on its object). Called once per collider pair when the contact starts.
/// </summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>
/// Implemented by a component that wants to hear when a collider starts to overlap a trigger
/// collider: the trigger's side hears of the entering collider and the entering side of the trigger.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Implemented by a component on a joint's object; called when load breaks the joint.</summary>
public interface IJointBreakListener
{
    void OnJointBreak(ConfigurableJoint joint, float force);
}
