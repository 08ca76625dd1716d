/*
 * Builds a sphere for the physics world from a local radius and the scale passed in.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragblade.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => Change(ref _radius, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion orientation)
    {
        orientation = Quaternion.Identity;
        // The sphere stays round, so the largest axis wins: radius 0.5 at scale (1, 3, 2) becomes
        // 1.5.
        var largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return new ColliderSphereShape(this, MathF.Max(_radius * largest, MinimumExtent));
    }
}
