using System.Collections;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Timing;

namespace Ragblade.Game;

/// <summary>
/// Swings a character's arms back and forth through their joints' target rotations and makes
/// the weapon light while standing and heavy while flying. On the player's fighter it follows
/// the fighter's state; elsewhere it swings from the start.
/// </summary>
public class SwordSwing : Component
{
    public const float StandingWeaponMass = 0.5f;
    public const float FlyingWeaponMass = 3f;

    public ConfigurableJoint? _handLeft;
    public ConfigurableJoint? _handRight;
    public bool _isPlayer;
    public float _animationTime = 0.6f;
    public float _moveAmplification = 1f;
    public Rigidbody? _weapon;
    public float _maxRotation = -1.8f;
    public float _minRotation = 0.2f;

    public RoutineHandle? strokeRoutine;

    private float _animationStep;
    private bool _isActive = true;
    private readonly List<Stroke> _strokes = [];

    private const int StrokesMadeAhead = 3;

    public bool IsActive => _isActive;

    protected override void Start()
    {
        // A stroke hands over to the next while it still runs, and a stop and restart in one
        // frame leaves a handle the run list still holds: three strokes cover both mid-play.
        while (_strokes.Count < StrokesMadeAhead)
        {
            _strokes.Add(new Stroke(this) { Handle = SpareRoutine() });
        }

        if (_isPlayer)
        {
            Player.onStatusChanging += ChangeState;
        }
        else
        {
            strokeRoutine = StartStroke(LeftX, true);
        }
    }

    protected override void OnDestroy()
    {
        if (_isPlayer)
        {
            Player.onStatusChanging -= ChangeState;
        }
    }

    private float LeftX => _handLeft?.TargetRotation.X ?? 0f;

    public void ChangeState(Player.PlayerState state)
    {
        switch (state)
        {
            case Player.PlayerState.idle:
                _isActive = true;
                SetWeaponMass(StandingWeaponMass);
                StopStroke();
                break;
            case Player.PlayerState.swing:
                _isActive = true;
                SetWeaponMass(StandingWeaponMass);
                strokeRoutine ??= StartStroke(LeftX, true);
                break;
            case Player.PlayerState.fly:
                _isActive = false;
                SetWeaponMass(FlyingWeaponMass);
                StopStroke();
                break;
            default:
                break;
        }
    }

    public void DisableSwing()
    {
        _isActive = false;
        StopRoutine(strokeRoutine);
    }

    public void EnableSwing()
    {
        _isActive = true;
        strokeRoutine = StartStroke(LeftX, true);
    }

    /// <summary>
    /// Starts a stroke where a new routine would start, on a stroke and handle left over from an
    /// earlier one when those are done: swords swing all level long and should make no garbage.
    /// </summary>
    private RoutineHandle StartStroke(float from, bool direction)
    {
        var slot = 0;
        while (slot < _strokes.Count && _strokes[slot].Handle is { IsSpare: false })
        {
            slot++;
        }

        if (slot == _strokes.Count)
        {
            _strokes.Add(new Stroke(this));
        }

        var stroke = _strokes[slot];
        stroke.Handle = StartRoutine(stroke.Begin(from, direction), stroke.Handle);
        return stroke.Handle;
    }

    /// <summary>One stroke of the arms from one end to the other; at its end the next stroke starts back.</summary>
    private sealed class Stroke(SwordSwing sword) : IEnumerator
    {
        private float _from;
        private float _to;
        private bool _direction;
        private bool _begun;

        public RoutineHandle? Handle { get; set; }

        public object? Current => null;

        public Stroke Begin(float from, bool direction)
        {
            _from = from;
            _direction = direction;
            _begun = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!_begun)
            {
                _begun = true;
                _to = sword._moveAmplification * (_direction ? sword._maxRotation : sword._minRotation);
                sword._animationStep = 0f;
            }

            if (!sword._isActive)
            {
                return false;
            }

            var hand = sword._handLeft;
            if (sword._animationStep >= 1f)
            {
                if (hand is not null)
                {
                    sword.strokeRoutine = sword.StartStroke(sword.LeftX, !_direction);
                }

                return false;
            }

            if (hand is null)
            {
                sword._isActive = false;
                return false;
            }

            var t = Math.Clamp(sword._animationStep, 0f, 1f);
            hand.TargetRotation = hand.TargetRotation with { X = _from + (t * (_to - _from)) };
            if (sword._handRight is not null)
            {
                sword._handRight.TargetRotation = sword._handRight.TargetRotation with { X = _to + (t * (_from - _to)) };
            }

            sword._animationStep += sword.Clock.StepThisFrame / sword._animationTime;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void StopStroke()
    {
        StopRoutine(strokeRoutine);
        strokeRoutine = null;
    }

    private void SetWeaponMass(float mass)
    {
        if (_weapon is not null)
        {
            _weapon.Mass = mass;
        }
    }
}
