/*
 * An immutable RGBA value whose helpers return new colours; channels are stored as given, without
 * clamping to 0 to 1.
 */
namespace Ragblade.Engine.Rendering;

/// <summary>A colour with float channels in 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f);

    public static Color Grey => new(0.5f, 0.5f, 0.5f);

    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>From 8-bit channels, each divided by 255.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the result between a and b: t = 1.5 gives b, not a colour past it.
        t = Math.Clamp(t, 0f, 1f);
        // Alpha blends separately from colour, so Clear to White at 0.5 gives 0.5 in all four
        // channels.
        return new Color(
            a.R + ((b.R - a.R) * t),
            a.G + ((b.G - a.G) * t),
            a.B + ((b.B - a.B) * t),
            a.A + ((b.A - a.A) * t));
    }

    public Color WithAlpha(float alpha) => this with { A = alpha };
}
