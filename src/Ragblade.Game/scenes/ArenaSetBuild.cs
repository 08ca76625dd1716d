using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>What the arena builds around the fight: the TVs, the start platform, the floor it stands on.</summary>
public sealed record ArenaSet(Animator TvAnimator, Renderer[] Tvs, SceneObject[] Platform, Transform Spawn);

/// <summary>
/// The arena: a sand floor between padded walls, a barrier and four tiers of stands with a
/// crowd, floodlights, two big screens over the stands, and the start platform on the left.
/// </summary>
public static class ArenaSetBuild
{
    public const float HalfWidth = 11f;
    public static readonly Vector3 SpawnPoint = new(-5f, 0.5f, 0f);

    private const float SeatSpacing = 2f;
    private const int TiersWithHeads = 2;
    private const float CeilingHeight = 5.5f;
    private const float BoundThickness = 4f;

    /// <summary>How far the screens rise out of the picture when the intro hides them.</summary>
    public const float TvRise = 14f;

    private static Color Rgb(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    public static ArenaSet Build(Runtime rt)
    {
        rt.RenderSettings.LightDirection = Vector3.Normalize(new Vector3(0.25f, -1f, 0.45f));
        rt.RenderSettings.LightColor = new Color(1f, 0.93f, 0.82f);
        rt.RenderSettings.AmbientColor = new Color(0.38f, 0.34f, 0.46f);

        var root = rt.CreateObject("Arena");
        Floor(rt, root);
        Walls(rt, root);
        Stands(rt, root);
        var (animator, tvs) = Screens(rt, root);
        var platform = Platform(rt, root);
        var spawn = rt.CreateObject("playerPosition", root.Transform);
        spawn.Transform.Position = SpawnPoint;
        spawn.AddComponent<PlayerPosition>();
        return new ArenaSet(animator, tvs, platform, spawn.Transform);
    }

    private static void Floor(Runtime rt, SceneObject root)
    {
        // Deep toward the camera, so the picture never shows the floor's front edge.
        var floor = Shape(rt, root, "ground", MeshShape.Box, new Vector3(0f, -0.5f, -3f), new Vector3(2f * HalfWidth, 1f, 12f), Rgb(214, 178, 120));
        floor.Tag = FightNames.Ground;
        var ground = floor.AddComponent<BoxCollider>();
        ground.Size = new Vector3(2f * HalfWidth, 1f, 3f);
        ground.Center = new Vector3(0f, 0f, 3f);

        // Rings drawn into the sand: the centre circle and two lines.
        Shape(rt, root, "ring", MeshShape.Cylinder, new Vector3(1f, 0.005f, 0f), new Vector3(5f, 0.01f, 5f), Rgb(196, 156, 98));
        Shape(rt, root, "ring inner", MeshShape.Cylinder, new Vector3(1f, 0.01f, 0f), new Vector3(4.6f, 0.01f, 4.6f), Rgb(214, 178, 120));
        Shape(rt, root, "earth", MeshShape.Box, new Vector3(0f, -20f, 0f), new Vector3(120f, 38f, 40f), Rgb(70, 48, 40));
    }

    private static void Walls(Runtime rt, SceneObject root)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (HalfWidth + 0.4f);
            var wall = Shape(rt, root, side < 0f ? "leftWall" : "rightWall", MeshShape.Box, new Vector3(x, 1.2f, -1.5f), new Vector3(0.8f, 2.4f, 9f), Rgb(150, 36, 44));
            Shape(rt, wall, "pad", MeshShape.Box, new Vector3(x - (side * 0.41f), 1.2f, -1.5f), new Vector3(0.04f, 1.6f, 8f), Rgb(236, 196, 90));

            // Unseen above the padding: nothing flies out of the arena. Thick, so a limb flung
            // hard within one step still meets it rather than passing through.
            var bound = rt.CreateObject("bound", root.Transform);
            bound.Transform.Position = new Vector3(side * (HalfWidth + (BoundThickness / 2f)), CeilingHeight / 2f, 0f);
            bound.AddComponent<BoxCollider>().Size = new Vector3(BoundThickness, CeilingHeight + BoundThickness, 3f);
        }

        // Low enough that a fighter flung upward stays in the picture with the bots.
        var ceiling = rt.CreateObject("ceiling", root.Transform);
        ceiling.Transform.Position = new Vector3(0f, CeilingHeight + (BoundThickness / 2f), 0f);
        ceiling.AddComponent<BoxCollider>().Size = new Vector3(2f * (HalfWidth + BoundThickness), BoundThickness, 3f);

        // The barrier between the sand and the stands, with a gold rail.
        Shape(rt, root, "barrier", MeshShape.Box, new Vector3(0f, 1.1f, 3.3f), new Vector3(2f * (HalfWidth + 4f), 2.2f, 0.5f), Rgb(128, 30, 40));
        Shape(rt, root, "rail", MeshShape.Box, new Vector3(0f, 2.25f, 3.1f), new Vector3(2f * (HalfWidth + 4f), 0.12f, 0.2f), Rgb(240, 190, 70));
        for (var i = -3; i <= 3; i++)
        {
            Shape(rt, root, "banner", MeshShape.Box, new Vector3(i * 4.2f, 1.15f, 3.02f), new Vector3(1.6f, 1.2f, 0.04f), i % 2 == 0 ? Rgb(240, 190, 70) : Rgb(236, 236, 240));
        }
    }

    private static void Stands(Runtime rt, SceneObject root)
    {
        Color[] shirts = [Rgb(230, 80, 70), Rgb(70, 130, 230), Rgb(250, 200, 70), Rgb(90, 190, 110), Rgb(240, 240, 240), Rgb(160, 90, 200), Rgb(250, 140, 60)];
        Color[] faces = [Rgb(246, 206, 170), Rgb(200, 150, 110), Rgb(140, 96, 66)];
        for (var tier = 0; tier < 4; tier++)
        {
            var y = 2.3f + (tier * 1.1f);
            var z = 4.6f + (tier * 1.6f);
            var width = 2f * (HalfWidth + 6f + (tier * 2f));
            Shape(rt, root, "tier", MeshShape.Box, new Vector3(0f, y - 1.2f, z), new Vector3(width, 2.4f, 1.6f), tier % 2 == 0 ? Rgb(88, 84, 104) : Rgb(100, 96, 118));

            // A spectator every 2 m; heads only on the near tiers, where they are seen. Every box is a
            // draw call of its own: at 1.4 m with heads all round the crowd cost the window half as
            // much again per frame as a level.
            var seats = (int)(width / SeatSpacing);
            for (var seat = 0; seat < seats; seat++)
            {
                var pattern = (seat * 7) + (tier * 13);
                if (pattern % 11 == 3)
                {
                    continue;
                }

                var x = (-width / 2f) + (SeatSpacing / 2f) + (seat * SeatSpacing) + (tier % 2 * 0.5f);
                var lean = ((pattern % 5) - 2) * 0.04f;
                Shape(rt, root, "fan", MeshShape.Box, new Vector3(x + lean, y + 0.35f, z), new Vector3(0.5f, 0.7f, 0.4f), shirts[pattern % shirts.Length]);
                if (tier < TiersWithHeads)
                {
                    Shape(rt, root, "fan head", MeshShape.Box, new Vector3(x + lean, y + 0.9f, z), new Vector3(0.3f), faces[pattern % faces.Length]);
                }
            }
        }

        Shape(rt, root, "back wall", MeshShape.Box, new Vector3(0f, 6f, 11.5f), new Vector3(80f, 12f, 1f), Rgb(52, 44, 70));
        foreach (var x in new[] { -17f, 17f })
        {
            Shape(rt, root, "floodlight mast", MeshShape.Cylinder, new Vector3(x, 6f, 10f), new Vector3(0.3f, 12f, 0.3f), Rgb(70, 70, 80));
            var lamp = Shape(rt, root, "floodlight", MeshShape.Box, new Vector3(x, 12.2f, 9.7f), new Vector3(2.4f, 1f, 0.3f), Rgb(255, 250, 220));
            lamp.GetComponent<Renderer>()!.SharedMaterial!.Shader = ShaderKind.Unlit;
        }
    }

    /// <summary>Two screens over the stands, on one frame that the intro lifts out of the picture.</summary>
    private static (Animator Animator, Renderer[] Tvs) Screens(Runtime rt, SceneObject root)
    {
        var rig = rt.CreateObject("TV", root.Transform);
        var tvs = new List<Renderer>();
        foreach (var x in new[] { -6.5f, 6.5f })
        {
            var tv = rt.CreateObject("screen", rig.Transform);
            tv.Transform.LocalPosition = new Vector3(x, 9.2f, 8.5f);
            var renderer = tv.AddComponent<Renderer>();
            renderer.Size = new Vector3(5.2f, 3.2f, 0.35f);
            renderer.SubMeshes.Add(new SubMesh(MeshShape.Box, new Vector3(4.7f, 2.7f, 0.05f), new Vector3(0f, 0f, -0.18f)));
            renderer.SharedMaterials = [Palette.Solid("tv casing", Rgb(30, 30, 38)), Palette.Solid("tv off", Rgb(12, 14, 20))];
            tvs.Add(renderer);
            Shape(rt, tv, "cable", MeshShape.Cylinder, tv.Transform.Position + new Vector3(-1.8f, 2.6f, 0f), new Vector3(0.06f, 2f, 0.06f), Rgb(40, 40, 46));
            Shape(rt, tv, "cable", MeshShape.Cylinder, tv.Transform.Position + new Vector3(1.8f, 2.6f, 0f), new Vector3(0.06f, 2f, 0.06f), Rgb(40, 40, 46));
        }

        var hide = new AnimationClip(ArenaStart.HideTrigger).Animate("", AnimatedProperty.LocalPosition,
            Keyframe.At(0f, Vector3.Zero),
            Keyframe.At(1.4f, new Vector3(0f, TvRise, 0f), Easing.EaseIn));
        var animator = rig.AddComponent<Animator>();
        animator.Controller = new AnimatorController()
            .AddState("shown")
            .AddTriggeredState(ArenaStart.HideTrigger, hide);
        return (animator, [.. tvs]);
    }

    /// <summary>One screen picture per skin: the skin's body colour with its trim colour beside it.</summary>
    public static Material[] ScreenMaterials() => [.. Catalogues.Skins.Select((look, number) =>
    {
        var screen = new Material($"tv screen {number} {look.Name}") { Shader = ShaderKind.FillBar, Color = look.Body };
        screen.SetColor(Material.EmptyColor, look.Extras.Length > 0 ? look.Extras[0].Piece.Color : Color.White);
        screen.SetFloat(Material.Fill, 0.62f);
        screen.SetFloat(PreviewSkin, number);
        return screen;
    })];

    /// <summary>A screen material with this float shows that skin's preview picture in the window.</summary>
    public const string PreviewSkin = ItemPictureKeys.PreviewSkinProperty;

    private static SceneObject[] Platform(Runtime rt, SceneObject root)
    {
        var block = Shape(rt, root, "start platform", MeshShape.Box, new Vector3(SpawnPoint.X, 0.25f, 0f), new Vector3(1.8f, 0.5f, 1.8f), Rgb(70, 74, 96));
        block.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 1.8f);
        var trim = Shape(rt, root, "platform trim", MeshShape.Box, new Vector3(SpawnPoint.X, 0.5f, 0f), new Vector3(1.9f, 0.06f, 1.9f), Rgb(240, 190, 70));
        return [block, trim];
    }

    private static SceneObject Shape(Runtime rt, SceneObject parent, string name, MeshShape shape, Vector3 at, Vector3 size, Color color)
    {
        var obj = rt.CreateObject(name, parent.Transform);
        obj.Transform.Position = at;
        SceneParts.AddBox(obj, size, Palette.Solid(name, color), shape);
        return obj;
    }
}
