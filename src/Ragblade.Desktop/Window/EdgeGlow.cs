/*
 * Draws four gradient bands, one along each screen edge, which overlap and so blend more strongly
 * in the corners.
 */
using Raylib_cs;
using EngineColor = Ragblade.Engine.Rendering.Color;

namespace Ragblade.Desktop.Window;

/// <summary>A soft glow along the screen's edges, fading toward the middle: the fighter is hurt.</summary>
internal static class EdgeGlow
{
    public static void Draw(EngineColor glow, int width, int height)
    {
        if (glow.A <= 0.004f)
        {
            return;
        }

        var edge = glow.ToRaylib();
        var none = glow.WithAlpha(0f).ToRaylib();
        // The shorter side sets one depth for all four bands: at 1280x720, 720 * 0.22 = 158.4 is
        // cut to 158 pixels.
        var depth = (int)(MathF.Min(width, height) * 0.22f);
        Raylib.DrawRectangleGradientV(0, 0, width, depth, edge, none);
        Raylib.DrawRectangleGradientV(0, height - depth, width, depth, none, edge);
        Raylib.DrawRectangleGradientH(0, 0, depth, height, edge, none);
        Raylib.DrawRectangleGradientH(width - depth, 0, depth, height, none, edge);
    }
}
