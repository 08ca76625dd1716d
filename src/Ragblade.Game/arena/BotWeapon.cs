using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// A bot's weapon body: flies toward the fighter's pelvis every frame, tells its bot the heading,
/// and hurts the fighter's limbs it touches while its bot is alive.
/// </summary>
public class BotWeapon : Component, ICollisionListener
{
    /// <summary>Closer than this to its target the weapon has no heading of its own and keeps its last one.</summary>
    public const float HeadingEpsilon = 0.00001f;

    public Bot owner = null!;
    public Transform? weaponEnd;
    public bool isSharp;
    public SceneObject? _target;
    public Rigidbody rigid = null!;
    public float _mod = 800f;

    private float _damage;
    private bool _isGameStarted;
    private Vector3 _direction;

    public float Damage => _damage;

    public bool IsGameStarted => _isGameStarted;

    protected override void Start()
    {
        rigid = GetComponent<Rigidbody>() ?? throw new InvalidOperationException("A bot's weapon has no rigid body.");
        _damage = owner._damage;
        GameManager.OnGameStart += StartGame;
    }

    protected override void OnDestroy() => GameManager.OnGameStart -= StartGame;

    protected override void Update()
    {
        if (_isGameStarted && owner.IsAlive())
        {
            Move();
        }
    }

    public void StartGame(bool status) => _isGameStarted = status;

    public void InitializeTarget(SceneObject target) => _target = target;

    public void Move()
    {
        if (_target is null)
        {
            return;
        }

        _direction = Heading(_target.Transform.Position - Transform.Position, _direction);
        owner._currentDirection = _direction;

        var position = Transform.Position;
        var length = position.Length();
        var away = length > 0.00001f ? position / length : Vector3.Zero;
        rigid.Velocity = away + (_direction * PlayerWeapon.DriveTime(Clock) * _mod);
        if (Transform.LocalPosition != Vector3.Zero)
        {
            Transform.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>The unit direction of <paramref name="offset"/>, or <paramref name="last"/> when the offset is too short to have one.</summary>
    public static Vector3 Heading(Vector3 offset, Vector3 last)
    {
        var length = offset.Length();
        return length > HeadingEpsilon ? offset / length : last;
    }

    public float Hit() => _damage;

    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.OtherBody?.SceneObject ?? collision.Other;
        if (!other.CompareTag(FightNames.Player)
            || other.GetComponent<UnbreakableBodyPart>() is not { } part
            || part._target.GetComponent<Player>() is not { } player)
        {
            return;
        }

        if (owner.IsAlive())
        {
            var before = player.CurrentHealth;
            player.TakeDamage(_damage);

            // Blood only where a hit landed: the fighter's safe time after a hit sheds none.
            if (player.CurrentHealth < before)
            {
                player.ShowBlood(collision.Point);
            }
        }
    }
}
