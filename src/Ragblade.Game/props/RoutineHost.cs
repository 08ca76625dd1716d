using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>Carries a routine on an object that outlives the component that started it.</summary>
public sealed class RoutineHost : Component
{
}
