/*
 * Builds a spike strip in two layers: a solid plate on the root, and above it a child that holds
 * the trigger, the Spikes component and the drawn points. The plate can be stood on, while
 * entering the space above it meets the trigger. The points are only drawn and have no colliders
 * of their own.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>A row of points on a low plate; the trigger covers the points.</summary>
internal static class SpikesBuild
{
    public static SceneObject Create(Runtime rt, PropLook look)
    {
        const float Width = 1.6f;
        var root = rt.CreateObject("spikes");
        SceneParts.AddBox(root, new Vector3(Width, 0.1f, 0.6f), look.Iron).Center = new Vector3(0f, 0.05f, 0f);
        // The plate's front is at z = -0.3, so the 0.01 thick band sits flush against it.
        PropBuild.WarningBand(rt, root.Transform, new Vector3(0f, 0.05f, -0.305f), new Vector2(Width, 0.08f), look);
        root.AddComponent<BoxCollider>().With(b =>
        {
            b.Size = new Vector3(Width, 0.1f, 0.6f);
            b.Center = new Vector3(0f, 0.05f, 0f);
        });
        var points = rt.CreateObject("points", root.Transform);
        points.AddComponent<BoxCollider>().With(b =>
        {
            b.Size = new Vector3(Width, 0.4f, 0.6f);
            // The trigger spans y from 0.1 to 0.5, so it begins exactly where the solid plate
            // ends.
            b.Center = new Vector3(0f, 0.3f, 0f);
            b.IsTrigger = true;
        });
        points.AddComponent<Spikes>();
        const int Count = 8;
        for (var i = 0; i < Count; i++)
        {
            var point = rt.CreateObject("point", points.Transform);
            // Tall bright points with bloodied tips, in two rows: sharp at a glance.
            point.Transform.LocalPosition = new Vector3(((i + 0.5f) * Width / Count) - (Width / 2f), 0.14f, 0f);
            // Set on its corner, the 0.17 square is 0.24 high and shows a point upward; the box
            // runs 0.5 deep, so each point is a ridge along z.
            point.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
            SceneParts.AddBox(point, new Vector3(0.17f, 0.17f, 0.5f), look.Edge);
            var tip = rt.CreateObject("tip", point.Transform);
            // The offset is in the turned axes, so (0.05, 0.05) leads straight up by 0.07 and the
            // tip fills the ridge's top corner. Its depth of 0.52 against 0.5 lets it show at both
            // ends.
            tip.Transform.LocalPosition = new Vector3(0.05f, 0.05f, 0f);
            SceneParts.AddBox(tip, new Vector3(0.07f, 0.07f, 0.52f), look.Bloodied);
        }

        return root;
    }
}
