using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ragblade.Engine.Physics;

/// <summary>A solver shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal static class ColliderShapes
{
    /// <summary>
    /// The pair key of a collider's shape, or null for any other proxy. Checks of the sealed
    /// classes are plain type compares; an interface cast and call cost more at the broad phase's rate.
    /// </summary>
    public static PairKey? PairKeyOf(object proxy) => PairKeyOf(proxy, out _);

    /// <summary>The key and, read off the shape itself, its collider's id (given before any shape is built).</summary>
    public static PairKey? PairKeyOf(object proxy, out int colliderId)
    {
        (colliderId, var key) = proxy switch
        {
            ColliderCapsuleShape capsule => (capsule.ColliderId, capsule.Pair),
            ColliderBoxShape box => (box.ColliderId, box.Pair),
            ColliderSphereShape sphere => (sphere.ColliderId, sphere.Pair),
            ColliderOffsetShape offset => (offset.ColliderId, offset.Pair),
            _ => (0, (PairKey?)null),
        };
        return key;
    }
}

internal sealed class ColliderBoxShape(Collider collider, float width, float height, float length)
    : BoxShape(width, height, length), IColliderShape
{
    public Collider Collider { get; } = collider;

    public PairKey Pair { get; } = collider.Pair;

    public int ColliderId { get; } = collider.Id;
}

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;

    public PairKey Pair { get; } = collider.Pair;

    public int ColliderId { get; } = collider.Id;
}

internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length)
    : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;

    public PairKey Pair { get; } = collider.Pair;

    public int ColliderId { get; } = collider.Id;
}

/// <summary>A collider's shape placed off its body's centre of mass or turned against it.</summary>
internal sealed class ColliderOffsetShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix orientation)
    : TransformedShape(shape, translation, orientation), IColliderShape
{
    public Collider Collider { get; } = collider;

    public PairKey Pair { get; } = collider.Pair;

    public int ColliderId { get; } = collider.Id;
}
