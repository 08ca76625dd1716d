using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>Builders of the scene's templates: levels, the fighter and the enemies.</summary>
public static class Templates
{
    public static Template Level(LevelLayout layout, Palette palette) => new(layout.Name, rt =>
    {
        var root = rt.CreateObject(layout.Name);
        var level = root.AddComponent<Level>();

        var ground = rt.CreateObject("ground", root.Transform);
        foreach (var piece in layout.Ground)
        {
            var slab = rt.CreateObject("slab", ground.Transform);
            slab.Tag = "Ground";
            slab.Transform.LocalPosition = new Vector3(piece.Center, 0f);
            AddBox(slab, new Vector3(piece.Size, 3f), palette.Ground);
        }

        var spawn = rt.CreateObject("playerPosition", root.Transform);
        spawn.Transform.LocalPosition = new Vector3(layout.Spawn, 0f);
        spawn.AddComponent<PlayerPosition>();
        level.playerPosition = spawn.Transform;

        var entities = rt.CreateObject("entityContainer", root.Transform);
        level.entityContainer = entities.Transform;
        foreach (var enemy in layout.Enemies)
        {
            var body = BuildEnemy(rt, enemy.Kind, palette);
            body.Transform.SetParent(entities.Transform, keepWorldPose: false);
            body.Transform.LocalPosition = new Vector3(enemy.Position, 0f);
        }

        return root;
    });

    public static Template Fighter(Palette palette) => new("Fighter", rt =>
    {
        var root = rt.CreateObject("Fighter");
        root.Tag = "Player";
        root.AddComponent<Player>();
        root.AddComponent<SkinManager>();
        AddPart(rt, root, "body", new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.9f, 0.35f), palette.Fighter);
        AddPart(rt, root, "Head", new Vector3(0f, 0.75f, 0f), new Vector3(0.4f, 0.4f, 0.4f), palette.Skin, MeshShape.Sphere);
        AddPart(rt, root, "sword", new Vector3(0.55f, 0.2f, 0f), new Vector3(0.12f, 1.2f, 0.05f), palette.Blade);
        return root;
    });

    private static SceneObject BuildEnemy(Runtime rt, EnemyKind kind, Palette palette)
    {
        var root = rt.CreateObject(kind == EnemyKind.Bonus ? "BonusEnemy" : "Enemy");
        root.AddComponent<Enemy>();
        var material = kind == EnemyKind.Bonus ? palette.BonusEnemy : palette.Enemy;
        AddPart(rt, root, "spine", Vector3.Zero, new Vector3(0.5f, 0.9f, 0.35f), material);
        AddPart(rt, root, "Head", new Vector3(0f, 0.75f, 0f), new Vector3(0.4f, 0.4f, 0.4f), palette.Skin, MeshShape.Sphere);
        return root;
    }

    private static void AddPart(Runtime rt, SceneObject parent, string name, Vector3 localPosition, Vector3 size, Material material, MeshShape shape = MeshShape.Box)
    {
        var part = rt.CreateObject(name, parent.Transform);
        part.Tag = parent.Tag;
        part.Transform.LocalPosition = localPosition;
        var renderer = part.AddComponent<Renderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.SharedMaterial = material;
    }

    private static void AddBox(SceneObject obj, Vector3 size, Material material)
    {
        var renderer = obj.AddComponent<Renderer>();
        renderer.Size = size;
        renderer.SharedMaterial = material;
    }
}
