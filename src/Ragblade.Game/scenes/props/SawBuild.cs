using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>The spinning saw on its post.</summary>
internal static class SawBuild
{
    // The cutting edge is the collider's round rim.
    public static SceneObject Create(Runtime rt, PropLook look)
    {
        var root = rt.CreateObject("saw");
        var post = rt.CreateObject("post", root.Transform);
        SceneParts.AddBox(post, new Vector3(0.16f, 0.5f, 0.16f), look.Iron).Center = new Vector3(0f, 0.25f, 0f);
        var hub = rt.CreateObject("hub", root.Transform);
        hub.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        hub.AddComponent<SphereCollider>().Radius = PropDefaults.SawRadius;
        hub.AddComponent<Saw>();
        var blade = rt.CreateObject("blade", hub.Transform);
        blade.AddComponent<Spinner>().degreesPerSecond = -540f;
        SceneParts.AddBox(blade, new Vector3(PropDefaults.SawRadius * 2f, 0.04f, PropDefaults.SawRadius * 2f), look.Steel, MeshShape.Cylinder)
            .SceneObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        for (var i = 0; i < 8; i++)
        {
            var tooth = rt.CreateObject("tooth", blade.Transform);
            var angle = i * MathF.PI / 4f;
            tooth.Transform.LocalPosition = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * PropDefaults.SawRadius;
            tooth.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle + (MathF.PI / 4f));
            SceneParts.AddBox(tooth, new Vector3(0.14f, 0.14f, 0.03f), look.Iron);
        }

        var cap = rt.CreateObject("cap", hub.Transform);
        cap.Transform.LocalPosition = new Vector3(0f, 0f, 0.04f);
        SceneParts.AddBox(cap, new Vector3(0.16f, 0.16f, 0.06f), look.Iron, MeshShape.Sphere);
        return root;
    }
}
