using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>A prop that breaks when something hits it hard enough.</summary>
public abstract class Obstacle : Component
{
    protected float _forceToDestroy;

    /// <summary>The contact force that breaks the prop; set by the scene.</summary>
    public float ForceToDestroy
    {
        get => _forceToDestroy;
        set => _forceToDestroy = value;
    }
}
