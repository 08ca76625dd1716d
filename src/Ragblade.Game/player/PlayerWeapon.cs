using System.Numerics;
using Ragblade.Engine.Audio;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Timing;

namespace Ragblade.Game;

/// <summary>
/// The player's weapon body: flies along the drag and hands its damage to what it hits. It starts
/// after the fighter, so the damage it copies already carries the stored upgrade.
/// </summary>
[RunOrder(10)]
public class PlayerWeapon : Component, ICollisionListener
{
    public DamagingEntity owner = null!;
    public Transform? shoulder;
    public Transform? weaponEnd;
    public bool isSharp = true;
    public Rigidbody rigid = null!;
    public float _mod = 1000f;
    public SoundSource? audio;

    private float _damage;

    public float Damage => _damage;

    protected override void Start()
    {
        rigid = GetComponent<Rigidbody>() ?? throw new InvalidOperationException("The player's weapon has no rigid body.");
        TakeOwnersDamage();
        audio = GetComponent<SoundSource>();
    }

    /// <summary>Copies the owner's damage: at start, and again when an upgrade changes it.</summary>
    public void TakeOwnersDamage() => _damage = owner._damage;

    /// <summary>
    /// The frame the drive was tuned at. The drive is a velocity, so scaling it by the real frame
    /// time would fly the weapon four times slower at 240 frames a second, twice as fast at 30, and
    /// fling it through walls after a stalled frame; only the slow motion slows it.
    /// </summary>
    public const float TunedFrameTime = 1f / 60f;

    /// <summary>Game seconds of a tuned frame at this frame's speed: what the drive scales by.</summary>
    public static float DriveTime(GameClock clock) => TunedFrameTime * clock.FrameTimeScale;

    /// <summary>Sets the weapon's velocity along a unit screen direction, then puts it back onto the hand.</summary>
    public void Move(Vector3 direction)
    {
        var position = Transform.Position;
        var length = position.Length();
        var away = length > 0.00001f ? position / length : Vector3.Zero;
        rigid.Velocity = away + (direction * DriveTime(Clock) * _mod);
        if (Transform.LocalPosition != Vector3.Zero)
        {
            Transform.LocalPosition = Vector3.Zero;
        }
    }

    public float Hit()
    {
        Options.Instance?.Vibrate(VibrationType.light);
        if (audio is not null && Options.Instance?.IsMusicOn == true)
        {
            audio.Play();
        }

        return _damage;
    }

    public void OnCollisionEnter(Collision collision) => BotHit.Strike(owner, collision, _damage, Transform.Position);
}
