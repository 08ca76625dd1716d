using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>The tutorial hand; switched on by the tap to start.</summary>
public class Tutorial : Component
{
}
