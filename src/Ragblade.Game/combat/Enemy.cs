using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>An enemy fighter; the level is complete when every one of them is defeated.</summary>
public class Enemy : Component
{
}
