/*
 * Builds a level as an object tree and supplies small builders for boxes, sounds and health bars.
 * Level and Fighter each hand a delegate to a Template, and the objects are created when that
 * delegate is invoked with a Runtime. The level's delegate makes the root and its Level component
 * first, hangs ground, bounds, spawn point, enemies, props and hostages beneath it, and returns
 * the root. The sound library and the particle templates are static, so their users share one
 * instance of each.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Audio;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>Builders of the scene's templates: levels, the fighter and the enemies.</summary>
public static class Templates
{
    private static readonly SoundLibrary Sounds = new();

    /// <summary>
    /// The delegate captures both arguments and walks the layout's collections each time it runs,
    /// so every run creates a separate tree.
    /// </summary>
    public static Template Level(LevelLayout layout, Palette palette) => new(layout.Name, rt =>
    {
        var root = rt.CreateObject(layout.Name);
        var level = root.AddComponent<Level>();

        var ground = rt.CreateObject("ground", root.Transform);
        foreach (var piece in layout.Ground)
        {
            var slab = rt.CreateObject("slab", ground.Transform);
            slab.Tag = FightNames.Ground;
            slab.Transform.LocalPosition = new Vector3(piece.Center, 0f);
            AddBox(slab, new Vector3(piece.Size, 3f), palette.Ground);
            // The collider repeats the size of the drawn box, 3 deep around z = 0. Change both
            // together, or bodies will rest on a surface that is not where it is seen.
            slab.AddComponent<BoxCollider>().Size = new Vector3(piece.Size, 3f);
        }

        AddBounds(rt, ground, layout);

        var spawn = rt.CreateObject("playerPosition", root.Transform);
        spawn.Transform.LocalPosition = new Vector3(layout.Spawn, 0f);
        spawn.AddComponent<PlayerPosition>();
        level.playerPosition = spawn.Transform;

        var entities = rt.CreateObject("entityContainer", root.Transform);
        level.entityContainer = entities.Transform;
        foreach (var enemy in layout.Enemies)
        {
            var body = Enemies.Build(rt, enemy.Kind, palette, new Vector3(enemy.Position, 0f));
            // Multiplying on the left applies the half turn after the rotation the body already
            // has, so it turns about the world's vertical and not the body's own axis.
            if (enemy.FacesRight)
            {
                // Turned about the vertical: the ragdoll, its joints and its swing are mirrored whole.
                body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * body.Transform.Rotation;
            }

            // Position and turn were set before the body had this parent, so the world pose must
            // survive the move.
            body.Transform.SetParent(entities.Transform, keepWorldPose: true);
        }

        Props.Build(rt, rt.CreateObject("props", root.Transform).Transform, layout.Props);

        var hostages = rt.CreateObject("hostages", root.Transform);
        foreach (var at in layout.Hostages)
        {
            Hostages.Build(rt, palette, new Vector3(at, 0f)).Transform.SetParent(hostages.Transform, keepWorldPose: true);
        }

        return root;
    });

    /// <summary>Unseen walls and a ceiling; not ground, so an enemy thrown into them takes the plain impact.</summary>
    private static void AddBounds(Runtime rt, SceneObject parent, LevelLayout layout)
    {
        const float Thickness = 1f;
        // Walls run from y = -5 to 5 above the top: with Top = 10 the height is 20 and the centre
        // 20 / 2 - 5 = 5, which spans -5 to 15.
        var height = layout.Top + 10f;
        var width = layout.Right - layout.Left;
        // Each centre is pushed outwards by half the thickness, which puts the inner faces exactly
        // on Left, Right and Top. The ceiling is two thicknesses wider than the level, so it also
        // covers both walls and leaves no gap at the corners.
        foreach (var (name, centre, size) in new[]
        {
            ("leftWall", new Vector2(layout.Left - (Thickness / 2f), (height / 2f) - 5f), new Vector2(Thickness, height)),
            ("rightWall", new Vector2(layout.Right + (Thickness / 2f), (height / 2f) - 5f), new Vector2(Thickness, height)),
            ("ceiling", new Vector2((layout.Left + layout.Right) / 2f, layout.Top + (Thickness / 2f)), new Vector2(width + (2f * Thickness), Thickness)),
        })
        {
            var wall = rt.CreateObject(name, parent.Transform);
            wall.Transform.LocalPosition = new Vector3(centre, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(size, 3f);
        }
    }

    public static Template Fighter(Palette palette) => new("Fighter", rt => FighterBuilder.Build(rt, palette));

    internal static SoundSource AddSound(SceneObject obj, string clip)
    {
        var source = obj.AddComponent<SoundSource>();
        source.Clip = Sounds.Get(clip);
        return source;
    }

    internal static Renderer AddBox(SceneObject obj, Vector3 size, Material material, MeshShape shape = MeshShape.Box)
    {
        var renderer = obj.AddComponent<Renderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>A bar floating <paramref name="height"/> above a limb, holding its world offset.</summary>
    internal static HealthBar AddHealthBar(Runtime rt, SceneObject limb, float height, float width, Palette palette, Color fill)
    {
        var bar = rt.CreateObject("healthBar", limb.Transform);
        // Set in world space, so the height is measured straight up even when the limb is tilted.
        bar.Transform.Position = limb.Transform.Position + new Vector3(0f, height, 0f);
        var renderer = AddBox(bar, new Vector3(width, 0.1f, 0.02f), palette.HealthBar);
        // Colour and fill go into a block on this renderer because the palette's health bar
        // material is shared: writing them there would change the other bars too. A fill of 1
        // starts the bar full.
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.BaseColor, fill);
        block.SetFloat(Material.Fill, 1f);
        renderer.SetPropertyBlock(block);
        var healthBar = bar.AddComponent<HealthBar>();
        healthBar.needToAlignment = true;
        return healthBar;
    }

    internal static Template[] Blood { get; } = [ParticlePresets.Template("blood", ParticlePresets.Blood)];

    internal static Template GoldBurst { get; } = ParticlePresets.Template("gold", ParticlePresets.Gold);
}
