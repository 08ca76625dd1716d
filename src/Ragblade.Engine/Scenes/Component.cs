/*
 * Joins a behaviour to its scene object and, through that object, to the runtime's services, so
 * attachment has to come before nearly everything else here. The callbacks are empty virtual
 * methods that Lifecycle invokes, and the internal flags are the record it keeps of how far each
 * component has got. Setting Enabled reports to Lifecycle, which then calls OnEnable or OnDisable
 * as needed. Most remaining members simply forward to the scene object or the runtime.
 */
using System.Collections;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Timing;

namespace Ragblade.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. Override the lifecycle methods you need; the runtime
/// only schedules the ones a class overrides.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    /// <summary>
    /// Throws until Attach has run, and so do the members below that go through it, such as Runtime
    /// and Transform.
    /// </summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");

    public Transform Transform => SceneObject.Transform;

    public Runtime Runtime => SceneObject.Runtime;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public GameClock Clock => Runtime.Clock;

    public Log Log => Runtime.Log;

    public GameRandom Random => Runtime.Random;

    public PointerInput PointerInput => Runtime.PointerInput;

    public ISettingsStore Settings => Runtime.Settings;

    /// <summary>A disabled component gets no updates; its object and routines live on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            // Setting the same value again stops here, so Lifecycle hears about real changes only.
            if (_enabled == value)
            {
                return;
            }

            // Stored before the call because Lifecycle reads Enabled to choose between activating
            // and disabling.
            _enabled = value;
            Runtime.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>
    /// Reads the field rather than the property, so an unattached component gives false instead of
    /// throwing.
    /// </summary>
    public bool IsActiveAndEnabled => _enabled && _sceneObject is { ActiveInHierarchy: true } && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    internal int RunOrder { get; set; }

    /// <summary>
    /// Breaks ties between equal run orders; a lower index means the component was added earlier.
    /// </summary>
    internal long CreationIndex { get; set; }

    internal bool Awoken { get; set; }

    /// <summary>
    /// Set just before Start is invoked, so it is already true inside Start and stays true if Start
    /// throws.
    /// </summary>
    internal bool Started { get; set; }

    /// <summary>True once the component's start-up has run.</summary>
    public bool HasStarted => Started;

    /// <summary>
    /// True while the component waits in the start queue, which keeps it from being queued twice.
    /// </summary>
    internal bool StartQueued { get; set; }

    /// <summary>
    /// True from just before OnEnable until just before OnDisable. It keeps the two calls paired,
    /// and update passes skip a component while it is false.
    /// </summary>
    internal bool EnableCalled { get; set; }

    internal CallbackMask Callbacks { get; set; }

    internal bool DestroyRequested { get; set; }

    internal bool IsAttached => _sceneObject is not null;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public RoutineHandle StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>Starts a routine on a finished handle of this component's where it can; see <see cref="Routines.Start(Component, IEnumerator, RoutineHandle?)"/>.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine, RoutineHandle? spare) => Runtime.Routines.Start(this, routine, spare);

    /// <summary>A finished handle of this component to start a later routine on without garbage.</summary>
    public RoutineHandle SpareRoutine() => Routines.Spare(this);

    public void StopRoutine(RoutineHandle? handle) => Runtime.Routines.Stop(handle);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    public SceneObject Instantiate(Template template) => Runtime.Instantiate(template);

    public SceneObject Instantiate(Template template, System.Numerics.Vector3 position) =>
        Runtime.Instantiate(template, position);

    public SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Runtime.Instantiate(template, position, rotation, parent);

    public void Destroy(SceneObject target, float delaySeconds = 0f) => Runtime.Destroy(target, delaySeconds);

    public void Destroy(Component target) => Runtime.Destroy(target);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }
}
