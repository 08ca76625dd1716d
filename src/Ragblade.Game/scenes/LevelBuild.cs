using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;
using Ragblade.Game.Levels;

namespace Ragblade.Game.Scenes;

/// <summary>A level from its layout: ground, walls, the spawn point, enemies, props and hostages.</summary>
public static class LevelBuild
{
    /// <summary>
    /// Each run makes new objects but uses the same layout and palette, so copies of a level share
    /// their materials.
    /// </summary>
    public static Template Of(LevelLayout layout, Palette palette) => new(layout.Name, rt =>
    {
        var root = rt.CreateObject(layout.Name);
        var level = root.AddComponent<Level>();

        var ground = rt.CreateObject("ground", root.Transform);
        foreach (var piece in layout.Ground)
        {
            var slab = rt.CreateObject("slab", ground.Transform);
            slab.Tag = FightNames.Ground;
            slab.Transform.LocalPosition = new Vector3(piece.Center, 0f);
            // The drawn box and the collider below take the same size; change both together, or
            // bodies will rest above or inside the visible slab.
            SceneParts.AddBox(slab, new Vector3(piece.Size, 3f), palette.Ground);
            slab.AddComponent<BoxCollider>().Size = new Vector3(piece.Size, 3f);
        }

        AddBounds(rt, ground, layout);
        (level.left, level.right, level.top) = (layout.Left, layout.Right, layout.Top);

        var spawn = rt.CreateObject("playerPosition", root.Transform);
        spawn.Transform.LocalPosition = new Vector3(layout.Spawn, 0f);
        spawn.AddComponent<PlayerPosition>();
        level.playerPosition = spawn.Transform;

        var entities = rt.CreateObject("entityContainer", root.Transform);
        level.entityContainer = entities.Transform;
        foreach (var enemy in layout.Enemies)
        {
            var body = EnemyBuild.Build(rt, enemy.Kind, palette, new Vector3(enemy.Position, 0f));
            if (enemy.FacesRight)
            {
                // Turned about the vertical: the ragdoll, its joints and its swing are mirrored whole.
                body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * body.Transform.Rotation;
            }

            // The enemy was built at a world position, so that pose has to survive the change of
            // parent.
            body.Transform.SetParent(entities.Transform, keepWorldPose: true);
        }

        PropBuild.Build(rt, rt.CreateObject("props", root.Transform).Transform, layout.Props, palette.Props);

        var hostages = rt.CreateObject("hostages", root.Transform);
        foreach (var at in layout.Hostages)
        {
            HostageBuild.Build(rt, palette, new Vector3(at, 0f)).Transform.SetParent(hostages.Transform, keepWorldPose: true);
        }

        return root;
    });

    /// <summary>Unseen walls and a ceiling; not ground, so an enemy thrown into them takes the plain impact.</summary>
    private static void AddBounds(Runtime rt, SceneObject parent, LevelLayout layout)
    {
        const float Thickness = 1f;
        var height = layout.Top + 10f;
        var width = layout.Right - layout.Left;
        var bounds = new[]
        {
            ("leftWall", new Vector2(layout.Left - (Thickness / 2f), (height / 2f) - 5f), new Vector2(Thickness, height), -Vector2.UnitX),
            ("rightWall", new Vector2(layout.Right + (Thickness / 2f), (height / 2f) - 5f), new Vector2(Thickness, height), Vector2.UnitX),
            ("ceiling", new Vector2((layout.Left + layout.Right) / 2f, layout.Top + (Thickness / 2f)), new Vector2(width + (2f * Thickness), Thickness), Vector2.UnitY),
        };
        foreach (var (name, centre, size, _) in bounds)
        {
            AddBound(rt, parent, name, centre, size);
        }

        // A limb flung at the top speed crosses a metre in a step: behind each bound a deep one
        // catches it and pushes it back instead of letting it out of the level. Made after the
        // bounds, so play that never reaches them meets its contacts as before.
        foreach (var (name, centre, size, outward) in bounds)
        {
            var across = MathF.Abs(Vector2.Dot(size, outward));
            var along = size - (outward * Vector2.Dot(size, outward)) + (new Vector2(MathF.Abs(outward.Y), MathF.Abs(outward.X)) * (2f * BackingDepth));
            var depth = new Vector2(MathF.Abs(outward.X), MathF.Abs(outward.Y)) * BackingDepth;
            AddBound(rt, parent, name + "Backing", centre + (outward * ((across + BackingDepth) / 2f)), along + depth);
        }
    }

    /// <summary>Deeper than a body at the top speed travels in a few steps.</summary>
    private const float BackingDepth = 10f;

    private static void AddBound(Runtime rt, SceneObject parent, string name, Vector2 centre, Vector2 size)
    {
        var wall = rt.CreateObject(name, parent.Transform);
        wall.Transform.LocalPosition = new Vector3(centre, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(size, 3f);
    }
}
