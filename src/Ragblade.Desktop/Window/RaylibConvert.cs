using System.Numerics;
using EngineColor = Ragblade.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Ragblade.Desktop.Window;

/// <summary>Engine values to the library's forms.</summary>
internal static class RaylibConvert
{
    public static RlColor ToRaylib(this EngineColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0f, 255f));

    public static EngineColor Times(this EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// The engine multiplies row vectors (translation in the bottom row); the library keeps the
    /// transpose. Every matrix handed over goes through here.
    /// </summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);
}
