using System.Numerics;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Audio;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Services;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Timing;
using Ragblade.Engine.Ui;

namespace Ragblade.Engine;

/// <summary>
/// One running game: the objects of the loaded scene and those kept across loads, the clock,
/// routines, physics, pointer, log, random source and stored settings. A frame runs starts,
/// fixed steps (with physics), updates, routines, late updates, then the frame's destroys.
/// </summary>
public sealed class Runtime
{
    private readonly List<SceneObject> _objects = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<(SceneObject Target, double DueTime)> _delayedDestroys = [];
    private readonly Dictionary<string, SceneDefinition> _scenes = new(StringComparer.Ordinal);
    private string? _pendingScene;
    private bool _inFrame;
    private bool _pausedSinceRun;
    private bool _heldAtLastRun;

    public Runtime(ISettingsStore? settings = null, int? seed = null, Log? log = null)
    {
        Settings = settings ?? new InMemorySettingsStore();
        Log = log ?? new Log();
        Random = new GameRandom(seed);
        Clock = new GameClock();
        Input = new InputBuffer();
        PointerInput = new PointerInput(Input);
        RenderSettings = new RenderSettings();
        Display = new Display();
        ScreenLayer = new ScreenLayer(Display);
        Audio = new AudioSystem();
        Lifecycle = new Lifecycle(this);
        Routines = new Routines(this);
        Physics = new PhysicsWorld(this);
    }

    public GameClock Clock { get; }

    public Routines Routines { get; }

    public PhysicsWorld Physics { get; }

    public PointerInput PointerInput { get; }

    /// <summary>Input events waiting for the next frame; every frame starts by taking its share.</summary>
    public InputBuffer Input { get; }

    public ButtonStates<KeyCode> Keyboard { get; } = new();

    public Gamepad Gamepad { get; } = new();

    public Log Log { get; }

    public GameRandom Random { get; }

    public ISettingsStore Settings { get; }

    public RenderSettings RenderSettings { get; }

    public ServiceRegistry Services { get; } = new();

    /// <summary>True while the app is in the background (the window lost the player's focus).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Raised with true when the app goes to the background and with false when it comes back.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised after every frame with its unscaled seconds: outside services that keep their own time advance here.</summary>
    public event Action<float>? FrameFinished;

    /// <summary>Size of the picture in pixels; the window keeps it up to date.</summary>
    public Display Display { get; }

    /// <summary>The screen layer: canvases, hit testing, buttons.</summary>
    public ScreenLayer ScreenLayer { get; }

    /// <summary>Draw-only pacing and finish of the picture, for the window.</summary>
    public Presentation Presentation { get; } = new();

    /// <summary>The player's pause, toggled by Esc, P or a pad's Start; while on, frames only take presses.</summary>
    public PlayPause Pause { get; } = new();

    /// <summary>Play and menus from the keys and the pad, read from the frame's input events.</summary>
    public KeysAndPad KeysAndPad { get; } = new();

    public AudioSystem Audio { get; }

    /// <summary>Name of the scene loaded last; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Every object that exists, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    internal Lifecycle Lifecycle { get; }

    internal AnimationOperations AnimationOperations { get; } = new();

    internal bool InFrame => _inFrame;

    public void RegisterScene(SceneDefinition scene) => _scenes[scene.Name] = scene;

    /// <summary>
    /// Scenes built so far. A frame that ends by building one leaves its parts to start in the
    /// next frame, so a window compares this across a frame to hold the picture meanwhile.
    /// </summary>
    public int ScenesLoaded { get; private set; }

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    /// <summary>Loads a scene by name: at once between frames, or at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name))
        {
            throw new ArgumentException($"No scene is named '{name}'.", nameof(name));
        }

        if (_inFrame)
        {
            _pendingScene = name;
            return;
        }

        LoadSceneNow(name);
    }

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        _objects.Add(obj);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorldPose: false);
        }

        return obj;
    }

    /// <summary>Builds a template at the pose its builder gave the root.</summary>
    public SceneObject Instantiate(Template template) => Build(template, null, null, null);

    /// <summary>Builds a template at a world position, keeping the template's own rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position) => Build(template, position, null, null);

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(template, position, rotation, parent);

    public SceneObject Instantiate(Template template, Transform parent) => Build(template, null, null, parent);

    /// <summary>Keeps a root object (and its children) alive through scene loads.</summary>
    public void KeepOnSceneLoad(SceneObject obj)
    {
        if (obj.Transform.Parent is not null)
        {
            Log.Error($"Only a root object can outlive a scene load; '{obj.Name}' has a parent.");
            return;
        }

        obj.SurvivesSceneLoad = true;
    }

    /// <summary>Destroys the object and its children at the end of this frame, or after a delay in game seconds.</summary>
    public void Destroy(SceneObject target, float delaySeconds = 0f)
    {
        if (target.IsDestroyed || target.IsDestroyRequested)
        {
            return;
        }

        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((target, Clock.Time + delaySeconds));
            return;
        }

        target.IsDestroyRequested = true;
        _destroyQueue.Add(target);
        if (!_inFrame)
        {
            ProcessDestroys();
        }
    }

    public void Destroy(Component target)
    {
        if (target.IsDestroyed || target.DestroyRequested)
        {
            return;
        }

        target.DestroyRequested = true;
        _componentDestroyQueue.Add(target);
        if (!_inFrame)
        {
            ProcessDestroys();
        }
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in _objects)
        {
            if (obj.Tag == tag && obj.ActiveInHierarchy && !obj.IsDestroyed)
            {
                return obj;
            }
        }

        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var obj in _objects)
        {
            if (obj.Tag == tag && obj.ActiveInHierarchy && !obj.IsDestroyed)
            {
                found.Add(obj);
            }
        }

        return found;
    }

    public T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var obj in _objects)
        {
            if (obj.ActiveInHierarchy && !obj.IsDestroyed && obj.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>()
        where T : class
    {
        var found = new List<T>();
        FindObjectsOfType(found);
        return found;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the components of that type on every
    /// active object, in creation order, and returns the count: for queries run every frame.
    /// </summary>
    public int FindObjectsOfType<T>(List<T> results)
        where T : class
    {
        results.Clear();
        foreach (var obj in _objects)
        {
            if (obj.ActiveInHierarchy && !obj.IsDestroyed)
            {
                obj.AddComponentsTo(results);
            }
        }

        return results.Count;
    }

    /// <summary>
    /// The game went to the background or came back; only real changes are passed on. A host with
    /// a player at it sends <see cref="InputEvent.Focus"/> instead, which lands here in its frame.
    /// </summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }

    /// <summary>Ends the run: every object, survivors included, is disabled and destroyed.</summary>
    public void Shutdown()
    {
        foreach (var obj in _objects.Where(o => o.Transform.Parent is null && !o.IsDestroyed).ToList())
        {
            obj.IsDestroyRequested = true;
            _destroyQueue.Add(obj);
        }

        _delayedDestroys.Clear();
        _pendingScene = null;
        ProcessDestroys();
        Routines.StopEverything();
        Physics.Dispose();
    }

    /// <summary>
    /// Starts the components of an object now, shown or not, as if it had been shown before: a
    /// run that begins where another left off needs the objects that one had already shown.
    /// </summary>
    public void StartComponents(IEnumerable<SceneObject> objects)
    {
        var components = objects.SelectMany(o => o.Components).ToArray();

        // In the order a frame's starts run: by run order, then by creation.
        Array.Sort(components, static (a, b) => a.RunOrder != b.RunOrder ? a.RunOrder.CompareTo(b.RunOrder) : a.CreationIndex.CompareTo(b.CreationIndex));
        foreach (var component in components)
        {
            Lifecycle.StartNow(component);
        }
    }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDeltaTime"/> real seconds. While the player's
    /// pause is on (after this frame's keys), or the play is held, no time passes and nothing updates, but the screen
    /// layer takes the pointer and the walked focus, so a pause menu's buttons work; what they
    /// destroy or load happens at its end, as in a full frame. Paused frames take their input
    /// like any other, so a recording holds them too.
    /// </summary>
    public void Frame(float unscaledDeltaTime)
    {
        var ran = false;
        var held = false;
        _inFrame = true;
        Clock.PassWallTime(unscaledDeltaTime);
        try
        {
            TakeInput();
            held = Pause.IsHeld;
            ran = !Pause.IsPaused && !held;
            if (ran)
            {
                RunFrame(unscaledDeltaTime);
            }
            else
            {
                _pausedSinceRun = true;
                ScreenLayer.ProcessPointer(PointerInput, Clock.WallTime);
                KeysAndPad.ActivateFocus(ScreenLayer);
            }
        }
        finally
        {
            _inFrame = false;
            EndFrame();
            if (ran)
            {
                Clock.EndFrame();
            }
        }

        // What holds the play keeps its own time (an advert's countdown); the pause stops all.
        FrameFinished?.Invoke(ran ? Clock.UnscaledDeltaTime : held ? Clock.Sanitised(unscaledDeltaTime) : 0f);
    }

    private void RunFrame(float unscaledDeltaTime)
    {
        if (_pausedSinceRun)
        {
            // A release made during the pause still reaches the game.
            _pausedSinceRun = false;
            PointerInput.CatchUpRelease(_heldAtLastRun);
        }

        Clock.BeginFrame(unscaledDeltaTime);
        Lifecycle.RunPendingStarts();
        for (var steps = 0; Clock.TryBeginFixedStep(steps); steps++)
        {
            try
            {
                Lifecycle.RunFixedUpdates();
                Physics.Step(Clock.StepLength);
            }
            finally
            {
                Clock.EndFixedStep();
            }
        }

        // Presses reach buttons after the physics steps: what a click builds or destroys (a
        // whole level) never shares a step with what it replaces.
        ScreenLayer.ProcessPointer(PointerInput, Clock.WallTime);
        KeysAndPad.ActivateFocus(ScreenLayer);
        Lifecycle.RunUpdates();
        Routines.Tick();
        Lifecycle.RunLateUpdates();
        _heldAtLastRun = PointerInput.IsHeld;
    }

    private void TakeInput()
    {
        Input.BeginFrame();
        var events = Input.ThisFrame;
        Keyboard.BeginFrame();
        Gamepad.Buttons.BeginFrame();
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.KeyDown:
                    Keyboard.Down(e.Code);
                    break;
                case InputEventKind.KeyUp:
                    Keyboard.Up(e.Code);
                    break;
                case InputEventKind.PadButtonDown:
                    Gamepad.Buttons.Down(e.Code);
                    break;
                case InputEventKind.PadButtonUp:
                    Gamepad.Buttons.Up(e.Code);
                    break;
                case InputEventKind.PadAxisMove:
                    Gamepad.SetAxis(e.Code, e.Value.X);
                    break;
                case InputEventKind.Focus:
                    // Through the queue, so a recording holds the trip to the background and what it brings.
                    SetPaused(e.Code == 0);
                    break;
                default:
                    break;
            }
        }

        // The keys' and pad's gesture stands in for the mouse while it is held.
        if (KeysAndPad.BeginFrame(this, events) is { } steered)
        {
            PointerInput.Steer(steered.Down, steered.Position);
        }
        else
        {
            PointerInput.BeginFrame(events);
        }
    }

    private SceneObject Build(Template template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        Lifecycle.BeginConstruction();
        try
        {
            var root = template.Build(this);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, keepWorldPose: position is not null);
            }

            if (position is { } p)
            {
                root.Transform.Position = p;
            }

            if (rotation is { } r)
            {
                root.Transform.Rotation = r;
            }

            return root;
        }
        finally
        {
            Lifecycle.EndConstruction();
        }
    }

    private void EndFrame()
    {
        if (_delayedDestroys.Count > 0)
        {
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = _delayedDestroys[i];
                if (Clock.Time >= due - Routines.DueTolerance || target.IsDestroyed)
                {
                    _delayedDestroys.RemoveAt(i);
                    Destroy(target);
                }
            }
        }

        ProcessDestroys();
        if (_pendingScene is { } scene)
        {
            _pendingScene = null;
            LoadSceneNow(scene);
        }
    }

    private void ProcessDestroys()
    {
        var removedAny = false;

        // A destroy may request more destroys: keep going until the queues are empty.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            // The queues are walked from pooled copies: a joint breaking or a limb coming off makes no garbage.
            var components = Lifecycle.RentComponents();
            components.AddRange(_componentDestroyQueue);
            _componentDestroyQueue.Clear();
            foreach (var component in components)
            {
                Lifecycle.Retire(component);
                if (!component.SceneObject.IsDestroyed)
                {
                    component.SceneObject.RemoveComponent(component);
                }
            }

            Lifecycle.Return(components);
            var objects = Lifecycle.RentObjects();
            objects.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in objects)
            {
                if (!obj.IsDestroyed)
                {
                    RetireTree(obj);
                    obj.Transform.SetParent(null, keepWorldPose: false);
                    removedAny = true;
                }
            }

            Lifecycle.Return(objects);
        }

        if (removedAny)
        {
            _objects.RemoveAll(static o => o.IsDestroyed);
        }

        Lifecycle.Compact();
    }

    private void RetireTree(SceneObject obj)
    {
        obj.IsDestroyRequested = true;
        var components = Lifecycle.RentComponents();
        components.AddRange(obj.Components);
        foreach (var component in components)
        {
            Lifecycle.Retire(component);
        }

        Lifecycle.Return(components);
        obj.IsDestroyed = true;
        var children = Lifecycle.RentObjects();
        var below = obj.Transform.Children;
        for (var i = 0; i < below.Count; i++)
        {
            children.Add(below[i].SceneObject);
        }

        foreach (var child in children)
        {
            RetireTree(child);
        }

        Lifecycle.Return(children);
    }

    private void LoadSceneNow(string name)
    {
        var doomed = _objects.Where(o => o.Transform.Parent is null && !o.SurvivesSceneLoad && !o.IsDestroyed).ToList();
        foreach (var obj in doomed)
        {
            obj.IsDestroyRequested = true;
            _destroyQueue.Add(obj);
        }

        _delayedDestroys.RemoveAll(d => !d.Target.Transform.Root.SceneObject.SurvivesSceneLoad);
        ProcessDestroys();
        ActiveSceneName = name;
        ScenesLoaded++;
        RenderSettings.Sky = null;
        Lifecycle.BeginConstruction();
        try
        {
            _scenes[name].Build(this);
        }
        finally
        {
            Lifecycle.EndConstruction();
        }
    }
}
