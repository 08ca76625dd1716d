using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>The root of every level template: its number, its fighter, spawn point and entities.</summary>
public sealed class Level : Component
{
    public int levelNumber;
    public Player? player;
    public Transform playerPosition = null!;
    public Transform entityContainer = null!;

    protected override void OnEnable() => Player.OnPositionUpdate?.Invoke(playerPosition.Position);
}
