/*
 * Holds an object's components and works out whether it is active, which depends on its own switch
 * and on its ancestors. Component lookups scan the list in the order of adding and skip destroyed
 * entries; the wider ones recurse through Transform's children or climb its parents. SetActive and
 * Transform.SetParent both lead to one refresh, which updates the cached flags down the subtree
 * and then reports the changed objects to Runtime.Lifecycle. That same lifecycle hears of each
 * component added.
 */
namespace Ragblade.Engine.Scenes;

/// <summary>A named node of the scene: a transform plus the components that give it behaviour.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of _activeSelf combined with the parent's ActiveInHierarchy. It starts true
    /// because a new object has no parent, and only CollectActiveChanges writes it afterwards, so a
    /// change to either input must go through RefreshActiveInHierarchy.
    /// </summary>
    private bool _activeInHierarchy = true;
    private int _layer;

    internal SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Collision and ray-cast layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // Checked before anything is stored, so a refused value leaves both the field and the
            // colliders' keys as they were.
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            }

            _layer = value;

            // The pair filter reads a collider's layer off its own key.
            foreach (var component in _components)
            {
                if (component is Physics.Collider collider)
                {
                    collider.Pair.Layer = value;
                }
            }
        }
    }

    public Transform Transform { get; }

    /// <summary>
    /// A live view of the list, not a snapshot: it changes as components come and go, and unlike
    /// the lookups below it does not filter out destroyed ones.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once a requested destroy has taken effect.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the destroy request on; the object still runs until the frame ends.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>Kept when another scene loads.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        // Only a destroy that has taken effect blocks this; an object whose destroy is merely
        // requested still accepts components.
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed.");
        }

        // The order matters: the component is attached to its owner and findable through
        // GetComponent before the lifecycle hears of it. If Attach throws, the list stays
        // unchanged.
        component.Attach(this);
        _components.Add(component);
        Runtime.Lifecycle.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// T may be an interface or a base class, since the match is a type test; with several matches
    /// the earliest added wins.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first enabled component of that type, or null.</summary>
    public T? GetEnabledComponent<T>()
        where T : Component
    {
        // Enabled is the component's own switch. The object's active state is not looked at, so a
        // match can sit on an inactive object.
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T { IsDestroyed: false, Enabled: true } match)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // The null-forgiving mark only quiets the compiler: component is null when this returns
        // false.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var found = new List<T>();
        GetComponents(found);
        return found;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) and returns the count: nothing is allocated once the list has grown.</summary>
    public int GetComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        AddComponentsTo(results);
        return results.Count;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object ends the search for its whole branch, the starting object included.
        // Nothing active can lie below it, because a child's flag requires its parent's.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // Depth first: a grandchild under the first child is found before a match on the
            // second child itself.
            if (children[i].SceneObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) and returns the count: nothing is allocated once the list has grown.</summary>
    public int GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
        return results.Count;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        // Starts with this object, then climbs to the root; active state plays no part.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Takes the component out of the list and nothing more; marking it destroyed and telling the
    /// lifecycle are not done here.
    /// </summary>
    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Transform.SetParent calls this after the new parent is in place, since the refresh reads
    /// Transform.Parent.
    /// </summary>
    internal void OnParentChanged() => RefreshActiveInHierarchy();

    private void RefreshActiveInHierarchy()
    {
        // Flags of the whole subtree change first, so callbacks see a consistent hierarchy.
        var lifecycle = Runtime.Lifecycle;
        var changed = lifecycle.RentObjects();
        try
        {
            CollectActiveChanges(changed);
            foreach (var obj in changed)
            {
                // The flag is read at the moment of the call, so if an earlier callback switched
                // this object again, the newer state is passed.
                lifecycle.OnActiveChanged(obj, obj._activeInHierarchy);
            }
        }
        finally
        {
            // In a finally block so that the rented list goes back even when a callback throws.
            lifecycle.Return(changed);
        }
    }

    private void CollectActiveChanges(List<SceneObject> changed)
    {
        // The parent's flag is already up to date here, because each object sets its own before
        // visiting its children. Without a parent, only _activeSelf counts.
        var now = _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
        // An unchanged object cannot change its descendants, so the walk stops. For example, when
        // a parent is switched off, a child that was already off by itself stays false and its
        // branch is not reported.
        if (now == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = now;
        changed.Add(this);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.CollectActiveChanges(changed);
        }
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        // Own components come first, then each child's branch in sibling order. Results are
        // appended, so the recursion shares one list and the public callers do the clearing.
        AddComponentsTo(found);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.CollectInChildren(found, includeInactive);
        }
    }

    internal void AddComponentsTo<T>(List<T> found)
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                found.Add(match);
            }
        }
    }

    public override string ToString() => Name;
}
