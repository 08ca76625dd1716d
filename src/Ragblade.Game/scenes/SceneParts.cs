/*
 * Attaches drawn shapes, sounds and health bars to scene objects, and holds the blood and gold
 * particle templates. AddHealthBar draws its bar through AddBox and then colours it through a
 * property block.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Audio;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>Small pieces every builder uses: a drawn box, a sound, a health bar, the blood and gold bursts.</summary>
public static class SceneParts
{
    /// <summary>
    /// The clip is looked up in the clips of the object's own runtime, so the object must already
    /// belong to the runtime that will play it.
    /// </summary>
    internal static SoundSource AddSound(SceneObject obj, string clip)
    {
        var source = obj.AddComponent<SoundSource>();
        source.Clip = GameSounds.Get(obj.Runtime.Audio.Clips, clip);
        return source;
    }

    /// <summary>
    /// The material is shared, not private to this renderer; a look for one object alone belongs in
    /// a property block, as in AddHealthBar.
    /// </summary>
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
        // Set in world space after parenting, so the bar starts straight above the limb even when
        // the limb is rotated.
        bar.Transform.Position = limb.Transform.Position + new Vector3(0f, height, 0f);
        var renderer = AddBox(bar, new Vector3(width, 0.1f, 0.02f), palette.HealthBar);
        // Gives this bar its own colour and a full fill of 1, leaving the palette's shared
        // material unchanged for other bars.
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.BaseColor, fill);
        block.SetFloat(Material.Fill, 1f);
        renderer.SetPropertyBlock(block);
        var healthBar = bar.AddComponent<HealthBar>();
        healthBar.needToAlignment = true;
        return healthBar;
    }

    internal static Template[] Blood { get; } = [ParticleSystem.TemplateOf("blood", GameEffects.Blood)];

    internal static Template GoldBurst { get; } = ParticleSystem.TemplateOf("gold", GameEffects.Gold);
}
