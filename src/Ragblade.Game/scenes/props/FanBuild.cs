/*
 * Builds a fan as a still base with a body turned to face +x, and hangs the disc, the spinning
 * blades and the air stream on that body. The stream object carries the Fan component, its trigger
 * box and, on a child, the wind particles. PropTuningApply later finds the Fan and changes its
 * force, reach or side, so it relies on this nesting and on the offsets used here.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>The fan that blows what enters its stream away.</summary>
internal static class FanBuild
{
    /// <summary>
    /// A fan whose body faces +x: its stream is a trigger reaching the push distance along the
    /// forward axis, and what enters is blown away from the fan along x.
    /// </summary>
    public static SceneObject Create(Runtime rt, PropLook look)
    {
        var root = rt.CreateObject("fan");
        var body = rt.CreateObject("fanBody", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        // After this turn the body's local z points along world +x, so the depths given to its
        // children below are distances in front of the fan.
        body.Transform.LocalRotation = PropBuild.Facing(Vector2.UnitX);
        SceneParts.AddBox(root, new Vector3(0.3f, 0.4f, 0.5f), look.Iron).Center = new Vector3(0f, 0.2f, 0f);
        var disc = rt.CreateObject("disc", body.Transform);
        // A cylinder's axis is y; a quarter turn about x lays it along z, so the flat face looks
        // down the stream.
        disc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        SceneParts.AddBox(disc, new Vector3(1.3f, 0.3f, 1.3f), look.Hoop, MeshShape.Cylinder);
        var blades = rt.CreateObject("blades", body.Transform);
        blades.Transform.LocalPosition = new Vector3(0f, 0f, 0.12f);
        blades.AddComponent<Spinner>().degreesPerSecond = 900f;
        foreach (var angle in new[] { 0f, MathF.PI / 2f })
        {
            var blade = rt.CreateObject("blade", blades.Transform);
            // The angles come to 30 and 120 degrees. Each box runs through the centre, so two of
            // them make four arms.
            blade.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle + (MathF.PI / 6f));
            SceneParts.AddBox(blade, new Vector3(1.1f, 0.16f, 0.03f), look.Steel);
        }

        // The stream must stay a direct child of the body, because TuneFan turns the Fan's parent
        // to face the fan left.
        var stream = rt.CreateObject("stream", body.Transform);
        var fan = stream.AddComponent<Fan>();
        fan.maxForce = PropDefaults.FanPush;
        // The box starts 0.3 in front of the body and ends at the fan's distance: a distance of 3
        // gives a length of 2.7 centred at 1.65. The Fan is added first because its distance is
        // read here, and TuneFan repeats this sum with the same 0.3, so change both together.
        stream.AddComponent<BoxCollider>().With(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector3(0.6f, 1.6f, fan._distance - 0.3f);
            b.Center = new Vector3(0f, 0f, 0.3f + ((fan._distance - 0.3f) / 2f));
        });
        var wind = rt.CreateObject("wind", stream.Transform);
        wind.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        // The direction is given as +x, not as the local forward z, and TuneFan negates it when it
        // turns the fan left.
        wind.AddComponent(new ParticleSystem
        {
            Effect = new ParticleSettings
            {
                BurstCount = 0,
                EmissionRate = 14f,
                MinLifetime = 0.35f,
                MaxLifetime = 0.5f,
                MinSpeed = 7f,
                MaxSpeed = 9f,
                Direction = Vector3.UnitX,
                SpreadDegrees = 8f,
                StartRadius = 0.5f,
                Gravity = Vector3.Zero,
                StartSize = 0.06f,
                EndSize = 0.03f,
                StartColor = new Color(1f, 1f, 1f, 0.55f),
                EndColor = new Color(1f, 1f, 1f, 0f),
            },
        });
        return root;
    }
}
