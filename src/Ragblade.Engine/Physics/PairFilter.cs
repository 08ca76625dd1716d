using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ragblade.Engine.Physics;

/// <summary>
/// Decides which collider pairs meet: the layer matrix, ignored collider pairs and jointed body
/// pairs in the broad phase; triggers and the x-y plane guard in the narrow phase.
/// </summary>
internal sealed class PairFilter(TriggerTracker triggers) : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly uint[] _layerMasks = Enumerable.Repeat(uint.MaxValue, 32).ToArray();
    public bool LayersCollide(int a, int b) => (_layerMasks[a] & (1u << b)) != 0;

    public void SetLayersCollide(int a, int b, bool collide)
    {
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
    }

    // Both sides of an ignored pair list each other, so asking one side is enough.
    public static bool IsIgnored(Collider a, Collider b) => a.Pair.Ignores(b.Id);

    public static void SetIgnored(Collider a, Collider b, bool ignore)
    {
        if (ignore)
        {
            if (!IsIgnored(a, b))
            {
                a.Pair.Add(b.Id);
                b.Pair.Add(a.Id);
            }
        }
        else
        {
            a.Pair.Remove(b.Id);
            b.Pair.Remove(a.Id);
        }
    }

    /// <summary>Counted, since two joints may join the same pair of bodies.</summary>
    public static void IgnoreBodies(PhysicsBody a, PhysicsBody b)
    {
        a.JointedWith.Add(b);
        b.JointedWith.Add(a);
        a.RefreshPairKeys();
        b.RefreshPairKeys();
    }

    public static void UnignoreBodies(PhysicsBody a, PhysicsBody b)
    {
        if (a.JointedWith.Remove(b))
        {
            b.JointedWith.Remove(a);
            a.RefreshPairKeys();
            b.RefreshPairKeys();
        }
    }

    public static bool AreBodiesIgnored(PhysicsBody a, PhysicsBody b) =>
        a.JointedWith.Count <= b.JointedWith.Count ? Holds(a.JointedWith, b) : Holds(b.JointedWith, a);

    // By reference: the default comparer calls each listed body's Equals, reaching into every one.
    private static bool Holds(List<PhysicsBody> bodies, PhysicsBody body)
    {
        foreach (var listed in CollectionsMarshal.AsSpan(bodies))
        {
            if (ReferenceEquals(listed, body))
            {
                return true;
            }
        }

        return false;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (ColliderShapes.PairKeyOf(proxyA, out _) is not { } keyA || ColliderShapes.PairKeyOf(proxyB, out var idB) is not { } keyB)
        {
            return true;
        }

        // Ignored pairs first, from one side's key and the other's shape: a ragdoll's own limbs
        // make most of the pairs the broad phase asks about, and both sides always list each other.
        if (keyA.IgnoredCount > 0 && keyA.Ignores(idB))
        {
            return false;
        }

        if ((_layerMasks[keyA.Layer] & (1u << keyB.Layer)) == 0)
        {
            return false;
        }

        if (!keyA.HasJointed)
        {
            return true;
        }

        var meets = keyA.MayMeetBody(keyB.BodyId, out var ask);
        return !ask ? meets : keyA.Owner.Body is not { } bodyA || keyB.Owner.Body is not { } bodyB || !AreBodiesIgnored(bodyA, bodyB);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (ColliderShapes.PairKeyOf(shapeA) is not { } keyA || ColliderShapes.PairKeyOf(shapeB) is not { } keyB)
        {
            return true;
        }

        if (keyA.IsTrigger || keyB.IsTrigger)
        {
            if (penetration >= 0f)
            {
                triggers.Record(keyA.Owner, keyB.Owner);
            }

            return false;
        }

        if (normal.Z == 0f || keyA.Owner.Body is not { LocksDepth: true } || keyB.Owner.Body is not { LocksDepth: true })
        {
            return true;
        }

        // Neither body can move along z, so a normal with a z part has no solution: flatten it
        // into the plane, or drop the contact when it points mostly along z.
        var inPlane = MathF.Sqrt((normal.X * normal.X) + (normal.Y * normal.Y));
        if (inPlane < 0.7f)
        {
            return false;
        }

        normal = new JVector(normal.X / inPlane, normal.Y / inPlane, 0f);
        return true;
    }
}
