using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>Keeps one screen-edge arrow per enemy of the level.</summary>
public class PointerController : Component
{
    private readonly List<SceneObject> _targets = [];

    public IReadOnlyList<SceneObject> Targets => _targets;

    public virtual void RecreatePointers(Level level, IReadOnlyList<SceneObject> enemies)
    {
        _ = level;
        _targets.Clear();
        _targets.AddRange(enemies);
    }
}
