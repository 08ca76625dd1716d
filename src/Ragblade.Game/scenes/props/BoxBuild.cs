/*
 * Builds a crate from five separate planks inside one box-shaped shell. Each plank has its own
 * kinematic body and collider, while the root carries the moving body and the shell collider.
 * Create gathers all six colliders for IgnoreCollisions, because they overlap one another.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>The wooden crate that bursts into planks.</summary>
internal static class BoxBuild
{
    // Slats and posts that the shell holds together until it bursts.
    public static SceneObject Create(Runtime rt, PropLook look)
    {
        const float S = PropDefaults.BoxSize;
        var root = rt.CreateObject("box");
        var colliders = new List<Collider>();
        var slat = S / 3f;
        for (var i = 0; i < 3; i++)
        {
            // With S = 0.9 a slat is 0.3 high, so the centres fall at -0.3, 0 and 0.3 about the
            // crate's middle.
            colliders.Add(Plank(rt, root, new Vector3(0f, (slat * (i + 0.5f)) - (S / 2f), 0f), new Vector3(S - 0.04f, slat - 0.03f, S - 0.04f), look.Wood));
        }

        foreach (var x in new[] { -1f, 1f })
        {
            colliders.Add(Plank(rt, root, new Vector3(x * ((S / 2f) - 0.06f), 0f, 0.3f * S), new Vector3(0.1f, S - 0.02f, 0.1f), look.DarkWood));
        }

        // The origin is the crate's middle, so this lifts it by 0.45 to rest on its foot;
        // PropBuild.Build reads this local position as the lift and adds it to the level's
        // position.
        root.Transform.LocalPosition = new Vector3(0f, S / 2f, 0f);
        Ragdoll.PlanarBody(root, 4f, 0.5f);
        colliders.Add(Ragdoll.AddCollider(root, MeshShape.Box, new Vector3(S, S, S), Vector3.Zero));
        root.AddComponent<IgnoreCollisions>()._colliders = [.. colliders];
        root.AddComponent<WoodenBox>();
        return root;
    }

    private static Collider Plank(Runtime rt, SceneObject box, Vector3 at, Vector3 size, Material material)
    {
        var plank = rt.CreateObject("plank", box.Transform);
        plank.Transform.LocalPosition = at;
        SceneParts.AddBox(plank, size, material);
        var body = Ragdoll.PlanarBody(plank, PropDefaults.PlankMass, 0.3f);
        // A kinematic body ignores forces and contacts, so the plank keeps its place under the
        // crate.
        body.IsKinematic = true;
        return Ragdoll.AddCollider(plank, MeshShape.Box, size, Vector3.Zero);
    }
}
