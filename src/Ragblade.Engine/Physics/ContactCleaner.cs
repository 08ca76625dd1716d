/*
 * Finds the contacts one body shares with another, optionally narrowed to a pair of colliders, and
 * removes them from the solver world. It does not stop new ones forming; the pair filter does
 * that.
 */
using Jitter2;
using Jitter2.Dynamics;

namespace Ragblade.Engine.Physics;

/// <summary>Ends contacts already in place between two bodies, or between two of their colliders.</summary>
internal sealed class ContactCleaner(World world, ShapeRegistry shapes)
{
    private readonly List<Arbiter> _doomed = [];

    public void Remove(PhysicsBody a, PhysicsBody b, Collider? colliderA = null, Collider? colliderB = null)
    {
        _doomed.Clear();
        foreach (var arbiter in a.Jitter.Contacts)
        {
            if ((arbiter.Body1 == b.Jitter || arbiter.Body2 == b.Jitter) && Matches(arbiter, colliderA, colliderB))
            {
                // Removing an arbiter alters the body's contact set, so matches are gathered
                // before any is removed.
                _doomed.Add(arbiter);
            }
        }

        foreach (var arbiter in _doomed)
        {
            world.Remove(arbiter);
        }

        _doomed.Clear();
    }

    private bool Matches(Arbiter arbiter, Collider? colliderA, Collider? colliderB)
    {
        // One missing collider is enough to widen the match to the whole body pair.
        if (colliderA is null || colliderB is null)
        {
            return true;
        }

        var key = arbiter.Handle.Data.Key;
        var first = shapes.Find(key.Key1);
        var second = shapes.Find(key.Key2);
        // The key can name the two shapes in either order.
        return (first == colliderA && second == colliderB) || (first == colliderB && second == colliderA);
    }
}
