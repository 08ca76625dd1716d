/*
 * Drives each component through waking, enabling, starting, per-frame callbacks and destruction,
 * using flags stored on the component itself to keep a step from running twice. Adding a
 * component, showing its object or enabling it leads to TryActivate, which wakes it, enables it
 * and queues its start. RunPendingStarts empties that queue, and the three update passes then
 * reach only components that are started and enabled. While a construction scope is open, new
 * components wait in a list and wake when the outermost scope closes. Callbacks may re-enter this
 * code, so flags are set before the callback they guard, and loops walk copies or queues that
 * tolerate additions.
 */
namespace Ragblade.Engine.Scenes;

/// <summary>Calls the components' lifecycle methods in the engine's order and keeps their schedules.</summary>
internal sealed class Lifecycle(Runtime runtime)
{
    private readonly List<Component> _awaitingConstruction = [];
    private readonly List<Component> _startQueue = [];

    // The batch being started, kept from frame to frame: objects shown mid-play start without garbage.
    private readonly List<Component> _startBatch = [];
    private bool _startingBatch;
    private readonly UpdateList _fixedUpdates = new();
    private readonly UpdateList _updates = new();
    private readonly UpdateList _lateUpdates = new();
    private readonly Stack<List<SceneObject>> _objectLists = new();
    private readonly Stack<List<Component>> _componentLists = new();
    /// <summary>
    /// Open BeginConstruction calls; while above zero, components that have not woken stay asleep.
    /// </summary>
    private int _constructionDepth;
    private long _nextCreationIndex;

    public void BeginConstruction() => _constructionDepth++;

    public void EndConstruction()
    {
        // Only the outermost end goes on: with two scopes open, the first call takes the depth
        // from 2 to 1 and returns, the second reaches 0 and wakes everything.
        if (--_constructionDepth > 0)
        {
            return;
        }

        // Copied and cleared first, because an Awake below may open its own scope, which fills and
        // drains the same list.
        var batch = _awaitingConstruction.ToArray();
        _awaitingConstruction.Clear();
        foreach (var component in batch)
        {
            TryActivate(component);
        }
    }

    public void OnComponentAdded(Component component)
    {
        var (mask, order) = CallbackScan.For(component.GetType());
        // The mask and order must be set before TryActivate, since Register reads the mask and the
        // sorting reads the order and index.
        component.Callbacks = mask;
        component.RunOrder = order;
        component.CreationIndex = _nextCreationIndex++;
        if (_constructionDepth > 0)
        {
            _awaitingConstruction.Add(component);
            return;
        }

        TryActivate(component);
    }

    public void OnActiveChanged(SceneObject obj, bool active)
    {
        var components = RentComponents();
        try
        {
            // Walks a copy, as callbacks may add or remove components on this object.
            components.AddRange(obj.Components);
            ChangeActive(components, active);
        }
        finally
        {
            Return(components);
        }

        // Runs after the OnDisable calls, so routines begun in those callbacks are covered as
        // well.
        if (!active)
        {
            runtime.Routines.StopAllOn(obj);
        }
    }

    /// <summary>
    /// A list to walk while callbacks run, from a pool kept for this runtime: switching objects on
    /// and off happens all through play, and callbacks may switch others, so lists nest.
    /// </summary>
    public List<SceneObject> RentObjects() => _objectLists.Count > 0 ? _objectLists.Pop() : new(16);

    public void Return(List<SceneObject> list)
    {
        // Cleared before pooling so an idle list keeps no objects alive; the caller must not touch
        // the list afterwards.
        list.Clear();
        _objectLists.Push(list);
    }

    public List<Component> RentComponents() => _componentLists.Count > 0 ? _componentLists.Pop() : new(16);

    public void Return(List<Component> list)
    {
        list.Clear();
        _componentLists.Push(list);
    }

    private void ChangeActive(List<Component> components, bool active)
    {
        foreach (var component in components)
        {
            if (active)
            {
                // A sleeping component met during construction is skipped here, as EndConstruction
                // will wake it; one already awake reacts at once.
                if (_constructionDepth == 0 || component.Awoken)
                {
                    TryActivate(component);
                }
            }
            else
            {
                Disable(component);
            }
        }
    }

    public void OnComponentEnabledChanged(Component component)
    {
        if (component.Enabled)
        {
            // A component that has not woken needs nothing yet: TryActivate reads Enabled when it
            // first wakes.
            if (component.Awoken)
            {
                TryActivate(component);
            }
        }
        else
        {
            Disable(component);
        }
    }

    public void RunPendingStarts()
    {
        // Loops until the queue is empty, so components queued by a Start are started in this same
        // call, as a further batch.
        while (_startQueue.Count > 0)
        {
            // A start that starts others at once (rare) takes its own copy rather than the shared batch.
            var nested = _startingBatch;
            var batch = nested ? new List<Component>(_startQueue) : _startBatch;
            if (!nested)
            {
                batch.Clear();
                batch.AddRange(_startQueue);
            }

            // Emptied before any Start runs, so what those callbacks queue is kept for the next
            // round.
            _startQueue.Clear();

            // Stable: equal run orders keep their creation order.
            batch.Sort(CompareRunOrder);
            _startingBatch = true;
            try
            {
                StartBatch(batch);
            }
            finally
            {
                // Restores the previous value rather than false: after a nested call the outer
                // batch is still being walked and must stay reserved.
                _startingBatch = nested;
                if (!nested)
                {
                    batch.Clear();
                }
            }
        }
    }

    private void StartBatch(List<Component> batch)
    {
        for (var i = 0; i < batch.Count; i++)
        {
            var component = batch[i];
            // Cleared even when the start is skipped, so a component disabled while waiting can be
            // queued again once it is enabled.
            component.StartQueued = false;
            if (component.Started || !component.IsActiveAndEnabled)
            {
                continue;
            }

            component.Started = true;
            Invoke(component, static c => c.Start(), nameof(Component.Start));
        }
    }

    /// <summary>Wakes and starts a component now, whether or not its object is shown; OnEnable waits until it is.</summary>
    public void StartNow(Component component)
    {
        // A component may still sit in the start queue after this; StartBatch sees Started and
        // passes over it.
        if (component.IsDestroyed || component.Started)
        {
            return;
        }

        if (!component.Awoken)
        {
            component.Awoken = true;
            Register(component);
            Invoke(component, static c => c.Awake(), nameof(Component.Awake));
        }

        component.Started = true;
        Invoke(component, static c => c.Start(), nameof(Component.Start));
    }

    public void RunFixedUpdates() => _fixedUpdates.Run(this, static c => c.FixedUpdate(), nameof(Component.FixedUpdate));

    public void RunUpdates() => _updates.Run(this, static c => c.Update(), nameof(Component.Update));

    public void RunLateUpdates() => _lateUpdates.Run(this, static c => c.LateUpdate(), nameof(Component.LateUpdate));

    /// <summary>Ends a component's life: OnDisable if it was enabled, OnDestroy if it ever woke.</summary>
    public void Retire(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        // OnDisable comes before IsDestroyed is set, and IsDestroyed before OnDestroy, so a Retire
        // made from inside OnDestroy returns at once.
        Disable(component);
        component.IsDestroyed = true;
        if (component.Awoken)
        {
            Invoke(component, static c => c.OnDestroy(), nameof(Component.OnDestroy));
        }

        runtime.Routines.StopAll(component);
    }

    /// <summary>
    /// Call between passes: removal shifts the indexes that a running pass walks by.
    /// </summary>
    public void Compact()
    {
        _fixedUpdates.Compact();
        _updates.Compact();
        _lateUpdates.Compact();
    }

    /// <summary>
    /// An exception is logged and swallowed so the remaining components still run. The flags set
    /// beforehand stay set, so a failed Awake or Start is not tried again.
    /// </summary>
    internal void Invoke(Component component, Action<Component> callback, string name)
    {
        try
        {
            callback(component);
        }
        catch (Exception ex)
        {
            runtime.Log.Error($"{component.GetType().Name}.{name} on '{component.SceneObject.Name}' failed: {ex}");
        }
    }

    /// <summary>
    /// The creation index breaks ties, which List.Sort alone would leave in no certain order. Order
    /// and index pairs (0, 5), (0, 3), (-10, 9) sort to (-10, 9), (0, 3), (0, 5).
    /// </summary>
    private static int CompareRunOrder(Component a, Component b)
    {
        var byOrder = a.RunOrder.CompareTo(b.RunOrder);
        return byOrder != 0 ? byOrder : a.CreationIndex.CompareTo(b.CreationIndex);
    }

    private void TryActivate(Component component)
    {
        if (component.IsDestroyed || !component.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (!component.Awoken)
        {
            component.Awoken = true;
            Register(component);
            Invoke(component, static c => c.Awake(), nameof(Component.Awake));

            // Awake may have switched the object off or destroyed it.
            if (component.IsDestroyed || !component.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (component.Enabled && !component.EnableCalled)
        {
            component.EnableCalled = true;
            Invoke(component, static c => c.OnEnable(), nameof(Component.OnEnable));
        }

        // Enabled is read again because OnEnable may have cleared it. An object hidden by OnEnable
        // can still be queued; StartBatch checks that later.
        if (component.Enabled && !component.Started && !component.StartQueued)
        {
            component.StartQueued = true;
            _startQueue.Add(component);
        }
    }

    private void Disable(Component component)
    {
        // EnableCalled pairs the callbacks: OnDisable runs only after an OnEnable, and once for
        // each.
        if (!component.EnableCalled)
        {
            return;
        }

        component.EnableCalled = false;
        Invoke(component, static c => c.OnDisable(), nameof(Component.OnDisable));
    }

    /// <summary>
    /// Called once per component, on waking. Disabled components stay listed and are skipped by the
    /// pass, so enabling them again needs no new entry.
    /// </summary>
    private void Register(Component component)
    {
        if ((component.Callbacks & CallbackMask.FixedUpdate) != 0)
        {
            _fixedUpdates.Add(component);
        }

        if ((component.Callbacks & CallbackMask.Update) != 0)
        {
            _updates.Add(component);
        }

        if ((component.Callbacks & CallbackMask.LateUpdate) != 0)
        {
            _lateUpdates.Add(component);
        }
    }

    /// <summary>
    /// Components sorted by run order, then by creation. Additions wait until the next pass begins, so a pass
    /// never sees a list that changes under it.
    /// </summary>
    private sealed class UpdateList
    {
        private readonly List<Component> _items = [];
        private readonly List<Component> _pending = [];

        public void Add(Component component) => _pending.Add(component);

        public void Run(Lifecycle lifecycle, Action<Component> callback, string name)
        {
            MergePending();
            var items = _items;
            for (var i = 0; i < items.Count; i++)
            {
                var component = items[i];
                if (component.Started && component.EnableCalled && !component.IsDestroyed)
                {
                    lifecycle.Invoke(component, callback, name);
                }
            }
        }

        /// <summary>
        /// Destroyed components still in the pending list are left; they merge at the next pass,
        /// are skipped there, and go at a later compaction.
        /// </summary>
        public void Compact() => _items.RemoveAll(static c => c.IsDestroyed);

        private void MergePending()
        {
            if (_pending.Count == 0)
            {
                return;
            }

            foreach (var component in _pending)
            {
                var index = UpperBound(component.RunOrder, component.CreationIndex);
                _items.Insert(index, component);
            }

            _pending.Clear();
        }

        /// <summary>
        /// Where a component goes: after every lower run order and every earlier-made component,
        /// so the order never depends on when an object was first shown (a replay shows it later).
        /// </summary>
        private int UpperBound(int order, long created)
        {
            // Binary search. With (0, 1), (0, 4), (5, 2) listed, adding (0, 3) tests index 1,
            // moves hi to 1, tests index 0, moves lo to 1, and inserts between the first two.
            int lo = 0, hi = _items.Count;
            while (lo < hi)
            {
                var mid = (lo + hi) >>> 1;
                var item = _items[mid];
                if (item.RunOrder < order || (item.RunOrder == order && item.CreationIndex <= created))
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }

            return lo;
        }
    }
}
