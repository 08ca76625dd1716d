using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Rendering;

namespace Ragblade.Game.Scenes;

/// <summary>The level camera: tilted onto the ground and following the fighter.</summary>
internal static class CameraBuild
{
    public static CameraFollow Build(Runtime rt)
    {
        var obj = rt.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(-3.5f, 3f, -13.5f);

        // Tilted a little down onto the ground the fighters stand on.
        obj.Transform.EulerAnglesDegrees = new Vector3(6f, 0f, 0f);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 40f;

        // A portrait window shows the same stretch of the level across, not a narrow slice of it.
        camera.KeepWidthBelowAspect = 16f / 9f;
        camera.FarClipPlane = 200f;
        var follow = obj.AddComponent<CameraFollow>();

        // Looks a little ahead of the fighter, towards where the enemies stand.
        follow.distance = new Vector3(2.5f, 2f, -13.5f);
        return follow;
    }
}
