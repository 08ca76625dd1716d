using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// A crossbow bolt: driven forward and a little upward, it wounds the fighter's body, dies on
/// anything else, and is stopped dead by the fighter's weapon.
/// </summary>
public class CrossbowArrow : Component, ITriggerListener
{
    public const float Damage = 500f;
    public const float Lifetime = 5f;
    public const float ParriedLifetime = 1.1f;
    public const float SparkLifetime = 1f;
    public const float DriveStrength = 2f;

    public Template? _vfx;
    public bool _isMoving = true;
    public bool _wasDamaging;

    private Rigidbody _rigid = null!;
    private Renderer? _mesh;
    private bool _isSpent;

    protected override void OnEnable() => Destroy(SceneObject, Lifetime);

    protected override void Start()
    {
        _rigid = GetComponent<Rigidbody>() ?? throw new InvalidOperationException("A crossbow bolt needs a rigid body.");
        _mesh = GetComponent<Renderer>();
    }

    protected override void FixedUpdate()
    {
        if (_isMoving)
        {
            // The direction is about 1.05 long (the root of 1 + 1/9). Scaling by the step makes
            // the added momentum about 2.1 per second, whatever the step length.
            var drive = Transform.Forward + (Transform.Up / 3f);
            _rigid.AddForce(DriveStrength * Clock.FixedDeltaTime * drive, ForceMode.Impulse);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        // Gone at its first collider: the bolt stays until the frame's end, and other colliders
        // it overlaps in the same step (a second limb) or in the frame's later steps must not
        // hurt through it again.
        if (_wasDamaging || _isSpent)
        {
            return;
        }

        var target = other.SceneObject;
        if (target.CompareTag(FightNames.Player))
        {
            if (target.GetComponent<UnbreakableBodyPart>() is { } limb)
            {
                limb._target.GetComponent<Player>()?.TakeDamage(Damage);
            }

            Spend();
            return;
        }

        if (target.CompareTag(FightNames.PlayerWeapon))
        {
            _isMoving = false;
            if (_vfx is not null)
            {
                Destroy(Instantiate(_vfx, Transform.Position), SparkLifetime);
            }

            if (_mesh is not null)
            {
                _mesh.Visible = false;
            }

            Destroy(SceneObject, ParriedLifetime);
            _wasDamaging = true;
            return;
        }

        Spend();
    }

    private void Spend()
    {
        _isSpent = true;
        _isMoving = false;
        Destroy(SceneObject);
    }
}
