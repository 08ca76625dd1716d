/*
 * Supplies the world that the physics tests run in, along with a component that writes down
 * physics callbacks. A test creates bodies through the helpers, adds a PhysicsRecorder to the
 * objects it watches, and then calls Steps, which drives the runtime's frame loop and so causes
 * the callbacks. Errors logged along the way collect in LogLines.
 */
using System.Numerics;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Tests.Physics;

/// <summary>A runtime with a few helpers for building bodies and stepping physics.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene()
    {
        Runtime = new Runtime();
        // Property initialisers run before the constructor body, so LogLines already exists here.
        Runtime.Log.AddSink(LogLines);
    }

    public Runtime Runtime { get; }

    public MemoryLogSink LogLines { get; } = new();

    public PhysicsWorld World => Runtime.Physics;

    /// <summary>A static 40 × 1 × 40 box whose top face is at y = 0.</summary>
    public BoxCollider Ground(float bounciness = 0f)
    {
        var ground = Runtime.CreateObject("ground");
        ground.Tag = "Ground";
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 1f, 40f);
        box.Bounciness = bounciness;
        // The ground gets no Rigidbody, which is what makes it static, so callers receive its
        // collider instead of a body.
        return box;
    }

    public Rigidbody Sphere(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "sphere")
    {
        var obj = Runtime.CreateObject(name);
        // The position is set before the collider and the body are added, so both begin where the
        // caller asked.
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    public Rigidbody Box(Vector3 position, Vector3 size, float mass = 1f, string name = "box")
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>Runs <paramref name="count"/> frames of exactly one physics step each.</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The step length is read from the clock on each pass, so a test may change it between
            // calls and still get one physics step per frame.
            Runtime.Frame(Runtime.Clock.FixedDeltaTime);
        }
    }
}

/// <summary>Records every physics callback its object receives.</summary>
internal sealed class PhysicsRecorder : Component, ICollisionListener, ITriggerListener, IJointBreakListener
{
    /// <summary>
    /// Nothing here clears these lists, so their counts are totals since the recorder was added.
    /// </summary>
    public List<Collision> Collisions { get; } = [];

    public List<Collider> Triggers { get; } = [];

    public List<float> JointBreaks { get; } = [];

    public void OnCollisionEnter(Collision collision) => Collisions.Add(collision);

    public void OnTriggerEnter(Collider other) => Triggers.Add(other);

    public void OnJointBreak(ConfigurableJoint joint, float force) => JointBreaks.Add(force);
}
