using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Tests;

/// <summary>
/// Runs actions inside one real physics step's trigger callbacks, in order: what a saw, a bolt
/// and a sword do when they all meet their targets in the same step.
/// </summary>
internal sealed class StepPass : Component, ITriggerListener
{
    private Action[] _actions = [];

    public bool Ran { get; private set; }

    // The physics logs what a listener throws and goes on; a test must fail on it instead.
    private System.Runtime.ExceptionServices.ExceptionDispatchInfo? _failure;

    public void OnTriggerEnter(Collider other)
    {
        if (Ran)
        {
            return;
        }

        Ran = true;
        Assert.True(Runtime.Clock.InFixedStep);
        try
        {
            foreach (var action in _actions)
            {
                action();
            }
        }
        catch (Exception ex)
        {
            _failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex);
        }
    }

    /// <summary>Frames (through <paramref name="frame"/>) until a step has run the actions; the frame that ran them is over.</summary>
    public static void Run(Runtime runtime, Action frame, params Action[] actions)
    {
        var gate = runtime.CreateObject("step pass");
        gate.Transform.Position = new Vector3(0f, -400f, 0f);
        gate.AddComponent<BoxCollider>().IsTrigger = true;
        var pass = gate.AddComponent<StepPass>();
        pass._actions = actions;
        var ball = runtime.CreateObject("step pass ball");
        ball.Transform.Position = gate.Transform.Position;
        ball.AddComponent<Rigidbody>().UseGravity = false;
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        for (var i = 0; i < 10 && !pass.Ran; i++)
        {
            frame();
        }

        Assert.True(pass.Ran, "No step ran the actions.");
        pass._failure?.Throw();
        runtime.Destroy(gate);
        runtime.Destroy(ball);
    }
}
