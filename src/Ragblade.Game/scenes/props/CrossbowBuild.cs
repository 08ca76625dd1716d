using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>The crossbow and the bolts it fires.</summary>
internal static class CrossbowBuild
{
    public static Template Spark { get; } = ParticleSystem.TemplateOf("spark", GameEffects.Spark);


    /// <summary>A bolt as the crossbow fires it, in the scene's look.</summary>
    public static Template Bolt(PropLook look) => new("bolt", rt =>
    {
        var obj = rt.CreateObject("bolt");
        var body = Ragdoll.PlanarBody(obj, PropDefaults.BoltMass, 0f);
        body.FreezeRotation = true;
        body.ContinuousCollision = true;
        var trigger = obj.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(0.03f, 0.03f, 0.32f);
        trigger.IsTrigger = true;
        SceneParts.AddBox(obj, new Vector3(0.02f, 0.02f, 0.32f), look.DarkWood);
        var tip = rt.CreateObject("tip", obj.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 0.17f);
        SceneParts.AddBox(tip, new Vector3(0.035f, 0.035f, 0.05f), look.Steel);
        obj.AddComponent<CrossbowArrow>()._vfx = Spark;
        return obj;
    });


    // A stock along its forward axis and a bow across it; it has no collider, so a new bolt meets nothing.
    public static SceneObject Create(Runtime rt, PropLook look, Vector2 aim)
    {
        var root = rt.CreateObject("crossbow");
        root.Transform.LocalRotation = PropBuild.Facing(aim);
        SceneParts.AddBox(root, new Vector3(0.12f, 0.12f, 0.7f), look.DarkWood).Center = new Vector3(0f, 0f, -0.2f);
        var bow = rt.CreateObject("bow", root.Transform);
        bow.Transform.LocalPosition = new Vector3(0f, 0f, 0.05f);
        SceneParts.AddBox(bow, new Vector3(0.06f, 0.8f, 0.08f), look.Iron);
        var mount = rt.CreateObject("mount", root.Transform);
        mount.Transform.LocalPosition = new Vector3(0f, -0.12f, -0.35f);
        SceneParts.AddBox(mount, new Vector3(0.1f, 0.25f, 0.1f), look.Iron);
        // A faint sight line along the aim, to where the bolts will fly.
        const float SightLength = 14f;
        var sight = rt.CreateObject("sight", root.Transform);
        sight.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f + (SightLength / 2f));
        SceneParts.AddBox(sight, new Vector3(0.03f, 0.03f, SightLength), look.Sight);
        var bowTips = rt.CreateObject("bow tips", bow.Transform);
        SceneParts.AddBox(bowTips, new Vector3(0.08f, 0.16f, 0.1f), look.Warning);
        SceneParts.AddSound(root, GameSounds.CrossbowShot);
        root.AddComponent<Crossbow>().crossbowBolt = Bolt(look);
        return root;
    }
}
