using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>Marks a level's spawn point (shown in editors as a green sphere of radius 0.3).</summary>
public sealed class PlayerPosition : Component
{
    public const float GizmoRadius = 0.3f;
}
