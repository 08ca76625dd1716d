using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;
using Ragblade.Game.Levels;
using Ragblade.Game.Scenes;

namespace Ragblade.Game.Tests.props;

/// <summary>An empty scene to set props in, stepped frame by frame, that hears the slow motion and key events.</summary>
internal sealed class PropScene : IDisposable
{
    private readonly EmptyScene _scene = new();

    public PropScene()
    {
        GameManager.ActivateSlowMotion += CountSlowMotion;
        GameManager.OnKeyPickingUp += CountKey;
    }

    public Runtime Runtime => _scene.Runtime;

    public MemoryLogSink Log => _scene.Log;

    /// <summary>The materials the props of this scene share.</summary>
    public PropLook Look { get; } = new();

    public List<float> SlowMotions { get; } = [];

    public List<int> Keys { get; } = [];

    public SceneObject Prop(PropKind kind, Vector3 at, Vector2? aim = null) =>
        Runtime.Instantiate(PropBuild.Of(new PropPlacement(kind, Vector2.Zero) { Aim = aim ?? Vector2.UnitX }, Look), at);

    /// <summary>A free sphere body, floating unless <paramref name="gravity"/>.</summary>
    public Rigidbody Ball(Vector3 at, string tag = "Untagged", bool gravity = false, int layer = 0)
    {
        var obj = Runtime.CreateObject("ball");
        obj.Tag = tag;
        obj.Layer = layer;
        obj.Transform.Position = at;
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        body.Constraints = RigidbodyConstraints.PlaneXY;
        obj.AddComponent<SphereCollider>().Radius = 0.2f;
        return body;
    }

    public Collider Ground(float y = 0f)
    {
        var obj = Runtime.CreateObject("ground");
        obj.Tag = FightNames.Ground;
        obj.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 1f, 3f);
        return box;
    }

    /// <summary>
    /// A contact start as <paramref name="listener"/> hears it, with the impulse that gives
    /// <paramref name="force"/> over a step of <paramref name="stepLength"/> (the clock's current step when not given).
    /// </summary>
    public void Touch(ICollisionListener listener, Collider own, Collider other, float force, float? stepLength = null)
    {
        var step = stepLength ?? Runtime.Clock.FixedDeltaTime;
        var impulse = new Vector3(0f, force * step, 0f);
        listener.OnCollisionEnter(new Collision(own, other, impulse, own.Transform.Position, Vector3.UnitY, step));
    }

    public void Frame(int count = 1) => _scene.Frame(count);

    public void Dispose()
    {
        GameManager.ActivateSlowMotion -= CountSlowMotion;
        GameManager.OnKeyPickingUp -= CountKey;
        _scene.Dispose();
    }

    private void CountSlowMotion(float power) => SlowMotions.Add(power);

    private void CountKey(int amount) => Keys.Add(amount);
}
