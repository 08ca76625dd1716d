using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;

namespace Ragblade.Engine.Physics;

/// <summary>
/// The runtime's rigid-body simulation. Advanced once per fixed step by exactly the step length,
/// in substeps of at most <see cref="MaxSubstepLength"/>; contact, trigger and joint-break
/// callbacks are delivered from inside <see cref="Step"/>, after the bodies have moved, in an
/// order that does not depend on <see cref="Threads"/>. Gives the same results for the same
/// inputs on any number of threads.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const int AllLayers = -1;

    private readonly World _world;
    private readonly ShapeRegistry _shapes = new();
    private readonly ContactTracker _contacts = new();
    private readonly TriggerTracker _triggers = new();
    private readonly PairFilter _filter;
    private readonly ContactCleaner _cleaner;
    private readonly JointSet _joints;
    private readonly BodySet _bodies;
    private readonly BodyMotion _motion;
    private readonly PhysicsQueries _queries;
    private readonly ListenerCalls _listeners;
    private readonly List<Action> _afterCallbacks = [];
    private bool _delivering;
    private int _solverIterations = 6;
    private int _relaxationIterations = 4;
    private int _threads = 1;

    internal PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        _world = new World
        {
            Gravity = JVector.Zero,
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
        };
        _filter = new PairFilter(_triggers);
        _world.BroadPhaseFilter = _filter;
        _world.NarrowPhaseFilter = _filter;
        _world.PostSubStep += _ => AccumulateSubstep();
        _cleaner = new ContactCleaner(_world, _shapes);
        _joints = new JointSet(_world, _cleaner, runtime.Log);
        _bodies = new BodySet(_world, _shapes, _contacts, _joints);
        _motion = new BodyMotion(runtime.Log);
        _queries = new PhysicsQueries(_world);
        _listeners = new ListenerCalls(runtime.Log);
        ApplyIterations();
    }

    /// <summary>World gravity; bodies with <see cref="Rigidbody.UseGravity"/> gain it every step.</summary>
    public Vector3 Gravity
    {
        get => _motion.Gravity;
        set => _motion.Gravity = value;
    }

    /// <summary>Longest solver substep; a step is split into as many equal substeps as this needs.</summary>
    public float MaxSubstepLength { get; set; } = 1f / 60f;

    public int SolverIterations
    {
        get => _solverIterations;
        set
        {
            _solverIterations = Math.Max(1, value);
            ApplyIterations();
        }
    }

    public int RelaxationIterations
    {
        get => _relaxationIterations;
        set
        {
            _relaxationIterations = Math.Max(0, value);
            ApplyIterations();
        }
    }

    /// <summary>Speed in metres per second that no body exceeds.</summary>
    public float MaxLinearSpeed
    {
        get => _motion.MaxLinearSpeed;
        set => _motion.MaxLinearSpeed = value;
    }

    /// <summary>
    /// Half the edge of the cube around the origin that bodies must stay in; one that leaves it
    /// is frozen and reported.
    /// </summary>
    public float BoundsHalfExtent
    {
        get => _motion.BoundsHalfExtent;
        set => _motion.BoundsHalfExtent = value;
    }

    /// <summary>
    /// Threads a step runs on: 1 steps on the game's own thread; more spread the solver over
    /// workers, with the same results. Clamped to 1 to <see cref="SolverThreads.Max"/>.
    /// </summary>
    public int Threads
    {
        get => _threads;
        set => _threads = Math.Clamp(value, 1, SolverThreads.Max);
    }

    /// <summary>Substeps of the last step.</summary>
    public int SubstepCount => _world.SubstepCount;

    internal Runtime Runtime { get; }

    /// <summary>Solver bodies in the world, static colliders included.</summary>
    internal int BodyCount => _bodies.Bodies.Count;

    internal int HoldingJointCount => _joints.HoldingCount;

    /// <summary>Makes two layers meet or pass through each other (both directions).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        _filter.SetLayersCollide(layerA, layerB, !ignore);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return !_filter.LayersCollide(layerA, layerB);
    }

    /// <summary>Stops (or restores) contacts between two colliders; a contact already in place ends at once.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        _bodies.EnsureId(a);
        _bodies.EnsureId(b);
        PairFilter.SetIgnored(a, b, ignore);
        if (ignore && a.Body is { } bodyA && b.Body is { } bodyB)
        {
            _cleaner.Remove(bodyA, bodyB, a, b);
        }
    }

    // The pair's state sits on the colliders, but the question belongs to the world, beside its setter.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Part of the world's API, beside SetIgnoreCollision.")]
    public bool GetIgnoreCollision(Collider a, Collider b) => a.Id != 0 && b.Id != 0 && PairFilter.IsIgnored(a, b);

    /// <summary>
    /// The first collider on the layers of <paramref name="layerMask"/> that a ray from
    /// <paramref name="origin"/> along <paramref name="direction"/> meets within
    /// <paramref name="maxDistance"/> (no limit by default).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true)
    {
        Flush();
        return _queries.Raycast(origin, direction, maxDistance, layerMask, hitTriggers, out hit);
    }

    /// <summary>Every collider on the masked layers that overlaps the sphere, in creation order.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = true)
    {
        var results = new List<Collider>();
        OverlapSphere(center, radius, results, layerMask, hitTriggers);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) and returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = true)
    {
        Flush();
        return _queries.OverlapSphere(center, radius, layerMask, hitTriggers, results);
    }

    /// <summary>
    /// Bytes the solver itself has allocated on the stepping thread so far (it grows its own
    /// buffers while body groups merge early in a run), so a frame's garbage can be told apart
    /// from the game's.
    /// </summary>
    public long SolverAllocatedBytes { get; private set; }

    internal void Step(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime <= 0f)
        {
            return;
        }

        Flush();
        var substeps = Math.Max(1, (int)MathF.Ceiling((deltaTime / MaxSubstepLength) - 1e-3f));
        _world.SubstepCount = substeps;
        _joints.Configure(substeps, deltaTime);
        _motion.BeforeStep(_bodies.Bodies, deltaTime);
        _contacts.BeginStep();
        _triggers.BeginStep();
        _joints.BeginStep();

        var before = GC.GetAllocatedBytesForCurrentThread();
        SolverThreads.Step(_world, deltaTime, _threads);
        SolverAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;

        _contacts.EndStep();
        _triggers.EndStep();

        _motion.AfterStep(_bodies.Bodies);
        _delivering = true;
        try
        {
            DeliverTriggers();
            DeliverContacts(deltaTime);
            DeliverJointBreaks(deltaTime);
        }
        finally
        {
            _delivering = false;
            RunAfterCallbacks();
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> once every trigger, contact and joint-break callback of the
    /// step being delivered has run, or at once outside such a pass: what weighs everything that
    /// met in one step (a fatal hit against a last kill) waits for the whole step. Queued actions
    /// run in the order they were queued.
    /// </summary>
    public void AfterStepCallbacks(Action action)
    {
        if (_delivering)
        {
            _afterCallbacks.Add(action);
            return;
        }

        action();
    }

    internal void Register(Rigidbody rigidbody) => _bodies.Register(rigidbody);

    internal void Unregister(Rigidbody rigidbody) => _bodies.Unregister(rigidbody);

    internal void Register(Collider collider) => _bodies.Register(collider);

    internal void Unregister(Collider collider)
    {
        _triggers.Forget(collider);
        _bodies.Unregister(collider);
    }

    internal void MarkShapesChanged(Collider collider) => _bodies.MarkShapesChanged(collider);

    internal void Register(ConfigurableJoint joint) => _joints.Register(joint);

    internal void Unregister(ConfigurableJoint joint) => _joints.Unregister(joint);

    internal void RebuildJoint(ConfigurableJoint joint) => _joints.Rebuild(joint);

    /// <summary>A body's frozen axes changed: its joints take hold again to aim their drives accordingly.</summary>
    internal void ConstraintsChanged(PhysicsBody body) => _joints.Release(body);

    /// <summary>Builds the shapes and joints that changed since the last step.</summary>
    private void Flush()
    {
        _bodies.RebuildChangedShapes();
        _joints.LinkWaiting(Runtime.Clock.FixedDeltaTime);
    }

    private void AccumulateSubstep()
    {
        _contacts.AccumulateSubstep();
        _joints.AccumulateSubstep();
    }

    private void DeliverTriggers()
    {
        var entered = _triggers.Entered;
        for (var i = 0; i < entered.Count; i++)
        {
            var (trigger, other) = entered[i];
            if (!trigger.Registered || !other.Registered)
            {
                continue;
            }

            _listeners.OnObjectAndBody<ITriggerListener, Collider>(trigger, other, static (l, c) => l.OnTriggerEnter(c));
            _listeners.OnObjectAndBody<ITriggerListener, Collider>(other, trigger, static (l, c) => l.OnTriggerEnter(c));
        }
    }

    private void DeliverContacts(float stepLength)
    {
        // The tracker has put them in shape-pair order at the step's end.
        for (var i = 0; i < _contacts.Count; i++)
        {
            var (key, body1, impulseOnBody2, point, normal) = _contacts.Get(i);
            if (_shapes.Find(key.Key1) is not { Registered: true } first || _shapes.Find(key.Key2) is not { Registered: true } second)
            {
                continue;
            }

            if (first.Body?.Jitter != body1)
            {
                (first, second) = (second, first);
            }

            _listeners.OnObjectAndBody<ICollisionListener, Collision>(
                first, new Collision(first, second, -impulseOnBody2, point, normal, stepLength), static (l, c) => l.OnCollisionEnter(c));
            _listeners.OnObjectAndBody<ICollisionListener, Collision>(
                second, new Collision(second, first, impulseOnBody2, point, -normal, stepLength), static (l, c) => l.OnCollisionEnter(c));
        }
    }

    private void DeliverJointBreaks(float deltaTime)
    {
        var broken = _joints.BreakOverloaded(deltaTime);
        for (var i = 0; i < broken.Count; i++)
        {
            var (joint, force) = broken[i];
            _listeners.On<IJointBreakListener, (ConfigurableJoint, float)>(
                joint.SceneObject, (joint, force), static (l, b) => l.OnJointBreak(b.Item1, b.Item2));
            Runtime.Destroy(joint);
        }
    }

    private void RunAfterCallbacks()
    {
        for (var i = 0; i < _afterCallbacks.Count; i++)
        {
            try
            {
                _afterCallbacks[i]();
            }
            catch (Exception ex)
            {
                Runtime.Log.Error($"An action waiting for the step's callbacks failed: {ex}");
            }
        }

        _afterCallbacks.Clear();
    }

    private void ApplyIterations() => _world.SolverIterations = (_solverIterations, _relaxationIterations);

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        }
    }

    /// <summary>Frees the solver's memory at the end of the run; the world takes no steps after.</summary>
    public void Dispose() => _world.Dispose();
}
