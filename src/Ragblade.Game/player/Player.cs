/*
 * Carries the fighter through idle, flight and standing, and owns its health, its damage and its
 * defeat. A press reaches ToggleGravity(false), after which Move pulls the pelvis toward the
 * weapon each frame; the release calls ToggleGravity(true), which restores the joint drives that
 * Initialize recorded. Pose changes are broadcast through onStatusChanging, which the arm swing
 * and the alignment components follow. TakeDamage opens a short invincible window and, for a fatal
 * hit, queues AnnounceDefeat until the physics step's callbacks are done, so that GetInvincibility
 * can still cancel the loss. Initialize must run before any pose change, since it fills the joint
 * and drive fields.
 */
using System.Numerics;
using Ragblade.Engine.Audio;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Timing;

namespace Ragblade.Game;

/// <summary>
/// The root of the player's fighter: its health and damage with the stored upgrades, the pose
/// switch between the limp flying ragdoll and the standing one, the pull after the weapon during
/// a drag, and a short invincibility after each hit.
/// </summary>
public class Player : DamagingEntity
{
    /// <summary>
    /// Sent to listeners with each pose change: Move pulls only in fly, while SwordSwing swings the
    /// arms in swing and stops them in idle and fly.
    /// </summary>
    public enum PlayerState
    {
        idle = 0,
        swing = 1,
        fly = 2,
        victory = 3,
    }

    public static readonly JointDrive ZeroPelvisJointDrive = new(0f, 0f, 0f);
    public static readonly JointDrive ActiveLegsJointDrive = new(10f, 800f, 0f);

    public static Action<Player>? OnPlayerCreating;
    public static Action<PlayerState>? onStatusChanging;
    public static Action<Vector3>? OnPositionUpdate;

    public Transform sword = null!;
    public Rigidbody body = null!;
    public ConfigurableJoint spine = null!;
    public ConfigurableJoint[] legs = [];
    public SwordAlignment? playerSword;
    public float mod1 = 5500f;
    /// <summary>
    /// A unit vector or zero: PlayerControl writes the result of DragDirection here directly while
    /// the pointer is held.
    /// </summary>
    public Vector3 _currentDirection;

    private PlayerState _state;
    /// <summary>
    /// Base values taken before upgrades. UpgradePlayer computes from them, so buying a level twice
    /// in a row does not add up on top of an already upgraded stat.
    /// </summary>
    private float _initialHealth;
    private float _initialDamage;
    private Vector3 _initialPelvisPosition;
    private ConfigurableJoint _joint = null!;
    private JointDrive _initialPelvisJointDrive;
    private JointDrive _initialLegsJointDrive;
    private JointDrive _zeroPelvisJointDrive;
    private JointDrive _activeLegsJointDrive;
    private bool _isGameOver;
    private bool _isDefeatPending;
    private bool _hasWon;
    /// <summary>
    /// The delegate is kept after its first use, so a later defeat call allocates no new one.
    /// </summary>
    private Action? _announceDefeat;
    private RoutineHandle? _invincibilityRoutine;
    private readonly float _invincibilityTime = 0.2f;
    private bool _isInvincible;
    private RoutinePool<InvincibilityEnd>? _invincibilityEnds;

    public PlayerState State => _state;

    public bool IsInvincible => _isInvincible;

    public bool IsGameOver => _isGameOver;

    /// <summary>
    /// Initialize comes before OnPlayerCreating so that listeners receive a fighter whose health
    /// and damage already include the upgrades.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        _invincibilityEnds = InvincibilityEnds();
        Initialize();
        OnPlayerCreating?.Invoke(this);
        GameManager.OnGameStart += TogglePlayer;
        GameManager.OnGameOver += TogglePlayer;
        OnPositionUpdate += UpdatePosition;
        GameManager.OnLevelComplete += GetInvincibility;
    }

    /// <summary>
    /// These delegates are static and outlive the scene object; a handler left behind would be
    /// called on a destroyed fighter.
    /// </summary>
    protected override void OnDestroy()
    {
        GameManager.OnGameStart -= TogglePlayer;
        GameManager.OnGameOver -= TogglePlayer;
        OnPositionUpdate -= UpdatePosition;
        GameManager.OnLevelComplete -= GetInvincibility;
    }

    protected override void Update() => Move();

    public void Initialize()
    {
        _state = PlayerState.idle;
        _initialHealth = _maxHealth;
        _initialDamage = _damage;
        _initialPelvisPosition = body.Transform.LocalPosition;
        _joint = body.GetComponent<ConfigurableJoint>()
            ?? throw new InvalidOperationException("The fighter's pelvis has no joint.");
        _initialPelvisJointDrive = _joint.SlerpDrive;
        _initialLegsJointDrive = legs[0].SlerpDrive;
        _zeroPelvisJointDrive = ZeroPelvisJointDrive;
        _activeLegsJointDrive = ActiveLegsJointDrive;

        var saveManager = Runtime.FindWithTag(SaveManager.SaveManagerTag)?.GetComponent<SaveManager>()
            ?? throw new InvalidOperationException("No object tagged SaveManager carries a SaveManager.");
        var upgrades = saveManager.GetPlayerUpgrades();
        // Without stored upgrades both stats start at level 1, which adds nothing, and that pair
        // is saved at once.
        if (upgrades is null)
        {
            upgrades = [1, 1];
            saveManager.SavePlayerUpgrades(upgrades);
        }

        UpgradePlayer(0, upgrades[0]);
        UpgradePlayer(1, upgrades[1]);
    }

    /// <summary>The drag pull: the pelvis follows the weapon while the fighter flies.</summary>
    public void Move()
    {
        if (_state != PlayerState.fly)
        {
            return;
        }

        // The force grows with the distance to the weapon, so a far weapon pulls harder and the
        // pull fades as the pelvis arrives.
        body.AddForce(mod1 * (sword.Position - body.Transform.Position) * Clock.DeltaTime, ForceMode.Force);

        // The current twist is read back first because the new target replaces all three angles. A
        // downward drag skips the update, and the spine keeps its last bend.
        var retainedZ = Normalize360(EulerAngles.FromQuaternion(spine.TargetRotation).Z);
        if (_currentDirection.Y >= 0f)
        {
            spine.TargetRotation = SpineTarget(_currentDirection, retainedZ);
        }
    }

    /// <summary>The spine's target for a drag direction: upright for a drag straight up, bent 90° for a level one.</summary>
    public static Quaternion SpineTarget(Vector3 direction, float retainedZ) =>
        EulerAngles.ToQuaternion(MathF.Abs(direction.Y - 1f) * 90f, direction.X * 90f, retainedZ);

    public void SetDirection(Vector3 direction) => _currentDirection = direction;

    /// <summary>
    /// False starts the flight and true ends it. The state is set before listeners are told, so one
    /// that reads State sees the new value. Both legs are addressed by index, so the array needs at
    /// least two joints.
    /// </summary>
    public void ToggleGravity(bool status)
    {
        body.UseGravity = status;
        if (!status)
        {
            _state = PlayerState.fly;
            _joint.SlerpDrive = _zeroPelvisJointDrive;
            legs[0].SlerpDrive = _activeLegsJointDrive;
            legs[1].SlerpDrive = _activeLegsJointDrive;
            playerSword?.StartAlignment();
            onStatusChanging?.Invoke(PlayerState.fly);
            return;
        }

        _state = PlayerState.swing;
        RestorePose();
        onStatusChanging?.Invoke(PlayerState.swing);
    }

    /// <summary>
    /// Reached through PlayerControl when a level completes. Health is refilled to the upgraded
    /// maximum, while the win and defeat flags stay as they are.
    /// </summary>
    public void ReturnToStartPosition()
    {
        body.UseGravity = true;
        _state = PlayerState.idle;
        _currentHealth = _maxHealth;
        RestorePose();
        onStatusChanging?.Invoke(PlayerState.idle);
    }

    /// <summary>
    /// Also subscribed to the game-over event, so the false sent by AnnounceDefeat turns this
    /// fighter's own pelvis kinematic.
    /// </summary>
    public void TogglePlayer(bool isActive) => body.IsKinematic = !isActive;

    public void UpdatePosition(Vector3 position)
    {
        Transform.Position = position;
        // The pelvis drifts away from the root during flight; resetting its local position makes
        // it land with the root instead of keeping that offset.
        body.Transform.LocalPosition = _initialPelvisPosition;
    }

    public void TakeDamage(float damage)
    {
        // With health already used up, the invincibility check and the subtraction are skipped and
        // the hit goes straight to the defeat part.
        if (_currentHealth > 0f)
        {
            if (_isInvincible)
            {
                return;
            }

            _currentHealth -= damage;
            healthBar.UpdateParams(_currentHealth, _maxHealth);
            _isInvincible = true;
            // Stops an earlier countdown, which would otherwise end the new window too soon.
            StopRoutine(_invincibilityRoutine);
            // Covers a hit that arrives before Start has built the pool.
            var ends = _invincibilityEnds ??= InvincibilityEnds();
            _invincibilityRoutine = ends.Start(ends.Free().Begin());
            Options.Instance?.Vibrate(VibrationType.medium);
            if (Options.Instance?.IsMusicOn == true)
            {
                GetComponent<SoundSource>()?.Play();
            }

            // Only health below zero is fatal: a hit of 100 on 100 health leaves 0 and returns
            // here.
            if (_currentHealth >= 0f)
            {
                return;
            }
        }

        Options.Instance?.Vibrate(VibrationType.defeat);
        // Several hits can land before the queued call runs; the pending flag lets just one be
        // queued.
        if (!_isGameOver && !_isDefeatPending)
        {
            // Told once the step's every hit is in: a last kill in the same step still wins.
            _isDefeatPending = true;
            Runtime.Physics.AfterStepCallbacks(_announceDefeat ??= AnnounceDefeat);
        }
    }

    /// <summary>
    /// The level's completion (and the arena's win): no more hits, and a fatal hit of the same
    /// physics step no longer loses the fight that was won.
    /// </summary>
    public void GetInvincibility(bool mode)
    {
        _ = mode;
        // The countdown would clear _isInvincible when it ends, so it is stopped for the
        // protection to last.
        StopRoutine(_invincibilityRoutine);
        _isInvincible = true;
        _hasWon = true;
    }

    private void AnnounceDefeat()
    {
        _isDefeatPending = false;
        // Checked here and not when the hit lands, because the win may arrive between the two.
        if (_isGameOver || _hasWon)
        {
            return;
        }

        // Set before the event goes out, so listeners that read IsGameOver already see the defeat.
        _isGameOver = true;
        GameManager.OnGameOver?.Invoke(false);
    }

    // Made ahead, two as a hit right after a level's end stops one the run list still holds:
    // hits recur mid-play, where nothing may make garbage.
    private RoutinePool<InvincibilityEnd> InvincibilityEnds() => new(this, () => new InvincibilityEnd(this), madeAhead: 2);

    /// <summary>Hittable again once the invincibility time is over.</summary>
    private sealed class InvincibilityEnd(Player player) : WaitThen
    {
        private readonly WaitForSeconds _wait = new(player._invincibilityTime);

        protected override object Wait => _wait;

        public InvincibilityEnd Begin()
        {
            // Rewinds the wait, as a pooled instance may have run to its end before.
            Reset();
            return this;
        }

        protected override void After()
        {
            player._isInvincible = false;
            player._invincibilityRoutine = null;
        }
    }

    /// <summary>
    /// Stat 0 is health and 1 is damage; other numbers are ignored. Level 1 is the base: level 3
    /// adds 3 * 50 - 50 = 100 health, or 3 * 100 - 100 = 200 damage. A health upgrade also refills
    /// current health.
    /// </summary>
    public void UpgradePlayer(int statNumber, int value)
    {
        switch (statNumber)
        {
            case 0:
                _maxHealth = _currentHealth = _initialHealth + ((value * 50) - 50);
                break;
            case 1:
                _damage = _initialDamage + ((value * 100) - 100);

                // The weapons keep a copy: a damage bought on the main screen must count in the fight that follows it.
                foreach (var weapon in SceneObject.GetComponentsInChildren<PlayerWeapon>(includeInactive: true))
                {
                    weapon.TakeOwnersDamage();
                }

                foreach (var part in SceneObject.GetComponentsInChildren<TargetWeapon>(includeInactive: true))
                {
                    part.TakeOwnersDamage();
                }

                break;
            default:
                break;
        }
    }

    /// <summary>
    /// Both legs get the drive recorded from the first one.
    /// </summary>
    private void RestorePose()
    {
        _joint.SlerpDrive = _initialPelvisJointDrive;
        legs[0].SlerpDrive = _initialLegsJointDrive;
        legs[1].SlerpDrive = _initialLegsJointDrive;
        spine.TargetRotation = Quaternion.Identity;
    }

    /// <summary>
    /// The remainder keeps the sign of its input, hence the correction: -30 becomes 330, and 725
    /// becomes 5.
    /// </summary>
    internal static float Normalize360(float degrees)
    {
        var d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }
}
