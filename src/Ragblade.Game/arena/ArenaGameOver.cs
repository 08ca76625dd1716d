using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>The arena's game-over screen: its button goes back to the level scene.</summary>
public sealed class ArenaGameOver : Component
{
    public void Continue() => Runtime.LoadScene(SceneNames.Main);
}
