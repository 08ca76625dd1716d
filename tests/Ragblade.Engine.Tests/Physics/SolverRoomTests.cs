using System.Numerics;
using System.Reflection;
using Jitter2.Dynamics;
using Ragblade.Engine.Physics;

namespace Ragblade.Engine.Tests.Physics;

/// <summary>
/// The solver grows a body's contact set and its list of touching bodies from empty, mid-play,
/// as bodies meet; the world makes each body with room for them. The room lives in the solver's
/// own fields, so a solver version that moved them must fail here rather than quietly make garbage.
/// </summary>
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

    private static HashSet<Arbiter> Contacts(RigidBody body) => (HashSet<Arbiter>)Field(body, "InternalContacts");

    private static List<RigidBody> Connections(RigidBody body) => (List<RigidBody>)Field(body, "InternalConnections");

    private static object Field(RigidBody body, string name) =>
        typeof(RigidBody).GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.GetValue(body)!;
}
