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

    public bool IsActive => _isActive;

    protected override void Start()
    {
        if (_isPlayer)
        {
            Player.onStatusChanging += ChangeState;
        }
        else
        {
            strokeRoutine = StartRoutine(Move(LeftX, true));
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
                strokeRoutine ??= StartRoutine(Move(LeftX, true));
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
        strokeRoutine = StartRoutine(Move(LeftX, true));
    }

    public IEnumerator Move(float from, bool direction)
    {
        var to = _moveAmplification * (direction ? _maxRotation : _minRotation);
        _animationStep = 0f;
        while (_isActive)
        {
            if (_animationStep >= 1f)
            {
                if (_handLeft is not null)
                {
                    strokeRoutine = StartRoutine(Move(LeftX, !direction));
                }

                yield break;
            }

            if (_handLeft is null)
            {
                _isActive = false;
                yield break;
            }

            var t = Math.Clamp(_animationStep, 0f, 1f);
            _handLeft.TargetRotation = _handLeft.TargetRotation with { X = from + (t * (to - from)) };
            if (_handRight is not null)
            {
                _handRight.TargetRotation = _handRight.TargetRotation with { X = to + (t * (from - to)) };
            }

            _animationStep += Clock.FixedDeltaTime / _animationTime;
            yield return null;
        }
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
