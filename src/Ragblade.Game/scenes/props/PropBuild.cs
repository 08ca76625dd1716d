using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Scenes;
using Ragblade.Game.Levels;

namespace Ragblade.Game.Scenes;

/// <summary>Places the props a level lists; each kind has its own builder beside this one.</summary>
public static class PropBuild
{
    public static void Build(Runtime rt, Transform parent, IEnumerable<PropPlacement> props, PropLook look)
    {
        foreach (var prop in props)
        {
            var obj = Create(rt, prop, look);
            prop.Tuning.ApplyTo(obj);
            // Builders leave the prop's own lift above its foot in the local position.
            var lift = obj.Transform.LocalPosition;
            obj.Transform.SetParent(parent, keepWorldPose: false);
            obj.Transform.Position = new Vector3(prop.Position, 0f) + lift;
        }
    }

    /// <summary>One prop on its own, for a scene to place.</summary>
    public static Template Of(PropPlacement prop, PropLook look) => new(prop.Kind.ToString(), rt => Create(rt, prop, look));

    private static SceneObject Create(Runtime rt, PropPlacement prop, PropLook look) => prop.Kind switch
    {
        PropKind.Barrel => BarrelBuild.Create(rt, look),
        PropKind.Saw => SawBuild.Create(rt, look),
        PropKind.Spikes => SpikesBuild.Create(rt, look),
        PropKind.Fan => FanBuild.Create(rt, look),
        PropKind.Box => BoxBuild.Create(rt, look),
        PropKind.Key => KeyBuild.Create(rt, look),
        _ => CrossbowBuild.Create(rt, look, prop.Aim),
    };

    /// <summary>
    /// A band of yellow with dark diagonal stripes, <paramref name="size"/> wide and high, on the
    /// face toward the view: the mark every hazard carries.
    /// </summary>
    internal static SceneObject WarningBand(Runtime rt, Transform parent, Vector3 at, Vector2 size, PropLook look)
    {
        var band = rt.CreateObject("warning", parent);
        band.Transform.LocalPosition = at;
        SceneParts.AddBox(band, new Vector3(size, 0.01f), look.Warning);
        var stripes = Math.Max(2, (int)MathF.Round(size.X / (size.Y * 1.5f)));
        for (var i = 0; i < stripes; i++)
        {
            var stripe = rt.CreateObject("stripe", band.Transform);
            stripe.Transform.LocalPosition = new Vector3(((i + 0.5f) * size.X / stripes) - (size.X / 2f), 0f, -0.008f);
            stripe.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
            var side = MathF.Min(size.X / stripes * 0.45f, size.Y * 0.7f);
            SceneParts.AddBox(stripe, new Vector3(side * 0.5f, size.Y * 1.3f, 0.005f), look.WarningDark);
        }

        return band;
    }

    /// <summary>A rotation whose forward axis points along <paramref name="aim"/> with its up axis kept upward.</summary>
    public static Quaternion Facing(Vector2 aim)
    {
        var forward = Vector3.Normalize(new Vector3(aim, 0f));
        var up = new Vector3(-forward.Y, forward.X, 0f);
        if (up.Y < 0f || (up.Y == 0f && up.X < 0f))
        {
            up = -up;
        }

        var right = Vector3.Cross(up, forward);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
