using System.Numerics;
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

    public void BeforeStep(IReadOnlyList<PhysicsBody> bodies, float dt)
    {
        // Gravity goes in here rather than through the solver, which would apply it a step late.
        var gravityStep = Gravity * dt;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsFrozen)
            {
                continue;
            }

            if (body.Transform.PoseVersion != body.SyncedVersion)
            {
                body.PickUpTransform();
            }

            if (body.Rigidbody is not { } rb || !IsSound(body, "before the step"))
            {
                continue;
            }

            if (rb.IsKinematic)
            {
                BeforeKinematicStep(body, rb, dt);
                continue;
            }

            var velocity = body.Jitter.Velocity.ToNumerics();
            var angularVelocity = body.Jitter.AngularVelocity.ToNumerics();
            if (rb.HasPendingForces)
            {
                velocity += (rb.PendingForce * (dt / rb.Mass)) + rb.PendingVelocityChange;
                angularVelocity += body.ToAngularVelocityChange((rb.PendingTorque * dt) + rb.PendingAngularImpulse)
                    + rb.PendingAngularVelocityChange;
                rb.ClearPendingForces();
            }

            if (rb.UseGravity)
            {
                velocity += gravityStep;
            }

            if (rb.Drag > 0f)
            {
                velocity /= 1f + (rb.Drag * dt);
            }

            if (rb.AngularDrag > 0f)
            {
                angularVelocity /= 1f + (rb.AngularDrag * dt);
            }

            body.Jitter.Velocity = ClampLength(velocity, MaxLinearSpeed).ToJitter();
            body.Jitter.AngularVelocity = ClampLength(angularVelocity, rb.MaxAngularVelocity).ToJitter();
        }
    }

    public void AfterStep(IReadOnlyList<PhysicsBody> bodies)
    {
        // The list runs parents before children, so a child body is written after its parent moved it.
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsMoving || !IsSound(body, "after the step"))
            {
                continue;
            }

            var jitter = body.Jitter;
            if (body.IsDynamic)
            {
                // Only a body over the limit is written: the setter costs more than the check.
                var speedSquared = jitter.Data.Velocity.LengthSquared();
                if (speedSquared > MaxLinearSpeed * MaxLinearSpeed)
                {
                    jitter.Velocity = ClampLength(jitter.Velocity.ToNumerics(), MaxLinearSpeed).ToJitter();
                }

                body.WriteTransform();
            }
            else if (!jitter.Velocity.Equals(JVector.Zero) || !jitter.AngularVelocity.Equals(JVector.Zero))
            {
                body.WriteTransform();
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
    private bool IsSound(PhysicsBody body, string when)
    {
        ref var data = ref body.Jitter.Data;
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
