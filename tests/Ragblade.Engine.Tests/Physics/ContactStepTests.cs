using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Tests.Physics;

public class ContactStepTests
{
    /// <summary>Slows the clock's step on its first contact, as a hit that starts slow motion does.</summary>
    private sealed class SlowDownOnContact : Component, ICollisionListener
    {
        public void OnCollisionEnter(Collision collision) => Runtime.Clock.FixedDeltaTime = 0.0036f;
    }

    [Fact]
    public void Every_contact_of_a_step_carries_the_step_it_was_computed_with_even_after_a_listener_slows_the_clock()
    {
        var scene = new PhysicsScene();
        scene.Ground();

        // Three equal balls land in the same step; whichever is delivered first slows the clock.
        var recorders = new List<PhysicsRecorder>();
        for (var i = 0; i < 3; i++)
        {
            var ball = scene.Sphere(new Vector3((i * 4f) - 4f, 1.5f, 0f), mass: 2f);
            ball.SceneObject.AddComponent<SlowDownOnContact>();
            recorders.Add(ball.SceneObject.AddComponent<PhysicsRecorder>());
        }

        for (var i = 0; i < 200 && recorders.Any(r => r.Collisions.Count == 0); i++)
        {
            scene.Steps(1);
        }

        var landings = recorders.Select(r => Assert.Single(r.Collisions)).ToArray();
        Assert.Equal(0.0036f, scene.Runtime.Clock.FixedDeltaTime);
        Assert.All(landings, l => Assert.Equal(0.02f, l.StepLength));

        // The same landing gives the same force, whatever the order of delivery.
        var first = landings[0].ContactForce();
        Assert.InRange(first, 100f, 10000f);
        Assert.All(landings, l => Assert.Equal(first, l.ContactForce(), first * 0.05f));
    }
}
