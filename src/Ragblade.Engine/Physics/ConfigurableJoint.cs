using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Physics;

/// <summary>
/// Holds its object's rigid body to <see cref="ConnectedBody"/> (or to the world) at
/// <see cref="Anchor"/>: the bodies share that point and may turn about it within the angular
/// limits, while the slerp drive pulls the body toward <see cref="TargetRotation"/>. The joint
/// takes hold when it is enabled (after the next step's body build) and lets go when disabled or
/// destroyed. The joined bodies do not collide unless <see cref="EnableCollision"/> is set.
/// </summary>
/// <remarks>
/// The target rotation is this body's turn relative to the pose the two bodies had when the joint
/// took hold, in joint axes (x = <see cref="Axis"/>, y = <see cref="SecondaryAxis"/>, z their
/// cross product). Its four components may be any numbers: the drive aims at the normalised
/// quaternion, and an all-zero one counts as no turn. When both bodies may only turn about z,
/// the drive aims at the part of the target that turns about z.
/// </remarks>
public sealed class ConfigurableJoint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private Vector3 _secondaryAxis = Vector3.UnitY;
    private JointMotion _linearMotion = JointMotion.Locked;
    private JointMotion _angularXMotion = JointMotion.Free;
    private JointMotion _angularYZMotion = JointMotion.Free;
    private float _lowAngularXLimit = -180f;
    private float _highAngularXLimit = 180f;
    private float _angularYZLimit = 180f;
    private Quaternion _targetRotation = Quaternion.Identity;
    private JointDrive _slerpDrive;
    private float _breakForce = float.PositiveInfinity;
    private float _breakTorque = float.PositiveInfinity;
    private bool _enableCollision;

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set => Rebuild(ref _connectedBody, value);
    }

    /// <summary>The joined point, in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set => Rebuild(ref _anchor, value);
    }

    /// <summary>The joint's x axis in this object's local space: twist limits turn about it.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set => Rebuild(ref _axis, value);
    }

    public Vector3 SecondaryAxis
    {
        get => _secondaryAxis;
        set => Rebuild(ref _secondaryAxis, value);
    }

    /// <summary>
    /// Locked (the default) holds the bodies at the shared point; Free lets them move apart, so
    /// only the turn is driven and limited, e.g. a pelvis kept upright against the world.
    /// </summary>
    public JointMotion LinearMotion
    {
        get => _linearMotion;
        set => Rebuild(ref _linearMotion, value);
    }

    public JointMotion AngularXMotion
    {
        get => _angularXMotion;
        set => Rebuild(ref _angularXMotion, value);
    }

    /// <summary>Swing away from the joint's x axis, limited by a cone of <see cref="AngularYZLimit"/>.</summary>
    public JointMotion AngularYZMotion
    {
        get => _angularYZMotion;
        set => Rebuild(ref _angularYZMotion, value);
    }

    /// <summary>Degrees of twist about the joint's x axis, lowest allowed.</summary>
    public float LowAngularXLimit
    {
        get => _lowAngularXLimit;
        set => Rebuild(ref _lowAngularXLimit, value);
    }

    public float HighAngularXLimit
    {
        get => _highAngularXLimit;
        set => Rebuild(ref _highAngularXLimit, value);
    }

    /// <summary>Half-angle of the swing cone, in degrees.</summary>
    public float AngularYZLimit
    {
        get => _angularYZLimit;
        set => Rebuild(ref _angularYZLimit, value);
    }

    /// <summary>Where the drive pulls the body; raw components allowed (see the remarks).</summary>
    public Quaternion TargetRotation
    {
        get => _targetRotation;
        set
        {
            if (ChangedField.Set(ref _targetRotation, value))
            {
                Link?.ApplyTarget(this);
            }
        }
    }

    public JointDrive SlerpDrive
    {
        get => _slerpDrive;
        set
        {
            if (ChangedField.Set(ref _slerpDrive, value))
            {
                Link?.ApplyDrive(this);
            }
        }
    }

    /// <summary>Newtons of load on the shared point beyond which the joint breaks.</summary>
    public float BreakForce
    {
        get => _breakForce;
        set => _breakForce = value;
    }

    /// <summary>Newton-metres of load on the turn beyond which the joint breaks.</summary>
    public float BreakTorque
    {
        get => _breakTorque;
        set => _breakTorque = value;
    }

    public bool EnableCollision
    {
        get => _enableCollision;
        set => Rebuild(ref _enableCollision, value);
    }

    /// <summary>True once load has broken the joint; it is then destroyed at the frame's end.</summary>
    public bool IsBroken { get; internal set; }

    /// <summary>True while the joint holds its bodies together in the solver.</summary>
    public bool IsHolding => Link is not null;

    /// <summary>
    /// The load on the shared point during the last step, in newtons; measured only while
    /// <see cref="BreakForce"/> or <see cref="BreakTorque"/> is finite.
    /// </summary>
    public float CurrentForce => Link?.LastForce ?? 0f;

    public float CurrentTorque => Link?.LastTorque ?? 0f;

    internal JointLink? Link { get; set; }

    /// <summary>The relative turn of the two bodies when the joint first took hold, and with which body.</summary>
    internal (Quaternion Rotation, Rigidbody? Connected)? Rest { get; set; }

    internal bool Registered { get; set; }

    internal bool Breakable => float.IsFinite(_breakForce) || float.IsFinite(_breakTorque);

    /// <summary>The normalised target; an all-zero quaternion counts as no turn.</summary>
    internal Quaternion NormalizedTarget
    {
        get
        {
            var lengthSquared = _targetRotation.LengthSquared();
            return lengthSquared > 1e-12f && float.IsFinite(lengthSquared)
                ? Quaternion.Normalize(_targetRotation)
                : Quaternion.Identity;
        }
    }

    protected internal override void OnEnable() => Runtime.Physics.Register(this);

    protected internal override void OnDisable() => Runtime.Physics.Unregister(this);

    private void Rebuild<T>(ref T field, T value)
    {
        if (ChangedField.Set(ref field, value) && Registered)
        {
            Runtime.Physics.RebuildJoint(this);
        }
    }
}
