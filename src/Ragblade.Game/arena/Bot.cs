using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// An arena opponent with no mind of its own: its weapon homes in on the fighter's pelvis, its
/// pelvis is pulled after the weapon and its spine bends toward the weapon's heading. It starts
/// before the arena creates the fighter, so it hears that fighter's creation.
/// </summary>
[RunOrder(-150)]
public class Bot : DamagingEntity
{
    public Transform sword = null!;
    public Rigidbody body = null!;
    public ConfigurableJoint spine = null!;
    public SwordAlignment botSword = null!;
    public float mod1 = 7500f;
    public Vector3 _currentDirection;

    private SceneObject? _player;
    private BotWeapon _botWeapon = null!;
    private bool _isGameStarted;

    public Bot() => _isAlive = true;

    /// <summary>The fighter's pelvis this bot homes in on; none before the fighter exists.</summary>
    public SceneObject? Target => _player;

    public bool IsGameStarted => _isGameStarted;

    public BotWeapon Weapon => _botWeapon;

    protected override void Start()
    {
        base.Start();
        _botWeapon = botSword.GetComponent<BotWeapon>()
            ?? throw new InvalidOperationException("The bot's weapon body carries no BotWeapon.");
        Player.OnPlayerCreating += InitializePlayer;
        GameManager.OnGameStart += StartGame;
    }

    protected override void OnDestroy()
    {
        Player.OnPlayerCreating -= InitializePlayer;
        GameManager.OnGameStart -= StartGame;
    }

    protected override void Update()
    {
        if (_currentHealth > 0f && _isGameStarted)
        {
            Move();
        }
    }

    public void InitializePlayer(Player player)
    {
        _player = player.body.SceneObject;
        _botWeapon._target = _player;
    }

    public void StartGame(bool status) => _isGameStarted = status;

    /// <summary>Alive while any health is left; a bot at exactly 0 is dead.</summary>
    public new bool IsAlive() => _currentHealth > 0f;

    public void SetDirection(Vector3 direction) => _currentDirection = direction;

    /// <summary>The pull after the weapon and the spine's bend, as the fighter's during a drag.</summary>
    public void Move()
    {
        body.AddForce(mod1 * (sword.Position - body.Transform.Position) * Clock.DeltaTime, ForceMode.Force);

        var retainedZ = Player.Normalize360(EulerAngles.FromQuaternion(spine.TargetRotation).Z);
        if (_currentDirection.Y >= 0f)
        {
            spine.TargetRotation = Player.SpineTarget(_currentDirection, retainedZ);
        }
    }

    public virtual void TakeDamage(float damage)
    {
        if (_currentHealth <= 0f)
        {
            return;
        }

        _currentHealth -= damage;
        healthBar.UpdateParams(_currentHealth, _maxHealth);
        if (_currentHealth <= 0f)
        {
            // The arena removes the bot at once; its blood stays a moment where it fell.
            ShowBlood(body.Transform.Position);
            ShowBlood(spine.Transform.Position);
            ArenaManager.OnBotDeath?.Invoke(this);
        }
    }
}
