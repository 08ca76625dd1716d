using Ragblade.Engine.Audio;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// A limb of an enemy: turns contacts into damage for its enemy and comes off when its own health
/// runs out. The trunk ("spine") breaks but stays attached; the head's break is a head hit.
/// </summary>
public class BreakableBodyPart : Component, ICollisionListener, IJointBreakListener
{
    /// <summary>
    /// A contact must exceed this to hurt, and the ground factor is applied before the test: 700 on
    /// the ground becomes 840 and counts, while 700 against another object does not.
    /// </summary>
    public const float ImpactThreshold = 800f;
    public const float GroundFactor = 1.2f;
    public const float HeadFactor = 2.25f;
    public const float JointBreakDamageDivisor = 5f;

    public Enemy _targetEntity = null!;
    public float _health = 100f;

    private ConfigurableJoint? _joint;
    private float _currenHealth;
    private bool _isBroken;
    private string _name = "";
    private WeaponSupportPart? _weaponSupportPart;
    /// <summary>
    /// Kept apart from the public _targetEntity so that OnDestroy unsubscribes from the very enemy
    /// Start subscribed to; null if Start never ran.
    /// </summary>
    private Enemy? _subscribedTo;

    public float CurrentHealth => _currenHealth;

    public bool IsBroken => _isBroken;

    /// <summary>True while the limb's joint still holds it to the body.</summary>
    public bool IsAttached => _joint is { IsDestroyed: false };

    protected override void Start()
    {
        _weaponSupportPart = GetComponent<WeaponSupportPart>();
        _joint = GetComponent<ConfigurableJoint>();
        _name = SceneObject.Name;
        _currenHealth = _health;
        _targetEntity.OnEnemyDestruction += StartDestruction;
        _subscribedTo = _targetEntity;
    }

    protected override void OnDestroy()
    {
        // Gone with its enemy, it need not leave the enemy's list (see LimpOnDeath).
        if (_subscribedTo is { IsDestroyed: false })
        {
            _subscribedTo.OnEnemyDestruction -= StartDestruction;
        }
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (_isBroken)
        {
            return;
        }

        var other = collision.OtherBody?.SceneObject ?? collision.Other;
        if (IsOwnBody(other))
        {
            return;
        }

        if (_currenHealth > 0f && !other.CompareTag(FightNames.PlayerWeapon) && !other.CompareTag(FightNames.Player))
        {
            var force = collision.ContactForce();
            if (other.CompareTag(FightNames.Ground))
            {
                force *= GroundFactor;
            }

            if (force > ImpactThreshold)
            {
                // The force itself serves as the damage, and it is passed as sharp, so a hard
                // enough impact can break the limb without a weapon.
                Strike(force, false, true);
            }
        }

        if (!_isBroken && other.CompareTag(FightNames.PlayerWeapon))
        {
            WeaponHit(other);
        }
    }

    public void OnJointBreak(ConfigurableJoint joint, float force)
    {
        _ = (joint, force);
        _isBroken = true;
        // The enemy pays a fifth of what the limb had left, so a limb torn off at 100 health costs
        // it 20.
        _targetEntity.TakeDamage(_currenHealth / JointBreakDamageDivisor);
    }

    /// <summary>One hit on the limb; <paramref name="mode"/> breaks it whatever its health.</summary>
    public void Strike(float damage, bool mode, bool isSharp)
    {
        // A limb already off is past hurting: a cut head rolling on a blade is no further headshot.
        if (_isBroken)
        {
            return;
        }

        if (_targetEntity.Transform.ChildCount > 0
            && _targetEntity.Transform.GetChild(0).SceneObject.GetComponent<SoundSource>() is { } hitSound
            && Options.Instance?.IsMusicOn == true)
        {
            hitSound.Play();
        }

        if (isSharp)
        {
            if (_currenHealth < damage || mode)
            {
                var remaining = _currenHealth;
                _currenHealth = 0f;
                _weaponSupportPart?.OnHandBreak?.Invoke();
                _isBroken = true;
                if (_name != FightNames.Spine)
                {
                    DestroyJoint();
                }

                if (_name == FightNames.Head)
                {
                    _targetEntity.HeadHit(remaining);
                }

                damage = remaining;
            }
            else
            {
                _currenHealth -= damage;
            }
        }

        _targetEntity.TakeDamage(damage);
    }

    /// <summary>The enemy died: an unbroken limb other than the trunk comes loose.</summary>
    public void StartDestruction()
    {
        if (!_isBroken && _name != FightNames.Spine)
        {
            DestroyJoint();
        }
    }

    private void WeaponHit(SceneObject other)
    {
        var weapon = other.Name == FightNames.SiliconeSwordPart
            ? other.GetComponent<TargetWeapon>()?.weapon
            : other.GetComponent<PlayerWeapon>();
        if (weapon is null)
        {
            return;
        }

        // Must come before Strike, because slow motion starts only while the enemy has health
        // left; afterwards a killing blow would not trigger it.
        _targetEntity.TakeHeroHit(weapon.weaponEnd?.Position ?? weapon.Transform.Position);
        if ((_name == FightNames.Spine || _name == FightNames.Head) && _currenHealth <= 0f)
        {
            // A trunk or head spent without breaking kills at the next touch of the weapon.
            _targetEntity.Die();
        }

        var hit = weapon.Hit();
        Strike(_name == FightNames.Head ? hit * HeadFactor : hit, false, weapon.isSharp);
        _targetEntity.ShowBlood(Transform.Position);
    }

    private bool IsOwnBody(SceneObject other)
    {
        if (other.GetComponent<BreakableBodyPart>() is { } part && part._targetEntity == _targetEntity)
        {
            return true;
        }

        return other.CompareTag(FightNames.EnemyWeapon)
            && other.GetComponent<Weapon>() is { } weapon
            && weapon.owner == _targetEntity;
    }

    private void DestroyJoint()
    {
        if (_joint is { IsDestroyed: false })
        {
            Destroy(_joint);
        }
    }
}
