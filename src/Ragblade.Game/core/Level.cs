using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>The root of every level template: its number, its fighter, spawn point and entities.</summary>
public sealed class Level : Component
{
    public int levelNumber;
    public Player? player;
    public Transform playerPosition = null!;
    public Transform entityContainer = null!;

    /// <summary>The unseen walls' and the ceiling's places, in the level's own space: the picture stays inside them.</summary>
    public float left = float.NegativeInfinity;
    public float right = float.PositiveInfinity;
    public float top = float.PositiveInfinity;

    protected override void OnEnable() => Player.OnPositionUpdate?.Invoke(playerPosition.Position);
}
