using System.Numerics;
using System.Reflection;
using Jitter2.Dynamics;
using Ragblade.Engine.Physics;

namespace Ragblade.Engine.Tests.Physics;

/// <summary>
/// The solver grows a body's contact set and its list of touching bodies from empty, mid-play,
/// as bodies meet, and its own contact table and spares as more bodies touch at once than ever
/// before; the world makes each body, and itself, with room for them. The room lives in the
/// solver's own fields, so a solver version that moved them must fail here rather than quietly
/// make garbage.
/// </summary>
[Collection(nameof(RunsAlone))]
public class SolverRoomTests
{
    [Fact]
    public void Bodies_come_with_room_for_their_contacts_and_the_bodies_they_touch()
    {
        var scene = new PhysicsScene();
        var ground = scene.Ground();
        var box = scene.Box(new Vector3(0f, 0.5f, 0f), Vector3.One);
        scene.Steps(2);

        Assert.True(new SolverBodyRoom().Applies);
        var limb = box.Body!.Jitter;
        var floor = ground.Body!.Jitter;
        Assert.InRange(Contacts(limb).EnsureCapacity(0), SolverBodyRoom.Moving, int.MaxValue);
        Assert.InRange(Connections(limb).Capacity, SolverBodyRoom.Moving, int.MaxValue);
        Assert.InRange(Contacts(floor).EnsureCapacity(0), SolverBodyRoom.Still, int.MaxValue);
        Assert.Single(Contacts(limb));
    }

    [Fact]
    public void A_new_world_makes_no_garbage_when_many_bodies_first_land_at_once()
    {
        // The first scene runs the code once; the second, a world of its own, is measured.
        Landing(new PhysicsScene());
        var scene = new PhysicsScene();
        var (bytes, balls) = Landing(scene);

        using var bare = new Jitter2.World();
        Assert.True(SolverWorldRoom.Make(bare));
        Assert.All(balls, ball => Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f));
        Assert.Equal(0L, bytes);
    }

    /// <summary>Two dozen balls a few centimetres above the ground, built, then the bytes of the steps in which they land and settle.</summary>
    private static (long Bytes, List<Rigidbody> Balls) Landing(PhysicsScene scene)
    {
        scene.Ground();
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 24; i++)
        {
            balls.Add(scene.Sphere(new Vector3((i % 6 * 1.5f) - 4f, 0.55f, (i / 6 * 1.5f) - 2f)));
        }

        scene.Steps(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Steps(30);
        return (GC.GetAllocatedBytesForCurrentThread() - before, balls);
    }

    private static HashSet<Arbiter> Contacts(RigidBody body) => (HashSet<Arbiter>)Field(body, "InternalContacts");

    private static List<RigidBody> Connections(RigidBody body) => (List<RigidBody>)Field(body, "InternalConnections");

    private static object Field(RigidBody body, string name) =>
        typeof(RigidBody).GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.GetValue(body)!;
}
