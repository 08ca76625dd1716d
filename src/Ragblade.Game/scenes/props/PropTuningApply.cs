using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Game.Levels;

namespace Ragblade.Game.Scenes;

/// <summary>Puts a level's own prop values on the built props.</summary>
public static class PropTuningApply
{
    /// <summary>Puts the values on a freshly built prop, before its first frame.</summary>
    public static void ApplyTo(this PropTuning tuning, SceneObject prop)
    {
        if (tuning.BreakForce is { } force && prop.GetComponentInChildren<ExplosiveBarrel>() is { } barrel)
        {
            barrel.ForceToDestroy = force;
        }

        if (tuning.Damage is { } damage)
        {
            foreach (var hazard in prop.GetComponentsInChildren<CuttingHazard>())
            {
                hazard._damage = damage;
            }
        }

        if (prop.GetComponentInChildren<Fan>() is { } fan)
        {
            TuneFan(tuning, fan);
        }
    }

    private static void TuneFan(PropTuning tuning, Fan fan)
    {
        fan.maxForce = tuning.Push ?? fan.maxForce;
        if (tuning.Reach is { } reach)
        {
            fan._distance = reach;
            // The stream's trigger starts just in front of the blades and ends at the reach.
            if (fan.GetComponent<BoxCollider>() is { } stream)
            {
                stream.Size = stream.Size with { Z = reach - 0.3f };
                stream.Center = stream.Center with { Z = 0.3f + ((reach - 0.3f) / 2f) };
            }
        }

        if (tuning.FacesLeft && fan.Transform.Parent is { } body)
        {
            // Turned over about the depth axis: the fan reads that roll as blowing the other way.
            body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) * body.LocalRotation;
            foreach (var wind in fan.SceneObject.GetComponentsInChildren<ParticleSystem>())
            {
                wind.Effect = wind.Effect with { Direction = -wind.Effect.Direction };
            }
        }
    }
}
