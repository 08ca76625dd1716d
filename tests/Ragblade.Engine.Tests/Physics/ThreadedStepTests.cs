/*
 * Runs one busy physics scene with different solver thread counts and requires the outcome to
 * match bit for bit. Run builds the scene, steps it and folds each body's final state and the
 * logged callbacks into one SHA-256 hash, returned with the counts of hits and trigger entries.
 * The tests compare those results across thread counts, step several worlds at once to catch a
 * hang, and check the clamping of the count itself. The EventLogs of a run share one list, so the
 * order of callbacks is part of the result.
 */
using System.Numerics;
using System.Security.Cryptography;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Tests.Physics;

/// <summary>Spreading the solver over worker threads changes nothing the game can see.</summary>
public class ThreadedStepTests
{
    private const int Steps = 500;

    [Fact]
    public void Five_hundred_steps_end_in_the_same_state_and_callbacks_on_one_two_and_four_threads()
    {
        var single = Run(1);
        // Equal hashes would prove little if nothing touched, so both counts must pass a floor
        // before the runs are compared.
        Assert.True(single.Contacts > 20, $"only {single.Contacts} contacts: the scene must exercise contact delivery");
        Assert.True(single.Triggers > 4, $"only {single.Triggers} trigger entries: the scene must exercise trigger delivery");

        foreach (var threads in new[] { 2, 4 })
        {
            var run = Run(threads);
            Assert.Equal((single.Hash, single.Contacts, single.Triggers), (run.Hash, run.Contacts, run.Triggers));
        }
    }

    // The library's pool is the process's: a world stepped on one thread while another steps on
    // four once hung both, as tests running side by side do.
    [Fact]
    public async Task Worlds_stepping_side_by_side_on_one_and_on_four_threads_both_finish()
    {
        var runs = new[] { 4, 1, 2, 1 }.Select(threads => Task.Run(() => Run(threads))).ToArray();
        var all = Task.WhenAll(runs);
        // WhenAny returns whichever task ends first, so a hang shows up as the 60 second delay
        // being returned, and fails the test instead of blocking it.
        Assert.Same(all, await Task.WhenAny(all, Task.Delay(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken)));
        var results = await all;
        // Index 1 is a one-thread run, the reference for the others.
        Assert.All(results, r => Assert.Equal(results[1], r));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(4, 4)]
    [InlineData(1000, SolverThreads.Max)]
    public void A_thread_count_out_of_range_is_clamped(int asked, int used)
    {
        var scene = new PhysicsScene();
        scene.World.Threads = asked;
        Assert.Equal(used, scene.World.Threads);
    }

    /// <summary>Jointed chains and loose bodies falling through a trigger onto the ground and each other.</summary>
    private static (string Hash, int Contacts, int Triggers) Run(int threads)
    {
        var scene = new PhysicsScene();
        scene.World.Threads = threads;
        var events = new List<string>();
        scene.Ground();
        var gate = scene.Runtime.CreateObject("gate");
        gate.Transform.Position = new Vector3(0f, 2f, 0f);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(30f, 0.5f, 30f);
        trigger.IsTrigger = true;
        gate.AddComponent(new EventLog(events));

        var bodies = new List<Rigidbody>();
        for (var chain = 0; chain < 6; chain++)
        {
            Rigidbody? previous = null;
            for (var link = 0; link < 4; link++)
            {
                var body = scene.Box(new Vector3((chain * 1.3f) - 3f, 4f + (link * 0.6f), chain % 2 * 0.3f), new Vector3(0.3f, 0.5f, 0.3f), 1f + link, $"chain {chain} link {link}");
                body.SceneObject.AddComponent(new EventLog(events));
                if (previous is not null)
                {
                    // The joint sits on the upper link and ties it to the one below. Links are 0.6
                    // apart, so an anchor 0.3 below the centre lies halfway between the two.
                    var joint = body.SceneObject.AddComponent<ConfigurableJoint>();
                    joint.ConnectedBody = previous;
                    joint.Anchor = new Vector3(0f, -0.3f, 0f);
                    joint.SlerpDrive = new JointDrive(200f, 5f, 500f);
                }

                bodies.Add(body);
                previous = body;
            }
        }

        for (var i = 0; i < 12; i++)
        {
            // Balls start at heights 7 to 9, above the top links at 5.8, so they come down among
            // the chains.
            var ball = scene.Sphere(new Vector3((i * 0.7f) - 4f, 7f + (i % 3), (i % 4 * 0.25f) - 0.4f), 0.25f, 0.5f, $"ball {i}");
            ball.SceneObject.AddComponent(new EventLog(events));
            bodies.Add(ball);
        }

        for (var step = 0; step < Steps; step++)
        {
            // Ten kicks in all: with 24 links and 12 balls, step / 50 * 7 % 36 picks bodies 0, 7,
            // 14, 21, 28, 35, 6, 13, 20 and 27, each a different one.
            if (step % 50 == 0)
            {
                // Kick a body now and then so the pile keeps moving and meeting.
                bodies[step / 50 * 7 % bodies.Count].AddForce(new Vector3(3f, 6f, 0f), ForceMode.Impulse);
            }

            // The marker goes into the hash too, so a callback that arrives one step late changes
            // the result even when the order of callbacks is the same.
            events.Add($"step {step}");
            scene.Steps(1);
        }

        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var body in bodies)
        {
            Add(hash, body.Transform.Position);
            Add(hash, body.Velocity);
            Add(hash, body.AngularVelocity);
            var r = body.Transform.Rotation;
            Add(hash, new Vector3(r.X, r.Y, r.Z));
            Add(hash, new Vector3(r.W, 0f, 0f));
        }

        foreach (var line in events)
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(line));
        }

        return (Convert.ToHexString(hash.GetHashAndReset()), events.Count(e => e.StartsWith("hit", StringComparison.Ordinal)), events.Count(e => e.StartsWith("enter", StringComparison.Ordinal)));
    }

    private static void Add(IncrementalHash hash, Vector3 v)
    {
        // Raw float bits, without rounding: a difference in the last bit of one component gives
        // another hash.
        Span<byte> bytes = stackalloc byte[12];
        BitConverter.TryWriteBytes(bytes, v.X);
        BitConverter.TryWriteBytes(bytes[4..], v.Y);
        BitConverter.TryWriteBytes(bytes[8..], v.Z);
        hash.AppendData(bytes);
    }

    private sealed class EventLog(List<string> events) : Component, ICollisionListener, ITriggerListener
    {
        public void OnCollisionEnter(Collision collision) =>
            events.Add($"hit {Name} {collision.OtherCollider.Name} {collision.Impulse.X:R} {collision.Impulse.Y:R}");

        public void OnTriggerEnter(Collider other) => events.Add($"enter {Name} {other.Name}");
    }
}
