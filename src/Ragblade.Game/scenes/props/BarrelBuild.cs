/*
 * Builds the exploding barrel and holds the template of its burst. Create nests plain drawn parts
 * under one root, then gives that root the only body and collider, so the drum moves as one piece.
 * The root's origin is the barrel's foot, and the shared explosion template is only handed to the
 * ExplosiveBarrel component here, not instantiated.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>An explosive barrel: a red drum with two hoops that bursts when struck hard enough.</summary>
internal static class BarrelBuild
{
    public static Template Explosion { get; } = new("explosion", rt =>
    {
        var obj = rt.CreateObject("explosion");
        obj.AddComponent(new ParticleSystem { Effect = GameEffects.Explosion });
        SceneParts.AddSound(obj, GameSounds.Explosion);
        return obj;
    });


    public static SceneObject Create(Runtime rt, PropLook look)
    {
        const float Height = 0.95f;
        var root = rt.CreateObject("barrel");
        var core = rt.CreateObject("core", root.Transform);
        core.Transform.LocalPosition = new Vector3(0f, Height / 2f, 0f);
        // The box is drawn on the root, so its centre is lifted by half the height, 0.475, to
        // stand the drum on y = 0; the collider below uses the same offset.
        SceneParts.AddBox(root, new Vector3(0.7f, Height, 0.7f), look.Barrel, MeshShape.Cylinder).Center = core.Transform.LocalPosition;
        foreach (var y in new[] { 0.18f, Height - 0.18f })
        {
            var hoop = rt.CreateObject("hoop", root.Transform);
            hoop.Transform.LocalPosition = new Vector3(0f, y, 0f);
            SceneParts.AddBox(hoop, new Vector3(0.74f, 0.06f, 0.74f), look.Hoop, MeshShape.Cylinder);
        }

        // A yellow band with a dark flame mark on the side toward the view: this one goes off.
        var band = rt.CreateObject("band", root.Transform);
        band.Transform.LocalPosition = new Vector3(0f, Height * 0.5f, 0f);
        SceneParts.AddBox(band, new Vector3(0.72f, 0.2f, 0.72f), look.Warning, MeshShape.Cylinder);
        var mark = rt.CreateObject("mark", root.Transform);
        // The band's radius is 0.36 and the mark is 0.01 thick, so at -0.365 its back just touches
        // the band's front.
        mark.Transform.LocalPosition = new Vector3(0f, Height * 0.5f, -0.365f);
        mark.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        SceneParts.AddBox(mark, new Vector3(0.13f, 0.13f, 0.01f), look.WarningDark);
        var flame = rt.CreateObject("flame", mark.Transform);
        flame.Transform.LocalPosition = new Vector3(0f, 0f, -0.006f);
        SceneParts.AddBox(flame, new Vector3(0.06f, 0.06f, 0.005f), look.Bloodied);

        Ragdoll.PlanarBody(root, PropDefaults.BarrelMass, 0.5f);
        // The collider is a box although the drum is drawn round; its size and centre have to
        // follow the drum's.
        Ragdoll.AddCollider(root, MeshShape.Box, new Vector3(0.7f, Height, 0.7f), core.Transform.LocalPosition);
        var barrel = root.AddComponent<ExplosiveBarrel>();
        barrel.explosionEffect = Explosion;
        // This is the default: PropTuningApply replaces it after the build when a level gives a
        // BreakForce.
        barrel.ForceToDestroy = PropDefaults.BarrelBreakForce;
        return root;
    }
}
