using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>
/// A level's own values for one prop; an unset value keeps the prop's built-in one. Damage is
/// for saws and spikes, the break force for barrels, push and reach for fans.
/// </summary>
public readonly record struct PropTuning
{
    public float? Damage { get; init; }

    public float? BreakForce { get; init; }

    public float? Push { get; init; }

    public float? Reach { get; init; }

    /// <summary>A fan that blows toward −x instead of +x.</summary>
    public bool FacesLeft { get; init; }

    /// <summary>Puts the values on a freshly built prop, before its first frame.</summary>
    public void ApplyTo(SceneObject prop)
    {
        if (BreakForce is { } force && prop.GetComponentInChildren<ExplosiveBarrel>() is { } barrel)
        {
            barrel.ForceToDestroy = force;
        }

        if (Damage is { } damage)
        {
            foreach (var hazard in prop.GetComponentsInChildren<CuttingHazard>())
            {
                hazard._damage = damage;
            }
        }

        if (prop.GetComponentInChildren<Fan>() is { } fan)
        {
            TuneFan(fan);
        }
    }

    private void TuneFan(Fan fan)
    {
        fan.maxForce = Push ?? fan.maxForce;
        if (Reach is { } reach)
        {
            fan._distance = reach;
            // The stream's trigger starts just in front of the blades and ends at the reach.
            if (fan.GetComponent<BoxCollider>() is { } stream)
            {
                stream.Size = stream.Size with { Z = reach - 0.3f };
                stream.Center = stream.Center with { Z = 0.3f + ((reach - 0.3f) / 2f) };
            }
        }

        if (FacesLeft && fan.Transform.Parent is { } body)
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
