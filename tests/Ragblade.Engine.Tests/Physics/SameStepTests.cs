using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Tests.Physics;

/// <summary>What meets in one step: every callback of the pass, then what waited for the whole step.</summary>
public class SameStepTests
{
    // Balls that all begin to touch the ground and pass a trigger in the same step. The first
    // listener destroys its own ball and queues work for the step's end; the later contacts of the
    // pass still name the destroyed ball, and the queued work sees every callback of the step.
    [Theory]
    [InlineData(1, 0.02f)]
    [InlineData(2, 0.02f)]
    [InlineData(4, 0.02f)]
    [InlineData(1, 0.25f)]
    [InlineData(2, 0.25f)]
    [InlineData(4, 0.25f)]
    public void Queued_work_runs_after_every_callback_of_its_step_in_one_order_on_any_threads_and_step(int threads, float step)
    {
        var single = Run(1, step);
        var run = Run(threads, step);
        Assert.Equal(single, run);

        // Every ball reports its landing and its entry in that one step, then the queued work runs.
        var firstStep = single.TakeWhile(e => !e.StartsWith("step 1", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, firstStep.Count(e => e.StartsWith("enter", StringComparison.Ordinal)));
        Assert.Equal(4, firstStep.Count(e => e.StartsWith("hit", StringComparison.Ordinal)));
        var queued = firstStep.FindIndex(e => e.StartsWith("after", StringComparison.Ordinal));
        Assert.Equal(firstStep.Count - 1, queued);
        Assert.Equal("after 8", firstStep[queued]);

        // The destroyed ball still heard its own landing, and is gone after the frame.
        Assert.Contains(firstStep, e => e == "hit ball 0 ground");
        Assert.DoesNotContain(single.Skip(firstStep.Count), e => e.Contains("ball 0", StringComparison.Ordinal));
    }

    [Fact]
    public void Outside_a_step_the_work_runs_at_once_and_a_failing_one_is_logged_without_stopping_the_others()
    {
        var scene = new PhysicsScene();
        var ran = new List<string>();
        scene.World.AfterStepCallbacks(() => ran.Add("now"));
        Assert.Equal(["now"], ran);

        var trigger = scene.Runtime.CreateObject("gate").AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var ball = scene.Sphere(Vector3.Zero, 0.2f);
        ball.UseGravity = false;
        var queue = trigger.SceneObject.AddComponent<QueueOnEntry>();
        queue.Work = [() => ran.Add("first"), () => throw new InvalidOperationException("boom"), () => ran.Add("third")];
        scene.Steps(2);

        Assert.Equal(["now", "first", "third"], ran);
        Assert.Contains(scene.LogLines.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    // A hit that starts slow motion inside a step switches the step for the steps after it; the
    // step it came in still ran, and counts, at its own length.
    [Fact]
    public void A_step_whose_contact_slows_the_clock_is_counted_at_the_length_it_ran()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.Sphere(new Vector3(0f, 0.19f, 0f), 0.2f);
        var lengths = ball.SceneObject.AddComponent<SlowOnFirstContact>().Lengths;
        scene.Runtime.Frame(0.02f);
        Assert.Equal([0.02f], lengths);
        Assert.Equal(0.0036f, scene.Runtime.Clock.FixedDeltaTime);
        Assert.Equal(0.02, scene.Runtime.Clock.FixedTime, 6);

        scene.Runtime.Clock.TimeScale = 0.18f;
        scene.Runtime.Frame(0.02f);
        Assert.Equal(0.02 + 0.0036, scene.Runtime.Clock.FixedTime, 6);
    }

    private static List<string> Run(int threads, float step)
    {
        var scene = new PhysicsScene();
        scene.World.Threads = threads;
        scene.Runtime.Clock.FixedDeltaTime = step;
        var events = new List<string>();
        scene.Ground();
        var gate = scene.Runtime.CreateObject("gate");
        gate.Transform.Position = new Vector3(0f, 0.3f, 0f);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(30f, 0.6f, 3f);
        trigger.IsTrigger = true;

        // Resting on the ground and inside the gate from the start: all begin in the first step.
        for (var i = 0; i < 4; i++)
        {
            var ball = scene.Sphere(new Vector3((i * 2f) - 3f, 0.19f, 0f), 0.2f, name: $"ball {i}");
            ball.SceneObject.AddComponent(new Witness(events, destroyOnFirst: i == 0));
        }

        for (var i = 0; i < 5; i++)
        {
            events.Add($"step {i}");
            scene.Runtime.Frame(step);
        }

        return events;
    }

    /// <summary>Notes its object's callbacks; the first destroys its object and queues a count of what the step delivered.</summary>
    private sealed class Witness(List<string> events, bool destroyOnFirst) : Component, ICollisionListener, ITriggerListener
    {
        private bool _done;

        public void OnCollisionEnter(Collision collision)
        {
            events.Add($"hit {Name} {collision.Other.Name}");
            Act();
        }

        public void OnTriggerEnter(Collider other)
        {
            events.Add($"enter {Name} {other.Name}");
            Act();
        }

        private void Act()
        {
            if (!destroyOnFirst || _done)
            {
                return;
            }

            _done = true;
            Runtime.Destroy(SceneObject);
            Runtime.Physics.AfterStepCallbacks(() => events.Add($"after {events.Count(e => !e.StartsWith("step", StringComparison.Ordinal))}"));
        }
    }

    private sealed class SlowOnFirstContact : Component, ICollisionListener
    {
        public List<float> Lengths { get; } = [];

        public void OnCollisionEnter(Collision collision)
        {
            Runtime.Clock.FixedDeltaTime = 0.0036f;
            Lengths.Add(Runtime.Clock.StepLength);
        }
    }

    private sealed class QueueOnEntry : Component, ITriggerListener
    {
        public List<Action> Work { get; set; } = [];

        public void OnTriggerEnter(Collider other)
        {
            foreach (var work in Work)
            {
                Runtime.Physics.AfterStepCallbacks(work);
            }

            Work = [];
        }
    }
}
