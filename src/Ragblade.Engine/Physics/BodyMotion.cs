using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ragblade.Engine.Diagnostics;

namespace Ragblade.Engine.Physics;

/// <summary>
/// What happens to the bodies around the solver's step: before it, transforms moved by code,
/// forces, gravity, drag and speed limits; after it, the safety check and the transforms.
/// </summary>
internal sealed class BodyMotion(Log log)
{
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public float MaxLinearSpeed { get; set; } = 150f;

    public float BoundsHalfExtent { get; set; } = 5000f;

    public void BeforeStep(List<PhysicsBody> bodies, float dt)
    {
        // Gravity goes in here rather than through the solver, which would apply it a step late.
        // The loop reads the body and its solver data only; the rigid body component when forces wait.
        var gravityStep = Gravity * dt;
        var all = CollectionsMarshal.AsSpan(bodies);
        for (var i = 0; i < all.Length; i++)
        {
            Prefetch.Ahead(all, i);
            var body = all[i];
            if (body.IsFrozen)
            {
                continue;
            }

            if (body.PoseMoved)
            {
                body.PickUpTransform();
            }

            if (body.Rigidbody is not { } rb || !IsSound(body, "before the step"))
            {
                continue;
            }

            var motion = body.Motion;
            if (motion.IsKinematic)
            {
                BeforeKinematicStep(body, rb, dt);
                continue;
            }

            ref var data = ref body.Jitter.Data;
            var velocity = data.Velocity.ToNumerics();
            var angularVelocity = data.AngularVelocity.ToNumerics();
            if (body.HasPendingForces)
            {
                velocity += (rb.PendingForce * (dt / rb.Mass)) + rb.PendingVelocityChange;
                angularVelocity += body.ToAngularVelocityChange((rb.PendingTorque * dt) + rb.PendingAngularImpulse)
                    + rb.PendingAngularVelocityChange;
                rb.ClearPendingForces();
            }

            if (motion.UseGravity)
            {
                velocity += gravityStep;
            }

            if (motion.Drag > 0f)
            {
                velocity /= 1f + (motion.Drag * dt);
            }

            if (motion.AngularDrag > 0f)
            {
                angularVelocity /= 1f + (motion.AngularDrag * dt);
            }

            body.Jitter.Velocity = ClampLength(velocity, MaxLinearSpeed).ToJitter();
            body.Jitter.AngularVelocity = ClampLength(angularVelocity, motion.MaxAngularVelocity).ToJitter();
        }
    }

    public void AfterStep(List<PhysicsBody> bodies)
    {
        // The list runs parents before children, so a child body is written after its parent moved it.
        var maxSpeedSquared = MaxLinearSpeed * MaxLinearSpeed;
        var all = CollectionsMarshal.AsSpan(bodies);
        for (var i = 0; i < all.Length; i++)
        {
            Prefetch.Ahead(all, i);
            var body = all[i];
            if (body.Rigidbody is null || body.IsFrozen)
            {
                continue;
            }

            ref var data = ref body.Jitter.Data;
            if (!IsSound(body, ref data, "after the step"))
            {
                continue;
            }

            if (!body.Motion.IsKinematic)
            {
                // Only a body over the limit is written: the setter costs more than the check.
                if (data.Velocity.LengthSquared() > maxSpeedSquared)
                {
                    body.Jitter.Velocity = ClampLength(body.Jitter.Velocity.ToNumerics(), MaxLinearSpeed).ToJitter();
                    data = ref body.Jitter.Data;
                }

                body.WriteTransform(ref data);
            }
            else if (!data.Velocity.Equals(JVector.Zero) || !data.AngularVelocity.Equals(JVector.Zero))
            {
                body.WriteTransform(ref data);
            }
        }
    }

    private static void BeforeKinematicStep(PhysicsBody body, Rigidbody rb, float dt)
    {
        rb.ClearPendingForces();
        if (body.MoveTarget is { } target)
        {
            body.MoveTarget = null;
            body.Jitter.Velocity = ((target - rb.Transform.Position) / dt).ToJitter();
            body.PendingStop = true;
        }
        else if (body.PendingStop)
        {
            body.PendingStop = false;
            body.Jitter.Velocity = JVector.Zero;
        }
    }

    /// <summary>False (and the body frozen, with one error line) when its state is broken or far away.</summary>
    private bool IsSound(PhysicsBody body, string when) => IsSound(body, ref body.Jitter.Data, when);

    private bool IsSound(PhysicsBody body, ref RigidBodyData data, string when)
    {
        var finite = data.Position.IsFinite() && data.Velocity.IsFinite() && data.AngularVelocity.IsFinite()
            && data.Orientation.IsFinite();
        var bound = BoundsHalfExtent;
        var inside = finite && MathF.Abs(data.Position.X) <= bound && MathF.Abs(data.Position.Y) <= bound
            && MathF.Abs(data.Position.Z) <= bound;
        if (inside)
        {
            return true;
        }

        var reason = finite ? "left the scene's bounds" : "reached a NaN or infinite position or velocity";
        log.Error($"Physics froze '{body.SceneObject.Name}' {when}: it {reason}.");
        body.Freeze();
        return false;
    }

    private static Vector3 ClampLength(Vector3 v, float max)
    {
        var lengthSquared = v.LengthSquared();
        return lengthSquared > max * max ? v * (max / MathF.Sqrt(lengthSquared)) : v;
    }
}
