using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// Turns the one gesture into the fighter's motion: a press goes limp and weightless, the drag
/// drives the weapon and bends the spine, the release brings gravity and the pose back.
/// </summary>
public class PlayerControl : Component
{
    public const float MinimumDragLength = 0.00001f;

    public static Action? OnTutorialClosing;

    public PlayerWeapon sword = null!;

    private Player _player = null!;
    private Vector3 _startPoint;
    private bool _isGameStarted;
    private long _updatedFrame = -1;

    public bool IsGameStarted => _isGameStarted;

    protected override void Start()
    {
        _player = GetComponent<Player>() ?? throw new InvalidOperationException("PlayerControl needs a Player beside it.");
        GameManager.OnGameStart += ToggleGameStarting;
        GameManager.OnGameOver += ToggleGameStarting;
        GameManager.OnLevelComplete += DisableControl;
        LevelLoader.OnLevelChange += ActivateKinematic;
        OnTutorialClosing += StartControl;
    }

    protected override void OnDestroy()
    {
        GameManager.OnGameStart -= ToggleGameStarting;
        GameManager.OnGameOver -= ToggleGameStarting;
        GameManager.OnLevelComplete -= DisableControl;
        LevelLoader.OnLevelChange -= ActivateKinematic;
        OnTutorialClosing -= StartControl;
    }

    protected override void Update()
    {
        _updatedFrame = Clock.FrameCount;
        if (_isGameStarted)
        {
            ControlPlayer();
        }
    }

    public void ToggleGameStarting(bool isStart)
    {
        _isGameStarted = isStart;
        _startPoint = PointerInput.Position;
        _player.TogglePlayer(isStart);
    }

    public void StartControl()
    {
        _startPoint = PointerInput.Position;
        _player.ToggleGravity(false);

        // A tap quicker than a frame also let go already; when this frame's control has run,
        // nothing else will see that release.
        if (PointerInput.WasReleasedThisFrame && !PointerInput.IsHeld && _updatedFrame == Clock.FrameCount)
        {
            _startPoint = Vector3.Zero;
            _player.ToggleGravity(true);
        }
    }

    public void DisableControl(bool mode)
    {
        _ = mode;
        _isGameStarted = false;
        _player.ReturnToStartPosition();
    }

    public void ActivateKinematic(Level level, bool bonus)
    {
        _ = (level, bonus);
        _player.body.IsKinematic = true;
    }

    public void ControlPlayer()
    {
        if (PointerInput.WasPressedThisFrame)
        {
            _startPoint = PointerInput.Position;
            _player.ToggleGravity(false);
        }

        if (PointerInput.IsHeld)
        {
            var direction = DragDirection(_startPoint, PointerInput.Position);
            sword.Move(direction);
            _player._currentDirection = direction;
        }

        if (PointerInput.WasReleasedThisFrame)
        {
            _startPoint = Vector3.Zero;
            _player.ToggleGravity(true);
        }
    }

    /// <summary>Only the direction of a drag counts, never its length; no movement gives zero.</summary>
    public static Vector3 DragDirection(Vector3 start, Vector3 current)
    {
        var delta = current - start;
        var length = delta.Length();
        return length > MinimumDragLength ? delta / length : Vector3.Zero;
    }
}
