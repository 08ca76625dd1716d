using System.Collections;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Timing;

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

    private const int PushesMadeAhead = 16;

    private Transform _fan = null!;
    private readonly List<Push> _pushes = [];

    protected override void Start()
    {
        _fan = Transform.Parent ?? Transform;
        FreePush();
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
            var push = FreePush();
            push.Handle = StartRoutine(push.Begin(body), push.Handle);
        }
    }

    /// <summary>
    /// A push whose routine is over and let go, or a new one. A ragdoll's limbs all enter at once,
    /// so a fan keeps enough made ahead for one that no entry mid-play makes garbage.
    /// </summary>
    private Push FreePush()
    {
        if (_pushes.Count == 0)
        {
            for (var i = 0; i < PushesMadeAhead; i++)
            {
                _pushes.Add(new Push(this) { Handle = SpareRoutine() });
            }
        }

        foreach (var push in _pushes)
        {
            if (push.Handle is null || push.Handle.IsSpare)
            {
                return push;
            }
        }

        var more = new Push(this);
        _pushes.Add(more);
        return more;
    }

    /// <summary>One body blown along the stream each frame until it is gone or out of reach.</summary>
    private sealed class Push(Fan fan) : IEnumerator
    {
        private Rigidbody _body = null!;

        public RoutineHandle? Handle { get; set; }

        public object? Current => null;

        public Push Begin(Rigidbody body)
        {
            _body = body;
            return this;
        }

        public bool MoveNext()
        {
            var body = _body;
            if (body.IsDestroyed)
            {
                return false;
            }

            var gap = body.Transform.Position.X - fan._fan.Position.X;
            if (MathF.Abs(gap) >= fan._distance)
            {
                return false;
            }

            var nearest = MathF.Abs(gap) < NearestGap ? MathF.CopySign(NearestGap, gap) : gap;
            body.AddForce(fan._direction * fan._fan.Forward * (fan._distance / nearest) * fan.maxForce, ForceMode.Acceleration);
            return !fan.HasLeftZone(body);
        }

        public void Reset() => throw new NotSupportedException();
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
