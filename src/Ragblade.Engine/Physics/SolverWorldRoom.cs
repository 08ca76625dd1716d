using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;

namespace Ragblade.Engine.Physics;

/// <summary>
/// Gives a new solver world room for the contacts and joints a scene makes, so the first fights
/// in it make no garbage: the solver grows its contact table, its spare contacts and the lists it
/// fills each step (contacts new and old, joints, islands, a body-to-island table) from nearly
/// empty, each time more bodies touch at once than ever before (a scene's first seconds, as the
/// ragdolls close in). Growing them early changes no result: the table is read by key, the lists
/// are filled and sorted anew each step, and a spare contact is blank. The room is made in the
/// solver's own fields; a version of it without them is left as it is.
/// </summary>
internal static class SolverWorldRoom
{
    /// <summary>Contacts at once the world has room for: every ragdoll of a busy scene and its props touching.</summary>
    public const int Contacts = 256;

    /// <summary>Bodies, and joint parts, the world's per-step tables have room for: a busy scene's ragdolls and props.</summary>
    public const int Bodies = 1024;

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Makes the room; false when this version of the solver lacks one of the fields, and nothing is changed.</summary>
    public static bool Make(World world)
    {
        var spares = Field(typeof(World), "arbiterPool")?.GetValue(world) as Stack<Arbiter>;
        var table = Field(typeof(World), "arbiters")?.GetValue(world);
        var shards = table is null ? null : Field(table.GetType(), "dictionaries")?.GetValue(table) as Dictionary<ArbiterKey, Arbiter>[];
        var islands = Field(typeof(World), "handleToIsland")?.GetValue(world) as Dictionary<int, int>;
        string[] lists = ["sortedContacts", "islandRanges", "dispatchArbiters", "retiredArbiters", "sortedConstraints", "sortedSmallConstraints"];
        var sorted = new (object List, PropertyInfo Capacity, int Room)[lists.Length];
        for (var i = 0; i < lists.Length; i++)
        {
            var list = Field(typeof(World), lists[i])?.GetValue(world);
            if (list?.GetType().GetProperty("Capacity", Fields) is not { } capacity || capacity.PropertyType != typeof(int))
            {
                return false;
            }

            sorted[i] = (list, capacity, i < 4 ? Contacts : Bodies);
        }
        var deferred = Field(typeof(World), "deferredArbiters")?.GetValue(world);
        var broken = Field(typeof(World), "brokenArbiters")?.GetValue(world);
        var growDeferred = deferred?.GetType().GetMethod("EnsureCapacity", Fields, [typeof(int)]);
        var growBroken = broken?.GetType().GetMethod("EnsureCapacity", Fields, [typeof(int)]);
        if (spares is null || shards is not { Length: > 0 } || islands is null || growDeferred is null || growBroken is null)
        {
            return false;
        }

        for (var i = spares.Count; i < Contacts; i++)
        {
            spares.Push((Arbiter)Activator.CreateInstance(typeof(Arbiter), nonPublic: true)!);
        }

        // A shard holds the contacts whose key hashes to it: room for twice its even share.
        foreach (var shard in shards)
        {
            shard.EnsureCapacity(2 * Contacts / shards.Length);
        }

        islands.EnsureCapacity(Bodies);
        foreach (var (list, capacity, room) in sorted)
        {
            if ((int)capacity.GetValue(list)! < room)
            {
                capacity.SetValue(list, room);
            }
        }

        growDeferred.Invoke(deferred, [Contacts]);
        growBroken.Invoke(broken, [Contacts]);
        return true;
    }

    private static FieldInfo? Field(Type type, string name) => type.GetField(name, Fields);
}
