using System.Globalization;
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;
using Ragblade.Game.Levels;
using Ragblade.Game.Scenes;

namespace Ragblade.Game.Tests.props;

/// <summary>
/// Props that two bodies meet in the same physics step, with real contacts and trigger entries:
/// each acts once, and the step tells the same story on one, two or four threads and in a stalled
/// frame's run of steps.
/// </summary>
public class SameStepPropTests
{
    private const string Once = "keys 1, crate burst, explosions 1, hostages 1, fan body gone, errors 0";

    [Theory]
    [InlineData(1, 1f / 50f)]
    [InlineData(2, 1f / 50f)]
    [InlineData(4, 1f / 50f)]
    [InlineData(1, 0.3f)]
    [InlineData(4, 0.3f)]
    public void Props_met_twice_in_one_step_act_once_on_any_threads_and_in_a_stalled_frame(int threads, float firstFrame)
    {
        var (outcome, record) = Run(threads, firstFrame);
        Assert.Equal(Once, outcome);

        // The premise: both bodies met the key, the hostage and the barrel in the very first step.
        var lines = record.Split('\n');
        foreach (var met in new[] { "0 limb entered key", "0 blade entered Hostage", "0 blade hit barrel" })
        {
            Assert.Equal(2, lines.Count(l => l == met));
        }

        Assert.Equal(Run(1, firstFrame).Record, record);
    }

    // A stalled frame runs eight steps; a barrel set off in the first is removed at the frame's
    // end, but is out of the way from the next step on.
    [Fact]
    public void A_barrel_blown_up_early_in_a_stalled_frame_stops_nothing_in_its_later_steps()
    {
        using var scene = new PropScene();
        var barrel = scene.Prop(PropKind.Barrel, Vector3.Zero).GetComponent<ExplosiveBarrel>()!;
        var centre = SolidCentre(barrel.SceneObject);
        var ball = scene.Ball(centre - new Vector3(4f, 0f, 0f));
        ball.Velocity = new Vector3(30f, 0f, 0f);

        StepPass.Run(scene.Runtime, () => scene.Runtime.Frame(0.3f), barrel.BlowUp);
        Assert.Equal(8, scene.Runtime.Clock.FixedStepCount);
        Assert.True(barrel.IsDestroyed);
        Assert.True(ball.Transform.Position.X > centre.X + 0.5f, $"the ball bounced off the gone barrel: {ball.Transform.Position}");
        Assert.Empty(scene.Log.Errors);
    }

    private static (string Outcome, string Record) Run(int threads, float firstFrame)
    {
        using var scene = new PropScene();
        var saved = 0;
        void Save(int _) => saved++;
        Quests.OnSaveHostage += Save;
        try
        {
            scene.Runtime.Physics.Threads = threads;
            var record = new List<string>();
            var bodies = new List<Rigidbody>();

            var key = scene.Prop(PropKind.Key, new Vector3(0f, 10f, 0f));
            bodies.AddRange(Pair(scene, TriggerCentre(key), FightNames.Player, "limb"));
            var crate = scene.Prop(PropKind.Box, new Vector3(15f, 10f, 0f));
            bodies.AddRange(Pair(scene, SolidCentre(crate), FightNames.PlayerWeapon, "blade"));
            var barrel = scene.Prop(PropKind.Barrel, new Vector3(30f, 10f, 0f));
            bodies.AddRange(Pair(scene, SolidCentre(barrel) - new Vector3(0.45f, 0f, 0f), FightNames.PlayerWeapon, "blade"));
            var hostage = HostageBuild.Build(scene.Runtime, new Palette(), new Vector3(45f, 10f, 0f));
            bodies.AddRange(Pair(scene, TriggerCentre(hostage), FightNames.PlayerWeapon, "blade"));

            // A body in the fan's stream that is removed in the step it enters: its push must end quietly.
            var fan = scene.Prop(PropKind.Fan, new Vector3(60f, 10f, 0f));
            var doomed = scene.Ball(TriggerCentre(fan));
            doomed.SceneObject.AddComponent<GoneOnEntry>();
            bodies.Add(doomed);
            foreach (var body in bodies)
            {
                body.SceneObject.AddComponent(new Witness(record));
            }

            scene.Runtime.Frame(firstFrame);
            scene.Frame(10);

            var crateBox = crate.GetComponent<WoodenBox>()!;
            var outcome = string.Join(", ", [
                $"keys {scene.Keys.Sum()}",
                crateBox._isDestroyed ? "crate burst" : "crate whole",
                $"explosions {scene.Runtime.Objects.Count(o => o.Name == "explosion")}",
                $"hostages {saved}",
                doomed.IsDestroyed ? "fan body gone" : "fan body left",
                $"errors {scene.Log.Errors.Count()}",
            ]);
            foreach (var body in bodies.Concat(crateBox._rigidParts).Where(b => !b.IsDestroyed))
            {
                var p = body.Transform.Position;
                record.Add(string.Create(CultureInfo.InvariantCulture, $"{body.Name} at {p.X:R} {p.Y:R}"));
            }

            return (outcome, string.Join('\n', record));
        }
        finally
        {
            Quests.OnSaveHostage -= Save;
        }
    }

    /// <summary>Two bodies overlapping each other and the point, so both meet the prop in the first step.</summary>
    private static Rigidbody[] Pair(PropScene scene, Vector3 at, string tag, string name)
    {
        var pair = new[] { scene.Ball(at + new Vector3(0f, 0.1f, 0f), tag), scene.Ball(at - new Vector3(0f, 0.1f, 0f), tag) };
        foreach (var body in pair)
        {
            body.SceneObject.Name = name;
        }

        return pair;
    }

    private static Vector3 TriggerCentre(SceneObject root) => Centre(root.GetComponentsInChildren<Collider>().First(c => c.IsTrigger));

    private static Vector3 SolidCentre(SceneObject root) => Centre(root.GetComponent<Collider>()!);

    private static Vector3 Centre(Collider collider) => collider.Transform.TransformPoint(collider.Center);

    private sealed class GoneOnEntry : Component, ITriggerListener
    {
        public void OnTriggerEnter(Collider other) => Destroy(SceneObject);
    }

    /// <summary>Notes, in the order the steps tell them, what each body met.</summary>
    private sealed class Witness(List<string> record) : Component, ICollisionListener, ITriggerListener
    {
        public void OnCollisionEnter(Collision collision) => record.Add($"{Clock.FixedStepCount} {Name} hit {collision.Other.Name}");

        public void OnTriggerEnter(Collider other) => record.Add($"{Clock.FixedStepCount} {Name} entered {other.SceneObject.Name}");
    }
}
