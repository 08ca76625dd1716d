using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>
/// Keeps one screen-edge arrow per enemy of the current regular level, on a screen layer that maps
/// an icon's local position to pixels from the bottom-left corner.
/// </summary>
public class PointerController : Component
{
    public Template? pointerTemplate;

    private readonly Dictionary<SceneObject, SceneObject?> _pointers = [];

    /// <summary>The enemies that have an icon, and the icon (none without a template).</summary>
    public IReadOnlyDictionary<SceneObject, SceneObject?> Pointers => _pointers;

    protected override void Start() => GameManager.OnEnemyDefeat += RemoveDiedEnemy;

    protected override void OnDestroy() => GameManager.OnEnemyDefeat -= RemoveDiedEnemy;

    public virtual void RecreatePointers(Level level, IReadOnlyList<SceneObject> enemies)
    {
        foreach (var icon in _pointers.Values)
        {
            if (icon is not null)
            {
                Destroy(icon);
            }
        }

        _pointers.Clear();
        var playerBody = level.player?.FollowedBody();
        foreach (var enemy in enemies)
        {
            SceneObject? icon = null;
            if (pointerTemplate is not null)
            {
                icon = Runtime.Instantiate(pointerTemplate, Transform);
                icon.Transform.Position = Transform.Position;
                if (playerBody is not null && icon.GetComponent<ScreenRect>() is { } rect
                    && enemy.GetComponentInChildren<Pointer>(includeInactive: true) is { } pointer)
                {
                    pointer.InitializeTargets(playerBody, rect);
                }
            }

            _pointers[enemy] = icon;
        }
    }

    public void RemoveDiedEnemy(SceneObject enemy)
    {
        if (_pointers.TryGetValue(enemy, out var icon))
        {
            if (enemy.GetComponentInChildren<Pointer>(includeInactive: true) is { } pointer)
            {
                pointer._isReady = false;
            }

            if (icon is not null)
            {
                Destroy(icon);
            }
        }

        _pointers.Remove(enemy);
    }
}
