using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>The root of the player's fighter: registers itself when it starts and follows level spawn points.</summary>
public class Player : Component
{
    public enum PlayerState
    {
        idle = 0,
        swing = 1,
        fly = 2,
        victory = 3,
    }

    public static Action<Player>? OnPlayerCreating;
    public static Action<PlayerState>? onStatusChanging;
    public static Action<Vector3>? OnPositionUpdate;

    protected override void Start()
    {
        OnPlayerCreating?.Invoke(this);
        OnPositionUpdate += UpdatePosition;
    }

    protected override void OnDestroy() => OnPositionUpdate -= UpdatePosition;

    /// <summary>Places the fighter's root at a world position.</summary>
    public void UpdatePosition(Vector3 position) => Transform.Position = position;
}
