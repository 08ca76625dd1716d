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
    private readonly HashSet<(int, int)> _ignoredColliders = [];
    private readonly Dictionary<(ulong, ulong), int> _ignoredBodies = [];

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

    public bool IsIgnored(Collider a, Collider b) => _ignoredColliders.Contains(Key(a.Id, b.Id));

    public void SetIgnored(Collider a, Collider b, bool ignore)
    {
        if (ignore)
        {
            _ignoredColliders.Add(Key(a.Id, b.Id));
        }
        else
        {
            _ignoredColliders.Remove(Key(a.Id, b.Id));
        }
    }

    /// <summary>Counted, since two joints may join the same pair of bodies.</summary>
    public void IgnoreBodies(PhysicsBody a, PhysicsBody b)
    {
        var key = Key(a.Jitter.RigidBodyId, b.Jitter.RigidBodyId);
        _ignoredBodies[key] = _ignoredBodies.GetValueOrDefault(key) + 1;
    }

    public void UnignoreBodies(PhysicsBody a, PhysicsBody b)
    {
        var key = Key(a.Jitter.RigidBodyId, b.Jitter.RigidBodyId);
        if (_ignoredBodies.TryGetValue(key, out var count))
        {
            if (count <= 1)
            {
                _ignoredBodies.Remove(key);
            }
            else
            {
                _ignoredBodies[key] = count - 1;
            }
        }
    }

    public bool AreBodiesIgnored(PhysicsBody a, PhysicsBody b) =>
        _ignoredBodies.ContainsKey(Key(a.Jitter.RigidBodyId, b.Jitter.RigidBodyId));

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape { Collider: var a } || proxyB is not IColliderShape { Collider: var b })
        {
            return true;
        }

        if ((_layerMasks[a.SceneObject.Layer] & (1u << b.SceneObject.Layer)) == 0)
        {
            return false;
        }

        if (_ignoredColliders.Count > 0 && _ignoredColliders.Contains(Key(a.Id, b.Id)))
        {
            return false;
        }

        return _ignoredBodies.Count == 0 || a.Body is not { } bodyA || b.Body is not { } bodyB || !AreBodiesIgnored(bodyA, bodyB);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not IColliderShape { Collider: var a } || shapeB is not IColliderShape { Collider: var b })
        {
            return true;
        }

        if (a.IsTriggerShape || b.IsTriggerShape)
        {
            if (penetration >= 0f)
            {
                triggers.Record(a, b);
            }

            return false;
        }

        if (normal.Z == 0f || a.Body is not { LocksDepth: true } || b.Body is not { LocksDepth: true })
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

    private static (int, int) Key(int a, int b) => a < b ? (a, b) : (b, a);

    private static (ulong, ulong) Key(ulong a, ulong b) => a < b ? (a, b) : (b, a);
}
