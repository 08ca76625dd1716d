/*
 * Turns shape outlines into pixels of one SpriteImage. Each shape method wraps its geometry in a
 * function giving the signed distance from a point to the outline, and the Fill overloads end in
 * one loop that samples it at every pixel centre and blends the colour in by coverage. Calls paint
 * straight onto the shared image, so later shapes cover earlier ones and call order is the layer
 * order.
 */
using System.Numerics;
using Ragblade.Engine.Rendering;

namespace Ragblade.Engine.Ui;

/// <summary>
/// Paints anti-aliased shapes from signed distances. Coordinates are fractions of the sprite,
/// (0,0) top-left to (1,1) bottom-right, so a painting works at any pixel size.
/// </summary>
public sealed class SpritePainter(int width, int height)
{
    public SpriteImage Image { get; } = new(width, height);

    private float PixelSize => 1f / Math.Min(Image.Width, Image.Height);

    public void Circle(Vector2 center, float radius, Color color) =>
        Fill(color, p => Vector2.Distance(p, center) - radius);

    /// <summary>
    /// The band straddles the radius: radius 0.4 with thickness 0.1 covers 0.35 to 0.45.
    /// </summary>
    public void Ring(Vector2 center, float radius, float thickness, Color color) =>
        Fill(color, p => MathF.Abs(Vector2.Distance(p, center) - radius) - (thickness * 0.5f));

    public void Ellipse(Vector2 center, Vector2 radii, Color color) =>
        Fill(color, p =>
        {
            // Scaled to a unit circle, so the result is zero on the outline but only approximate
            // elsewhere unless the radii match.
            var q = (p - center) / radii;
            return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
        });

    public void RoundedRect(Vector2 min, Vector2 max, float radius, Color color) =>
        Fill(color, p => RoundedBoxDistance(p, min, max, radius));

    /// <summary>A convex or concave polygon, corners in order.</summary>
    public void Polygon(Color color, params Vector2[] corners) => Fill(color, p => PolygonDistance(p, corners));

    /// <summary>A thick line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) =>
        Fill(color, p => SegmentDistance(p, a, b) - (thickness * 0.5f));

    /// <summary>A ring of connected thick lines.</summary>
    public void Polyline(float thickness, Color color, params Vector2[] points) =>
        Fill(color, p =>
        {
            // Taking the nearest segment before blending paints joints once, so translucent lines
            // don't darken there. The last point is not joined to the first, and fewer than two
            // points paint nothing.
            var best = float.MaxValue;
            for (var i = 0; i + 1 < points.Length; i++)
            {
                best = MathF.Min(best, SegmentDistance(p, points[i], points[i + 1]));
            }

            return best - (thickness * 0.5f);
        });

    /// <summary>Paints every pixel whose centre lies inside the shape; negative distance is inside.</summary>
    public void Fill(Color color, Func<Vector2, float> distance) => Fill(_ => color, distance);

    /// <summary>As <see cref="Fill(Color, Func{Vector2, float})"/>, with a colour that varies over the sprite.</summary>
    public void Fill(Func<Vector2, Color> color, Func<Vector2, float> distance)
    {
        var pixel = PixelSize;
        for (var y = 0; y < Image.Height; y++)
        {
            for (var x = 0; x < Image.Width; x++)
            {
                var p = new Vector2((x + 0.5f) / Image.Width, (y + 0.5f) / Image.Height);
                // The edge fades over one pixel: distance 0 gives coverage 0.5, half a pixel
                // inside gives 1, half a pixel outside gives 0.
                var coverage = Math.Clamp(0.5f - (distance(p) / pixel), 0f, 1f);
                if (coverage > 0f)
                {
                    Image.Blend(x, y, color(p), coverage);
                }
            }
        }
    }

    public static float RoundedBoxDistance(Vector2 p, Vector2 min, Vector2 max, float radius)
    {
        var center = (min + max) * 0.5f;
        // Shrunk by the radius, which the return subtracts again to round the corners.
        var half = ((max - min) * 0.5f) - new Vector2(radius);
        var q = Vector2.Abs(p - center) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The clamp makes the ends round; the floor avoids 0/0 when both ends coincide, leaving
        // the distance to a.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    public static float PolygonDistance(Vector2 p, Vector2[] corners)
    {
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var a = corners[i];
            var b = corners[j];
            best = MathF.Min(best, SegmentDistance(p, a, b));
            // Each edge crossed to the right of p flips inside. Horizontal edges fail the first
            // test, so the division never meets zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside ? -best : best;
    }
}
