using System.Numerics;

namespace Ragblade.Desktop.Window;

/// <summary>
/// Paints the game's icon in code, at any size: a sword across an orange sun on a rounded
/// night-blue tile. Shapes are distance fields, so every size gets smooth edges.
/// </summary>
public static class IconPainter
{
    public const int MinimumSize = 16;
    public const int MaximumSize = 1024;

    private static readonly Vector4 TileTop = Rgb(54, 70, 142);
    private static readonly Vector4 TileBottom = Rgb(22, 26, 62);
    private static readonly Vector4 TileEdge = Rgb(104, 128, 214);
    private static readonly Vector4 Sun = Rgb(255, 146, 38);
    private static readonly Vector4 Blade = Rgb(232, 236, 246);
    private static readonly Vector4 BladeEdge = Rgb(150, 160, 186);
    private static readonly Vector4 Gold = Rgb(255, 184, 41);
    private static readonly Vector4 Grip = Rgb(92, 50, 32);

    // Along the sword, in tile units (0..1, y down): the tip top right, the pommel bottom left.
    private static readonly Vector2 Tip = new(0.79f, 0.21f);
    private static readonly Vector2 Guard = new(0.36f, 0.64f);
    private static readonly Vector2 Pommel = new(0.24f, 0.76f);

    /// <summary>RGBA bytes, row by row from the top, <paramref name="size"/> pixels square.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, MinimumSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, MaximumSize);

        var pixels = new byte[size * size * 4];
        var pixel = 1f / size;
        var across = Vector2.Normalize(new Vector2(Tip.Y - Guard.Y, Guard.X - Tip.X));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                var color = Shade(p, pixel, across);
                var at = ((y * size) + x) * 4;
                pixels[at] = ToByte(color.X);
                pixels[at + 1] = ToByte(color.Y);
                pixels[at + 2] = ToByte(color.Z);
                pixels[at + 3] = ToByte(color.W);
            }
        }

        return pixels;
    }

    private static Vector4 Shade(Vector2 p, float pixel, Vector2 across)
    {
        var tile = RoundedSquare(p, 0.47f, 0.2f);
        var color = Vector4.Lerp(TileTop, TileBottom, p.Y);
        color = Over(color, TileEdge, Coverage(MathF.Abs(tile + 0.018f) - 0.012f, pixel));
        color = Over(color, Sun, 0.95f * Coverage(Vector2.Distance(p, new Vector2(0.56f, 0.44f)) - 0.27f, pixel));

        // The blade narrows from the guard to a point at the tip.
        var (along, fromAxis) = Segment(p, Guard, Tip);
        var halfWidth = 0.055f * MathF.Min(1f, (1f - along) * 3.2f);
        var blade = fromAxis - halfWidth;
        color = Over(color, BladeEdge, Coverage(blade, pixel));
        var bright = Vector2.Dot(p - Guard, across) > 0f ? Blade : Vector4.Lerp(Blade, BladeEdge, 0.45f);
        color = Over(color, bright, Coverage(blade + (0.012f * MathF.Min(1f, (1f - along) * 6f)), pixel));

        color = Over(color, Grip, Coverage(Segment(p, Guard, Pommel).Distance - 0.034f, pixel));
        color = Over(color, Gold, Coverage(Segment(p, Guard - (across * 0.15f), Guard + (across * 0.15f)).Distance - 0.034f, pixel));
        color = Over(color, Gold, Coverage(Vector2.Distance(p, Pommel) - 0.05f, pixel));

        // Everything is cut to the tile, whose outside stays transparent.
        color.W *= Coverage(tile, pixel);
        return color;
    }

    /// <summary>Signed distance to a square of half side <paramref name="half"/> with rounded corners, centred in the tile.</summary>
    private static float RoundedSquare(Vector2 p, float half, float radius)
    {
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>How far along a→b the nearest point lies (0..1) and how far p is from it.</summary>
    private static (float Along, float Distance) Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return (t, Vector2.Distance(p, a + (ab * t)));
    }

    /// <summary>1 inside, 0 outside, a one-pixel ramp across the edge.</summary>
    private static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - (distance / pixel), 0f, 1f);

    private static Vector4 Over(Vector4 under, Vector4 top, float amount)
    {
        var a = amount * top.W;
        var rgb = Vector3.Lerp(new Vector3(under.X, under.Y, under.Z), new Vector3(top.X, top.Y, top.Z), a);
        return new Vector4(rgb, under.W + ((1f - under.W) * a));
    }

    private static Vector4 Rgb(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
