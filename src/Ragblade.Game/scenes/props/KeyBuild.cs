/*
 * Builds the key as a still root with a trigger sphere and the Key component, and a child that
 * spins and holds the drawn parts. The root's origin is the middle of the sphere and it sets no
 * lift, so the key hangs exactly where the level places it.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>The golden key that turns above the floor until picked up.</summary>
internal static class KeyBuild
{
    public static SceneObject Create(Runtime rt, PropLook look)
    {
        var root = rt.CreateObject("key");
        root.AddComponent<SphereCollider>().With(s =>
        {
            s.Radius = 0.4f;
            s.IsTrigger = true;
        });
        root.AddComponent<Key>();
        // The spinner turns this child and not the root, so the trigger and the Key component stay
        // still.
        var shape = rt.CreateObject("look", root.Transform);
        shape.AddComponent<Spinner>().With(s =>
        {
            s.axis = Vector3.UnitY;
            s.degreesPerSecond = 120f;
        });
        var ring = rt.CreateObject("ring", shape.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 0.18f, 0f);
        // Stands the flat cylinder on edge, so its round face shows. Its lower rim, at 0.05,
        // overlaps the shaft's top at 0.10, which joins the two.
        ring.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        SceneParts.AddBox(ring, new Vector3(0.26f, 0.06f, 0.26f), look.Gold, MeshShape.Cylinder);
        var shaft = rt.CreateObject("shaft", shape.Transform);
        shaft.Transform.LocalPosition = new Vector3(0f, -0.08f, 0f);
        SceneParts.AddBox(shaft, new Vector3(0.07f, 0.36f, 0.06f), look.Gold);
        foreach (var y in new[] { -0.22f, -0.12f })
        {
            var tooth = rt.CreateObject("tooth", shape.Transform);
            // A tooth spans x from 0.02 to 0.12 and the shaft ends at 0.035, so it is rooted in
            // the shaft and sticks out on one side.
            tooth.Transform.LocalPosition = new Vector3(0.07f, y, 0f);
            SceneParts.AddBox(tooth, new Vector3(0.1f, 0.05f, 0.06f), look.Gold);
        }

        return root;
    }
}
