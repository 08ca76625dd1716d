using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>Turns a purely visual part (a saw blade, fan blades, a key) about its local axis.</summary>
public class Spinner : Component
{
    public Vector3 axis = Vector3.UnitZ;
    public float degreesPerSecond = 360f;

    protected override void Update()
    {
        var turn = Quaternion.CreateFromAxisAngle(axis, degreesPerSecond * (MathF.PI / 180f) * Clock.DeltaTime);
        Transform.LocalRotation = Quaternion.Normalize(turn * Transform.LocalRotation);
    }
}
