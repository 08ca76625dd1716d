using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// The fighter's pose once its level is won, struck through its joint targets alone: the trunk
/// leans back, chest out. It never enters a state of its own and never touches the control; the
/// next fighter stands as usual. Part of the fight, so it plays the same with a window or without.
/// </summary>
public sealed class VictoryPose : Component
{
    /// <summary>How far the trunk leans back at the height of the pose, in degrees.</summary>
    public const float Lean = 14f;

    /// <summary>Game seconds the pose takes to come in.</summary>
    public const float EaseIn = 0.12f;

    private Player? _player;
    private GameManager? _game;
    private float _held;

    /// <summary>How far into the pose the fighter is, 0 to 1.</summary>
    public float Amount => Math.Clamp(_held / EaseIn, 0f, 1f);

    protected override void Start()
    {
        _player = GetComponent<Player>();
        _game = Runtime.FindObjectOfType<GameManager>();
    }

    protected override void FixedUpdate()
    {
        if (_player?.spine is not { } spine || _game is null || !_game.IsLevelComplete || _player.IsGameOver)
        {
            _held = 0f;
            return;
        }

        _held += Clock.FixedDeltaTime;
        spine.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Amount * Lean * MathF.PI / 180f);
    }
}
