/*
 * Checks the world's spatial queries, Raycast and OverlapSphere, and the explosion push on bodies.
 * The two query tests run no steps, so colliders must be found as soon as they are created. The
 * explosion test does step once, and then compares the velocities the push produced.
 */
using System.Numerics;
using Ragblade.Engine.Physics;

namespace Ragblade.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The mask has one bit per layer: 1 &lt;&lt; 3 sees just the far box, moved to layer 3, and 1
    /// &lt;&lt; 7 sees neither. The distances run to the near faces, half a metre before the
    /// centres: 5 - 0.5 = 4.5.
    /// </summary>
    public static TheoryData<int, string?, float> Rays => new()
    {
        { 1 << 3, "far", 999.5f },
        { PhysicsWorld.AllLayers, "near", 4.5f },
        { 1 << 7, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_of_unlimited_length_stops_at_the_first_collider_on_its_layers(int layerMask, string? expected, float distance)
    {
        var scene = new PhysicsScene();
        var near = scene.Box(new Vector3(5f, 0f, 0f), Vector3.One, name: "near");
        var far = scene.Box(new Vector3(1000f, 0f, 0f), Vector3.One, name: "far");
        far.SceneObject.Layer = 3;
        near.IsKinematic = far.IsKinematic = true;

        // The direction has length 2, yet distances are expected in metres, so the query must
        // normalise it. No maximum length is passed, which lets the ray reach the box at 1000 m.
        var found = scene.World.Raycast(Vector3.Zero, new Vector3(2f, 0f, 0f), out var hit, layerMask: layerMask);

        Assert.Equal(expected is not null, found);
        if (found)
        {
            Assert.Equal(expected, hit.SceneObject.Name);
            Assert.Equal(distance, hit.Distance, 0.01f);
            Assert.Equal(new Vector3(distance, 0f, 0f), hit.Point);
            Assert.Equal(-1f, hit.Normal.X, 0.01f);
        }
    }

    [Fact]
    public void A_sphere_overlap_lists_every_collider_it_touches_in_creation_order()
    {
        var scene = new PhysicsScene();
        var ground = scene.Ground();
        // The lowest point of this sphere is at y = 5, beyond the 4.5 m query radius.
        var outside = scene.Sphere(new Vector3(0f, 5.5f, 0f), name: "outside");
        // Right is created before left although it is farther from the centre, so sorting by
        // distance would fail the order check.
        var right = scene.Sphere(new Vector3(3.5f, 0.5f, 0f), name: "right");
        var left = scene.Sphere(new Vector3(-2f, 0.5f, 0f), name: "left");
        var zone = scene.Runtime.CreateObject("zone");
        zone.Transform.Position = new Vector3(0f, 1f, 3f);
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;

        var all = scene.World.OverlapSphere(Vector3.Zero, 4.5f);
        var solidOnly = scene.World.OverlapSphere(Vector3.Zero, 4.5f, hitTriggers: false);
        var nothing = scene.World.OverlapSphere(new Vector3(0f, 20f, 0f), 4.5f);

        Assert.Equal([ground.SceneObject, right.SceneObject, left.SceneObject, zone], all.Select(c => c.SceneObject));
        Assert.DoesNotContain(outside.GetComponent<SphereCollider>()!, all);
        Assert.Equal([ground.SceneObject, right.SceneObject, left.SceneObject], solidOnly.Select(c => c.SceneObject));
        Assert.Empty(nothing);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void An_explosion_pushes_bodies_within_its_radius_and_lifts_them_with_the_upward_modifier(float upwardsModifier, bool lifts)
    {
        var scene = new PhysicsScene();
        scene.World.Gravity = Vector3.Zero;
        var centre = new Vector3(0f, 1f, 0f);
        var inside = scene.Sphere(centre + new Vector3(2.9f, 0f, 0f), radius: 0.2f, mass: 2f);
        // Even the nearest point of this sphere is 3.3 m away, outside the 3 m radius.
        var beyond = scene.Sphere(centre + new Vector3(-3.5f, 0f, 0f), radius: 0.2f, mass: 2f);
        var close = scene.Sphere(centre + new Vector3(0f, 0f, 1.5f), radius: 0.2f, mass: 2f);

        foreach (var body in new[] { inside, beyond, close })
        {
            body.AddExplosionForce(40f, centre, 3f, upwardsModifier, ForceMode.Impulse);
        }

        scene.Steps(1);

        Assert.True(inside.Velocity.X > 0f);
        Assert.Equal(Vector3.Zero, beyond.Velocity);
        Assert.True(close.Velocity.Z > inside.Velocity.X, "the push falls off with distance");
        // The impulse gives 40 / 2 kg = 20 m/s at full strength, and at 1.5 of 3 m half of it is
        // left: 10 m/s. The upward modifier may tilt the push but must not change this speed.
        Assert.Equal(20f * 0.5f, close.Velocity.Length(), 0.05f);
        Assert.Equal(lifts, inside.Velocity.Y > 0.01f);
    }
}
