/*
 * Turns one joint's settings into solver constraints between the connected body (or the world's
 * null body) as first body and the joint's own body as second. The constructor fixes the rest
 * pose, joint frame and limits; target and drive can be changed later without rebuilding. The
 * drive stays unmapped until ApplyDrive is called after construction. For load measurement,
 * BeginStep, AccumulateSubstep after each substep and EndStep must run in that order. Remove takes
 * the constraints out of the world again.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Physics;

/// <summary>
/// The solver constraints of one joint: a ball socket for the shared point, an angular servo for
/// the slerp drive, and a twist and a cone limit when the joint limits its turn.
/// </summary>
internal sealed class JointLink
{
    private readonly World _world;
    private readonly BallSocket? _socket;
    private readonly AngularServo _servo;
    private readonly TwistAngle? _twist;
    private readonly ConeLimit? _cone;
    private readonly Quaternion _restRelative;
    private readonly Quaternion _jointFrame;
    /// <summary>
    /// World z in the body's own axes when neither partner can turn about anything else; null
    /// otherwise.
    /// </summary>
    private readonly Vector3? _planarAxis;
    private JVector _socketImpulse;
    private JVector _servoImpulse;
    private float _limitImpulse;

    public JointLink(World world, ConfigurableJoint joint, PhysicsBody body, PhysicsBody? connected)
    {
        _world = world;
        Joint = joint;
        Body = body;
        Connected = connected;
        var body1 = connected?.Jitter ?? world.NullBody;
        var body2 = body.Jitter;

        var rotation = body.Transform.Rotation;
        var connectedRotation = connected?.Transform.Rotation ?? Quaternion.Identity;

        // The rest pose survives a rebuild (a changed limit or centre of mass); a new partner resets it.
        if (joint.Rest is not { } rest || rest.Connected != joint.ConnectedBody)
        {
            // The body's rotation as seen from its partner; with no partner the identity stands
            // in, so it is the world rotation.
            rest = (Quaternion.Normalize(Quaternion.Conjugate(connectedRotation) * rotation), joint.ConnectedBody);
            joint.Rest = rest;
        }

        _restRelative = rest.Rotation;
        _jointFrame = JointFrame(joint.Axis, joint.SecondaryAxis);
        if (body.TurnsOnlyAboutZ && (connected?.TurnsOnlyAboutZ ?? true))
        {
            _planarAxis = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Quaternion.Conjugate(rotation)));
        }

        var worldAnchor = body.Transform.TransformPoint(joint.Anchor);
        // With free linear motion there is no socket, so only the servo and limits act and
        // LastForce stays 0.
        if (joint.LinearMotion != JointMotion.Free)
        {
            _socket = world.CreateConstraint<BallSocket>(body1, body2);
            _socket.Initialize(worldAnchor.ToJitter());
        }

        _servo = world.CreateConstraint<AngularServo>(body1, body2);
        _servo.Initialize(_restRelative.ToJitter());

        // Both limits measure from the x axis as it points now, at construction, not from the
        // stored rest pose.
        var worldAxis = Vector3.Normalize(Vector3.Transform(Vector3.Transform(Vector3.UnitX, _jointFrame), rotation)).ToJitter();
        if (joint.AngularXMotion != JointMotion.Free)
        {
            // Locked is a limit of zero width: 0 to 0 degrees.
            var (low, high) = joint.AngularXMotion == JointMotion.Locked
                ? (0f, 0f)
                : (joint.LowAngularXLimit, joint.HighAngularXLimit);
            _twist = world.CreateConstraint<TwistAngle>(body1, body2);
            _twist.Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(low, high));
        }

        // A body held to the x-y plane cannot swing off the z axis anyway.
        if (joint.AngularYZMotion != JointMotion.Free && _planarAxis is null)
        {
            var angle = joint.AngularYZMotion == JointMotion.Locked ? 0f : joint.AngularYZLimit;
            _cone = world.CreateConstraint<ConeLimit>(body1, body2);
            _cone.Initialize(worldAxis, AngularLimit.FromDegree(0f, angle));
        }

        // Must come last, since it reads the rest pose, joint frame and planar axis and writes to
        // the servo.
        ApplyTarget(joint);
    }

    public ConfigurableJoint Joint { get; }

    public PhysicsBody Body { get; }

    public PhysicsBody? Connected { get; }

    public float LastForce { get; private set; }

    public float LastTorque { get; private set; }

    public bool IsValid => _socket?.IsValid ?? _servo.IsValid;

    public void ApplyTarget(ConfigurableJoint joint)
    {
        // Conjugating by the joint frame re-expresses the target in the body's local axes: with x
        // mapped to local y, a 30 degree turn about joint x becomes 30 degrees about local y.
        var turn = _jointFrame * joint.NormalizedTarget * Quaternion.Conjugate(_jointFrame);
        if (_planarAxis is { } axis)
        {
            // Turns about other axes are out of reach for planar bodies, so the servo would strain
            // against them forever.
            turn = TwistAbout(turn, axis);
        }

        // The turn is applied on the right, in the body's own axes, after the rest pose; an
        // identity target therefore holds the rest pose.
        _servo.TargetRelativeOrientation = Quaternion.Normalize(_restRelative * turn).ToJitter();
    }

    /// <summary>Maps spring and damper onto the servo's softness and bias for this step length.</summary>
    public void ApplyDrive(ConfigurableJoint joint) => ApplyDrive(joint.SlerpDrive, _world.SubstepCount, StepLength);

    public void ApplyDrive(JointDrive drive, int substeps, float stepLength)
    {
        // With no step length yet the division below has no meaning, so the servo stays off until
        // a length is known.
        if (!drive.IsActive || stepLength <= 0f)
        {
            _servo.IsEnabled = false;
            return;
        }

        var substepLength = stepLength / substeps;
        // Implicit spring and damper: spring 100, damper 10, step 0.02 s and 4 substeps give 10 +
        // 0.005 * 100 = 10.5, so softness is about 0.095 and bias 2 * 100 * 0.02 / 10.5, about
        // 0.38.
        var denominator = drive.PositionDamper + (substepLength * drive.PositionSpring);
        _servo.Softness = 1f / denominator;

        // The servo works on half the angle error, hence the factor 2.
        _servo.Bias = 2f * drive.PositionSpring * stepLength / denominator;
        _servo.MaximumTorque = drive.MaximumForce;
        _servo.IsEnabled = true;
    }

    public float StepLength { get; set; }

    public void BeginStep()
    {
        _socketImpulse = JVector.Zero;
        _servoImpulse = JVector.Zero;
        _limitImpulse = 0f;
    }

    /// <summary>Adds one substep's impulses: the solver only keeps the last substep's.</summary>
    public void AccumulateSubstep()
    {
        if (_socket is not null)
        {
            _socketImpulse += _socket.Impulse;
        }

        // A disabled servo is skipped so that an impulse left from earlier is not counted as load.
        if (_servo.IsEnabled)
        {
            _servoImpulse += _servo.Impulse;
        }

        // Magnitudes are summed, so twist and cone loads of opposite sign do not cancel.
        _limitImpulse += MathF.Abs(_twist?.Impulse ?? 0f) + MathF.Abs(_cone?.Impulse ?? 0f);
    }

    public void EndStep(float stepLength)
    {
        // Impulse over time is force: 2 N·s gathered over a 0.02 s step reads as 100 N.
        LastForce = _socketImpulse.Length() / stepLength;
        LastTorque = (_servoImpulse.Length() + _limitImpulse) / stepLength;
    }

    public void Remove()
    {
        RemoveConstraint(_socket);
        RemoveConstraint(_servo);
        RemoveConstraint(_twist);
        RemoveConstraint(_cone);
    }

    private void RemoveConstraint(Constraint? constraint)
    {
        // Absent constraints and those the world has already dropped are passed over.
        if (constraint is { IsValid: true })
        {
            _world.Remove(constraint);
        }
    }

    private static Quaternion JointFrame(Vector3 axis, Vector3 secondary)
    {
        // A zero axis has no direction to normalise.
        if (axis.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var x = Vector3.Normalize(axis);
        // Takes out the part of the secondary axis that lies along x, leaving y perpendicular: x
        // (1,0,0) with secondary (1,1,0) gives (0,1,0).
        var y = secondary - (Vector3.Dot(secondary, x) * x);
        if (y.LengthSquared() < 1e-12f)
        {
            // The secondary axis was zero or parallel to x, so a world unit axis replaces it: Y,
            // unless x lies close to Y, where the remainder would be nearly zero, then Z.
            y = MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY - (x.Y * x) : Vector3.UnitZ - (x.Z * x);
        }

        y = Vector3.Normalize(y);
        return Rotations.FromBasis(x, y, Vector3.Cross(x, y));
    }

    /// <summary>The part of a rotation that turns about <paramref name="axis"/> (a unit vector).</summary>
    private static Quaternion TwistAbout(Quaternion q, Vector3 axis)
    {
        var along = Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis);
        var twist = new Quaternion(axis * along, q.W);
        var lengthSquared = twist.LengthSquared();
        // A half turn about a perpendicular axis leaves nothing along this one, so it counts as no
        // turn.
        return lengthSquared > 1e-12f ? Quaternion.Normalize(twist) : Quaternion.Identity;
    }
}
