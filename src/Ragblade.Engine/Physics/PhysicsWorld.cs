using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragblade.Engine.Physics;

/// <summary>
/// The runtime's rigid-body simulation. Advanced once per fixed step by exactly the step length,
/// in substeps of at most <see cref="MaxSubstepLength"/>; contact, trigger and joint-break
/// callbacks are delivered from inside <see cref="Step"/>, after the bodies have moved. Runs on
/// one thread and gives the same results for the same inputs.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const int AllLayers = -1;

    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<ConfigurableJoint> _pendingJoints = [];
    private readonly List<JointLink> _links = [];
    private readonly List<(ConfigurableJoint Joint, JointLink Link)> _breakable = [];
    private readonly List<Collider> _reattach = [];
    private readonly List<Arbiter> _arbiterScratch = [];
    private readonly ShapeRegistry _shapes = new();
    private readonly ContactTracker _contacts = new();
    private readonly TriggerTracker _triggers = new();
    private readonly PairFilter _filter;
    private readonly PhysicsQueries _queries;
    private readonly ListenerCalls _listeners;
    private long _nextBodyOrder;
    private int _nextColliderId;
    private bool _shapesDirty;
    private float _stepLength;
    private int _substeps;
    private int _solverIterations = 6;
    private int _relaxationIterations = 4;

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
        _queries = new PhysicsQueries(_world);
        _listeners = new ListenerCalls(runtime.Log);
        ApplyIterations();
    }

    /// <summary>World gravity; bodies with <see cref="Rigidbody.UseGravity"/> gain it every step.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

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
    public float MaxLinearSpeed { get; set; } = 150f;

    /// <summary>
    /// Half the edge of the cube around the origin that bodies must stay in; one that leaves it
    /// is frozen and reported.
    /// </summary>
    public float BoundsHalfExtent { get; set; } = 5000f;

    /// <summary>Substeps of the last step.</summary>
    public int SubstepCount => _world.SubstepCount;

    internal Runtime Runtime { get; }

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
        EnsureId(a);
        EnsureId(b);
        _filter.SetIgnored(a, b, ignore);
        if (ignore && a.Body is { } bodyA && b.Body is { } bodyB)
        {
            RemoveContacts(bodyA, bodyB, a, b);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a.Id != 0 && b.Id != 0 && _filter.IsIgnored(a, b);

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

    internal void Step(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime <= 0f)
        {
            return;
        }

        Flush();
        Configure(deltaTime);
        PrepareBodies(deltaTime);
        _contacts.BeginStep();
        _triggers.BeginStep();
        foreach (var (_, link) in _breakable)
        {
            link.BeginStep();
        }

        _world.Step(deltaTime, multiThread: false);

        FinishBodies();
        DeliverTriggers();
        DeliverContacts();
        BreakOverloadedJoints(deltaTime);
    }

    internal void Register(Rigidbody rigidbody)
    {
        var obj = rigidbody.SceneObject;
        var body = new PhysicsBody(_world.CreateRigidBody(), obj, rigidbody)
        {
            Depth = DepthOf(obj.Transform),
            Order = _nextBodyOrder++,
        };
        rigidbody.Body = body;
        body.ApplyAllowedMotion();
        body.ApplyMotionType();
        body.Velocity = rigidbody.InitialVelocity;
        body.AngularVelocity = rigidbody.InitialAngularVelocity;
        body.Jitter.BeginCollide += _contacts.OnBeginCollide;
        AddBody(body);

        foreach (var collider in obj.GetComponentsInChildren<Collider>())
        {
            if (collider.Registered)
            {
                Reattach(collider);
            }
        }
    }

    internal void Unregister(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body)
        {
            return;
        }

        DetachJoints(body);
        rigidbody.Body = null;
        _reattach.Clear();
        _reattach.AddRange(body.Colliders);
        body.Colliders.Clear();
        body.RemoveShapes(_shapes);
        RemoveBody(body);
        foreach (var collider in _reattach)
        {
            collider.Body = null;

            // Colliders going away with their object need no static body of their own meanwhile.
            if (collider.IsActiveAndEnabled && !collider.SceneObject.IsDestroyRequested)
            {
                Reattach(collider);
            }
        }

        _reattach.Clear();
    }

    internal void Register(Collider collider)
    {
        EnsureId(collider);
        collider.Registered = true;
        Reattach(collider);
    }

    internal void Unregister(Collider collider)
    {
        collider.Registered = false;
        _triggers.Forget(collider);
        Detach(collider);
    }

    internal void MarkShapesChanged(Collider collider)
    {
        if (collider.Body is { } body)
        {
            body.ShapesDirty = true;
            _shapesDirty = true;
        }
    }

    internal void Register(ConfigurableJoint joint)
    {
        joint.Registered = true;
        _pendingJoints.Add(joint);
    }

    internal void Unregister(ConfigurableJoint joint)
    {
        joint.Registered = false;
        _pendingJoints.Remove(joint);
        RemoveLink(joint);
    }

    internal void RebuildJoint(ConfigurableJoint joint)
    {
        RemoveLink(joint);
        if (!_pendingJoints.Contains(joint))
        {
            _pendingJoints.Add(joint);
        }
    }

    /// <summary>Builds the bodies, shapes and joints that changed since the last step.</summary>
    private void Flush()
    {
        if (_shapesDirty)
        {
            _shapesDirty = false;
            foreach (var body in _bodies)
            {
                if (body.ShapesDirty)
                {
                    body.RebuildShapes(_shapes);
                    RebuildJointsOf(body);
                }
            }
        }

        for (var i = 0; i < _pendingJoints.Count; i++)
        {
            var joint = _pendingJoints[i];
            if (joint.SceneObject.GetComponent<Rigidbody>() is null)
            {
                Runtime.Log.Error($"The joint on '{joint.SceneObject.Name}' has no rigid body on its object to hold; it is ignored.");
                _pendingJoints.RemoveAt(i--);
            }
            else if (TryLink(joint))
            {
                _pendingJoints.RemoveAt(i--);
            }
        }
    }

    private void Configure(float stepLength)
    {
        var substeps = Math.Max(1, (int)MathF.Ceiling((stepLength / MaxSubstepLength) - 1e-3f));
        if (substeps == _substeps && stepLength == _stepLength)
        {
            return;
        }

        _substeps = substeps;
        _stepLength = stepLength;
        _world.SubstepCount = substeps;

        // The drive's softness and bias depend on the step and substep lengths.
        foreach (var link in _links)
        {
            link.LastStepLength = stepLength;
            link.ApplyDrive(link.Joint.SlerpDrive, substeps, stepLength);
        }
    }

    private void PrepareBodies(float dt)
    {
        var gravityStep = Gravity * dt;
        foreach (var body in _bodies)
        {
            if (body.IsFrozen)
            {
                continue;
            }

            if (body.Transform.PoseVersion != body.SyncedVersion)
            {
                body.PickUpTransform();
            }

            if (body.Rigidbody is not { } rb)
            {
                continue;
            }

            if (!IsSound(body, "before the step"))
            {
                continue;
            }

            if (rb.IsKinematic)
            {
                PrepareKinematic(body, rb, dt);
                continue;
            }

            var velocity = body.Jitter.Velocity.ToNumerics();
            var angularVelocity = body.Jitter.AngularVelocity.ToNumerics();
            if (rb.HasPendingForces)
            {
                velocity += (rb.PendingForce * (dt / rb.Mass)) + rb.PendingVelocityChange;
                angularVelocity += body.ToAngularVelocityChange((rb.PendingTorque * dt) + rb.PendingAngularImpulse)
                    + rb.PendingAngularVelocityChange;
                rb.ClearPendingForces();
            }

            if (rb.UseGravity)
            {
                velocity += gravityStep;
            }

            if (rb.Drag > 0f)
            {
                velocity /= 1f + (rb.Drag * dt);
            }

            if (rb.AngularDrag > 0f)
            {
                angularVelocity /= 1f + (rb.AngularDrag * dt);
            }

            body.Jitter.Velocity = ClampLength(velocity, MaxLinearSpeed).ToJitter();
            body.Jitter.AngularVelocity = ClampLength(angularVelocity, rb.MaxAngularVelocity).ToJitter();
        }
    }

    private static void PrepareKinematic(PhysicsBody body, Rigidbody rb, float dt)
    {
        rb.ClearPendingForces();
        if (body.MoveTarget is { } target)
        {
            body.MoveTarget = null;
            var from = rb.Transform.Position;
            body.Jitter.Velocity = ((target - from) / dt).ToJitter();
            body.PendingStop = true;
        }
        else if (body.PendingStop)
        {
            body.PendingStop = false;
            body.Jitter.Velocity = JVector.Zero;
        }
    }

    private void FinishBodies()
    {
        foreach (var body in _bodies)
        {
            if (!body.IsMoving)
            {
                continue;
            }

            if (!IsSound(body, "after the step"))
            {
                continue;
            }

            var jitter = body.Jitter;
            if (body.IsDynamic)
            {
                jitter.Velocity = ClampLength(jitter.Velocity.ToNumerics(), MaxLinearSpeed).ToJitter();
                body.WriteTransform();
            }
            else if (!jitter.Velocity.Equals(JVector.Zero) || !jitter.AngularVelocity.Equals(JVector.Zero))
            {
                body.WriteTransform();
            }
        }
    }

    /// <summary>False (and the body frozen, with one error line) when its state is broken or far away.</summary>
    private bool IsSound(PhysicsBody body, string when)
    {
        ref var data = ref body.Jitter.Data;
        var finite = data.Position.IsFinite() && data.Velocity.IsFinite() && data.AngularVelocity.IsFinite()
            && data.Orientation.IsFinite();
        var bound = BoundsHalfExtent;
        var inside = finite && MathF.Abs(data.Position.X) <= bound && MathF.Abs(data.Position.Y) <= bound
            && MathF.Abs(data.Position.Z) <= bound;
        if (inside)
        {
            return true;
        }

        var reason = finite ? "left the scene's bounds" : "reached a NaN or infinite position or velocity";
        Runtime.Log.Error($"Physics froze '{body.SceneObject.Name}' {when}: it {reason}.");
        body.Freeze();
        return false;
    }

    private void AccumulateSubstep()
    {
        _contacts.AccumulateSubstep();
        foreach (var (_, link) in _breakable)
        {
            link.AccumulateSubstep();
        }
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

    private void DeliverContacts()
    {
        for (var i = 0; i < _contacts.Count; i++)
        {
            var (arbiter, key, impulseOnBody2, point, normal) = _contacts.Get(i);
            if (_shapes.Find(key.Key1) is not { Registered: true } first || _shapes.Find(key.Key2) is not { Registered: true } second)
            {
                continue;
            }

            if (first.Body?.Jitter != arbiter.Body1)
            {
                (first, second) = (second, first);
            }

            _listeners.OnObjectAndBody<ICollisionListener, Collision>(
                first, new Collision(first, second, -impulseOnBody2, point, normal), static (l, c) => l.OnCollisionEnter(c));
            _listeners.OnObjectAndBody<ICollisionListener, Collision>(
                second, new Collision(second, first, impulseOnBody2, point, -normal), static (l, c) => l.OnCollisionEnter(c));
        }
    }

    private void BreakOverloadedJoints(float dt)
    {
        for (var i = 0; i < _breakable.Count; i++)
        {
            var (joint, link) = _breakable[i];
            link.EndStep(dt);
            var force = link.LastForce > joint.BreakForce ? link.LastForce
                : link.LastTorque > joint.BreakTorque ? link.LastTorque
                : -1f;
            if (force < 0f)
            {
                continue;
            }

            RemoveLink(joint);
            i--;
            joint.IsBroken = true;
            _listeners.On<IJointBreakListener, (ConfigurableJoint, float)>(
                joint.SceneObject, (joint, force), static (l, b) => l.OnJointBreak(b.Item1, b.Item2));
            Runtime.Destroy(joint);
        }
    }

    private bool TryLink(ConfigurableJoint joint)
    {
        if (joint.SceneObject.GetComponent<Rigidbody>()?.Body is not { } body)
        {
            return false;
        }

        PhysicsBody? connected = null;
        if (joint.ConnectedBody is { } other)
        {
            if (other.Body is null)
            {
                return false;
            }

            connected = other.Body;
        }

        var link = new JointLink(_world, joint, body, connected) { LastStepLength = _stepLength > 0f ? _stepLength : Runtime.Clock.FixedDeltaTime };
        link.ApplyDrive(joint.SlerpDrive, Math.Max(1, _world.SubstepCount), link.LastStepLength);
        joint.Link = link;
        _links.Add(link);
        if (joint.Breakable)
        {
            _breakable.Add((joint, link));
        }

        body.Joints.Add(joint);
        if (connected is not null)
        {
            connected.Joints.Add(joint);
            if (!joint.EnableCollision)
            {
                _filter.IgnoreBodies(body, connected);
                RemoveContacts(body, connected, null, null);
            }
        }

        return true;
    }

    private void RemoveLink(ConfigurableJoint joint)
    {
        if (joint.Link is not { } link)
        {
            return;
        }

        joint.Link = null;
        link.Remove();
        _links.Remove(link);
        _breakable.Remove((joint, link));
        link.Body.Joints.Remove(joint);
        if (link.Connected is { } connected)
        {
            connected.Joints.Remove(joint);
            if (!joint.EnableCollision)
            {
                _filter.UnignoreBodies(link.Body, connected);
            }
        }
    }

    private void DetachJoints(PhysicsBody body)
    {
        foreach (var joint in body.Joints.ToArray())
        {
            RemoveLink(joint);
            if (joint.Registered && !_pendingJoints.Contains(joint))
            {
                _pendingJoints.Add(joint);
            }
        }
    }

    /// <summary>A body's centre of mass moved: its joints take hold again around the new centre.</summary>
    private void RebuildJointsOf(PhysicsBody body)
    {
        if (body.Joints.Count > 0)
        {
            DetachJoints(body);
        }
    }

    private void Reattach(Collider collider)
    {
        var owner = FindOwner(collider);
        if (owner is not null && collider.Body == owner)
        {
            return;
        }

        Detach(collider);
        if (owner is null)
        {
            owner = new PhysicsBody(_world.CreateRigidBody(), collider.SceneObject, null)
            {
                Depth = DepthOf(collider.Transform),
                Order = _nextBodyOrder++,
            };
            owner.ApplyMotionType();
            owner.Jitter.BeginCollide += _contacts.OnBeginCollide;
            AddBody(owner);
        }

        collider.Body = owner;
        owner.Colliders.Add(collider);
        owner.ShapesDirty = true;
        _shapesDirty = true;
    }

    private void Detach(Collider collider)
    {
        if (collider.Body is not { } old)
        {
            return;
        }

        collider.Body = null;
        old.Colliders.Remove(collider);
        if (old.Rigidbody is null)
        {
            old.RemoveShapes(_shapes);
            RemoveBody(old);
        }
        else
        {
            old.ShapesDirty = true;
            _shapesDirty = true;
        }
    }

    private static PhysicsBody? FindOwner(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Rigidbody>()?.Body is { } body)
            {
                return body;
            }
        }

        return null;
    }

    private void AddBody(PhysicsBody body)
    {
        // Parents before children, so a body written after its parent lands where it belongs.
        var index = _bodies.Count;
        while (index > 0 && _bodies[index - 1].Depth > body.Depth)
        {
            index--;
        }

        _bodies.Insert(index, body);
    }

    private void RemoveBody(PhysicsBody body)
    {
        _bodies.Remove(body);
        if (body.Jitter.IsValid)
        {
            body.Jitter.BeginCollide -= _contacts.OnBeginCollide;
            _world.Remove(body.Jitter);
        }
    }

    private void RemoveContacts(PhysicsBody a, PhysicsBody b, Collider? colliderA, Collider? colliderB)
    {
        _arbiterScratch.Clear();
        foreach (var arbiter in a.Jitter.Contacts)
        {
            if (arbiter.Body1 == b.Jitter || arbiter.Body2 == b.Jitter)
            {
                _arbiterScratch.Add(arbiter);
            }
        }

        foreach (var arbiter in _arbiterScratch)
        {
            var key = arbiter.Handle.Data.Key;
            if (colliderA is not null && colliderB is not null)
            {
                var first = _shapes.Find(key.Key1);
                var second = _shapes.Find(key.Key2);
                var same = (first == colliderA && second == colliderB) || (first == colliderB && second == colliderA);
                if (!same)
                {
                    continue;
                }
            }

            _world.Remove(arbiter);
        }

        _arbiterScratch.Clear();
    }

    private void EnsureId(Collider collider)
    {
        if (collider.Id == 0)
        {
            collider.Id = ++_nextColliderId;
        }
    }

    private void ApplyIterations() => _world.SolverIterations = (_solverIterations, _relaxationIterations);

    private static int DepthOf(Scenes.Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }

    private static Vector3 ClampLength(Vector3 v, float max)
    {
        var lengthSquared = v.LengthSquared();
        return lengthSquared > max * max ? v * (max / MathF.Sqrt(lengthSquared)) : v;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        }
    }
}
