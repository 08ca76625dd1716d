using System.Reflection;
using Jitter2.Dynamics;

namespace Ragblade.Engine.Physics;

/// <summary>
/// Gives each new solver body room for the contacts and touching bodies it will gather, so the
/// solver makes no garbage mid-play as bodies meet: it grows a body's sets from empty, a few
/// hundred bytes each time one fills, and offers no capacity of its own. A set keeps its
/// insertion order whatever its size, so the step's results are the same. The room is made in
/// the solver's own fields; a version of it without them is left as it is.
/// </summary>
internal sealed class SolverBodyRoom
{
    /// <summary>Contacts and touching bodies a moving body has room for: the limbs jointed to it, the ground and a few more.</summary>
    public const int Moving = 16;

    /// <summary>Contacts a still body (the ground, a wall) has room for: every ragdoll of a scene may rest on it.</summary>
    public const int Still = 64;

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly FieldInfo? _contacts = Field("InternalContacts", typeof(HashSet<Arbiter>));
    private readonly FieldInfo? _connections = Field("InternalConnections", typeof(List<RigidBody>));

    /// <summary>Whether this version of the solver has the sets where the room is made.</summary>
    public bool Applies => _contacts is not null && _connections is not null;

    public void Make(RigidBody body, bool moving)
    {
        if (_contacts?.GetValue(body) is HashSet<Arbiter> contacts)
        {
            contacts.EnsureCapacity(moving ? Moving : Still);
        }

        if (moving && _connections?.GetValue(body) is List<RigidBody> connections && connections.Capacity < Moving)
        {
            connections.Capacity = Moving;
        }
    }

    private static FieldInfo? Field(string name, Type type) =>
        typeof(RigidBody).GetField(name, Fields) is { } field && field.FieldType == type ? field : null;
}
