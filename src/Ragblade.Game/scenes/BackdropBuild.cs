/*
 * Builds the static scenery behind the level in one pass: a slab of earth, a far field, three
 * hills, five trees and two clouds, with every position and size fixed in the code. Build makes a
 * "Backdrop" root and hands it down, and each piece ends up in Shape, which creates one child
 * object with a renderer and a material of its own. No collider or rigid body is added, so the
 * scenery is only drawn and fighters cannot touch it. Larger z lies farther from the camera, which
 * sits at negative z.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>What the Main scene looks like around the level: a backdrop of hills, trees and clouds.</summary>
public static class BackdropBuild
{
    private static Color Rgb(byte r, byte g, byte b, byte a = 255) => Color.FromBytes(r, g, b, a);

    public static void Build(Runtime rt)
    {
        var root = rt.CreateObject("Backdrop");

        // Earth under the level's floor, so a tall (portrait) view never looks under the world.
        Shape(rt, root, "earth", MeshShape.Box, new Vector3(0f, -26f, 0f), new Vector3(260f, 40f, 3f), Rgb(92, 143, 82));
        // The top is at y = -0.1 (-0.6 plus half of 1), just under the trees' feet at y = 0, and
        // it runs from z = 2 to z = 78, so it starts behind the fight at z = 0 and reaches under
        // the hills.
        Shape(rt, root, "far field", MeshShape.Box, new Vector3(0f, -0.6f, 40f), new Vector3(260f, 1f, 76f), Rgb(112, 176, 92));
        // Hill centres lie below the field's top, so the field hides the lower half and only a
        // rounded cap shows.
        Shape(rt, root, "hill", MeshShape.Sphere, new Vector3(-22f, -3f, 38f), Vector3.One, Rgb(126, 194, 112), new Vector3(44f, 18f, 10f));
        Shape(rt, root, "hill", MeshShape.Sphere, new Vector3(18f, -4f, 44f), Vector3.One, Rgb(104, 178, 104), new Vector3(56f, 20f, 10f));
        Shape(rt, root, "hill", MeshShape.Sphere, new Vector3(2f, -5f, 60f), Vector3.One, Rgb(148, 204, 150), new Vector3(80f, 22f, 10f));
        foreach (var (x, z, height) in new[] { (-13f, 6f, 3.2f), (-9.5f, 9f, 2.6f), (10f, 7f, 3.6f), (15f, 10f, 2.8f), (-20f, 12f, 3f) })
        {
            Tree(rt, root, new Vector3(x, 0f, z), height);
        }

        foreach (var (x, y, size) in new[] { (-17f, 6.8f, 1.3f), (15f, 7.6f, 1.5f) })
        {
            Cloud(rt, root, new Vector3(x, y, 30f), size);
        }
    }

    private static void Tree(Runtime rt, SceneObject root, Vector3 foot, float height)
    {
        // Centred at 0.3 of the height and 0.6 tall, so the trunk starts exactly at the foot: for
        // height 3.2 it spans 0 to 1.92, and the crown overlaps its top.
        Shape(rt, root, "trunk", MeshShape.Cylinder, foot + new Vector3(0f, height * 0.3f, 0f), new Vector3(0.35f, height * 0.6f, 0.35f), Rgb(124, 82, 50));
        Shape(rt, root, "crown", MeshShape.Sphere, foot + new Vector3(0f, height * 0.75f, 0f), new Vector3(height * 0.7f), Rgb(70, 150, 76));
        Shape(rt, root, "crown", MeshShape.Sphere, foot + new Vector3(0.35f * height, height * 0.6f, -0.2f), new Vector3(height * 0.5f), Rgb(84, 166, 84));
    }

    private static void Cloud(Runtime rt, SceneObject root, Vector3 center, float size)
    {
        var white = Rgb(250, 252, 255);
        Shape(rt, root, "cloud", MeshShape.Sphere, center, new Vector3(size * 2f), white, unlit: true);
        Shape(rt, root, "cloud", MeshShape.Sphere, center + new Vector3(size * 1.3f, -size * 0.3f, 0f), new Vector3(size * 1.5f), white, unlit: true);
        Shape(rt, root, "cloud", MeshShape.Sphere, center + new Vector3(-size * 1.3f, -size * 0.4f, 0f), new Vector3(size * 1.3f), white, unlit: true);
    }

    private static void Shape(Runtime rt, SceneObject parent, string name, MeshShape shape, Vector3 position, Vector3 size, Color color, Vector3? scale = null, bool unlit = false)
    {
        var obj = rt.CreateObject(name, parent.Transform);
        obj.Transform.Position = position;
        // The fallback is needed because an omitted scale is null; a plain default vector would be
        // zero and shrink the shape to nothing.
        obj.Transform.LocalScale = scale ?? Vector3.One;
        var renderer = obj.AddComponent<Renderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.SharedMaterial = new Material(name) { Color = color, Shader = unlit ? ShaderKind.Unlit : ShaderKind.Lit };
    }
}
