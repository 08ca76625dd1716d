/*
 * Turns the cloud toward the main camera found in Start, recomputing its rotation from both
 * positions each frame and leaving it unchanged once the camera is gone.
 */
using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>The speech cloud above a hostage, turned each frame to show its front to the camera.</summary>
public class HostageCloud : Component
{
    private Camera? _camera;

    protected override void Start() => _camera = Camera.FindMain(Runtime);

    protected override void Update() => AlignCamera();

    public void AlignCamera()
    {
        if (_camera is null || _camera.IsDestroyed)
        {
            return;
        }

        var d = Transform.Position - _camera.Transform.Position;
        var length = d.Length();
        d = length > 0.00001f ? d / length : Vector3.Zero;
        var q = Rotations.LookRotation(d, Vector3.Cross(d, _camera.Transform.Right));
        var angles = EulerAngles.FromQuaternion(q);
        // The look rotation points away from the camera, so yaw is turned by half a circle: 30
        // becomes -150 degrees.
        Transform.Rotation = EulerAngles.ToQuaternion(angles with { Y = angles.Y - 180f });
    }
}
