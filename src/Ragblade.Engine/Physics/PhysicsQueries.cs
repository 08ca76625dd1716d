/*
 * Answers spatial questions by letting the solver's tree narrow down the shapes, then mapping each
 * shape back to its collider through IColliderShape. Both queries first store the layer mask and
 * trigger choice in fields, which Accepts reads: the tree calls it during a ray cast, and the
 * overlap loop calls it directly. That state and the candidate list are shared, so queries on one
 * instance must not overlap.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Ragblade.Engine.Physics;

/// <summary>Ray casts and sphere overlaps against the solver's tree of shapes.</summary>
internal sealed class PhysicsQueries
{
    private readonly World _world;
    /// <summary>
    /// Built once from Accepts, so a ray cast allocates no new delegate.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private int _layerMask;
    private bool _hitTriggers;

    public PhysicsQueries(World world)
    {
        _world = world;
        _rayFilter = Accepts;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        // Rejects directions shorter than 1e-6; the negated comparison also turns away a NaN
        // distance, which a plain <= 0 test would let through.
        if (direction.LengthSquared() < 1e-12f || !origin.IsFinite() || !direction.IsFinite() || !(maxDistance > 0f))
        {
            return false;
        }

        _layerMask = layerMask;
        _hitTriggers = hitTriggers;
        // With a unit direction, lambda is a distance in world units: direction (0, 0, 5) with
        // maxDistance 10 reaches 10 units, not 50.
        var unit = Vector3.Normalize(direction).ToJitter();
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJitter(), unit, _rayFilter, null, out var proxy, out var normal, out var lambda)
            : _world.DynamicTree.RayCast(origin.ToJitter(), unit, maxDistance, _rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape { Collider: var collider })
        {
            return false;
        }

        var point = origin + (Vector3.Normalize(direction) * lambda);
        hit = new RaycastHit(collider, point, normal.ToNumerics(), lambda);
        return true;
    }

    public int OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers, List<Collider> results)
    {
        results.Clear();
        // A zero radius passes; negative and NaN radii leave the results empty.
        if (!(radius >= 0f) || !center.IsFinite())
        {
            return 0;
        }

        _layerMask = layerMask;
        _hitTriggers = hitTriggers;
        var c = center.ToJitter();
        var extent = new JVector(radius);
        _candidates.Clear();
        // The box only gathers candidates: a shape near its corner can still miss the sphere, so
        // NarrowPhase.Overlap decides below.
        _world.DynamicTree.Query(_candidates, new JBoundingBox(c - extent, c + extent));
        var sphere = new SupportPrimitives.Sphere(radius);
        var identity = JQuaternion.Identity;
        foreach (var candidate in _candidates)
        {
            if (candidate is not Jitter2.Collision.Shapes.RigidBodyShape shape || !Accepts(candidate)
                || shape is not IColliderShape { Collider: var collider } || shape.RigidBody is not { } body)
            {
                continue;
            }

            var orientation = body.Orientation;
            var position = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, c, position) && !results.Contains(collider))
            {
                results.Add(collider);
            }
        }

        _candidates.Clear();

        // Creation order: the same scene gives the same list whatever the tree's layout.
        results.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return results.Count;
    }

    /// <summary>
    /// Layer 3 tests bit value 8; a mask of -1 has every bit set and passes all layers.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Collider: var collider }
        && (_layerMask & (1 << collider.SceneObject.Layer)) != 0
        && (_hitTriggers || !collider.IsTriggerShape);
}
