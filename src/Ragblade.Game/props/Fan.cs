using System.Collections;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// The air stream of a fan: every body that enters the trigger is blown away along the fan's
/// forward axis, harder the closer it is along x, until it is out of reach.
/// </summary>
public class Fan : Component, ITriggerListener
{
    /// <summary>Closest x gap the push is worked out for: right at the fan the push would have no bound.</summary>
    public const float NearestGap = 0.25f;

    public float maxForce = 10f;
    public float _distance = 4.5f;
    public float _direction = 1f;

    private Transform _fan = null!;

    protected override void Start()
    {
        _fan = Transform.Parent ?? Transform;
        var roll = Normalize360(_fan.EulerAnglesDegrees.Z);
        if (roll > 90f && roll < 270f)
        {
            _direction = -1f;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Rigidbody>() is { } body && !other.SceneObject.CompareTag(FightNames.PlayerWeapon))
        {
            StartRoutine(Push(body));
        }
    }

    public IEnumerator Push(Rigidbody body)
    {
        while (!body.IsDestroyed)
        {
            var gap = body.Transform.Position.X - _fan.Position.X;
            if (MathF.Abs(gap) >= _distance)
            {
                yield break;
            }

            var nearest = MathF.Abs(gap) < NearestGap ? MathF.CopySign(NearestGap, gap) : gap;
            body.AddForce(_direction * _fan.Forward * (_distance / nearest) * maxForce, ForceMode.Acceleration);
            if (HasLeftZone(body))
            {
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>
    /// Out of a tilted fan's reach: beyond the stream's length along x and its rise along y. An
    /// untilted fan has no rise, so only the x reach above ends its pushes.
    /// </summary>
    private bool HasLeftZone(Rigidbody body)
    {
        var tilt = _fan.EulerAnglesDegrees.X * (MathF.PI / 180f);
        var reachX = _distance * MathF.Abs(MathF.Cos(tilt));
        var reachY = _distance * MathF.Abs(MathF.Sin(tilt));
        if (reachY <= 0f)
        {
            return false;
        }

        var offset = body.Transform.Position - _fan.Position;
        return MathF.Abs(offset.X) >= reachX && MathF.Abs(offset.Y) >= reachY;
    }

    private static float Normalize360(float degrees)
    {
        var d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }
}
