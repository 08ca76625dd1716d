/*
 * Show stores a volume and starts a countdown; Draw, called with the frame's seconds, runs that
 * countdown down and paints the pill until it is spent. The two share only the fields, so a Show
 * during the display restarts it at full strength with the new value.
 */
using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Ragblade.Desktop.Window;

/// <summary>The master volume as a short-lived pill at the top of the window: a caption and a bar of ten steps.</summary>
internal sealed class VolumeOverlay(ScreenFont font)
{
    /// <summary>
    /// Includes the fade: 1.2 seconds at full strength, then 0.4 fading.
    /// </summary>
    private const float ShowSeconds = 1.6f;
    private const float FadeSeconds = 0.4f;

    private float _left;
    private int _percent;
    private string _caption = "";

    public void Show(int percent)
    {
        // Written once a change, not once a frame while shown.
        if (percent != _percent || _caption.Length == 0)
        {
            _caption = percent == 0 ? "SOUND OFF" : $"VOLUME {percent}%";
        }

        _percent = percent;
        _left = ShowSeconds;
    }

    public void Draw(float seconds, int width, int height)
    {
        if (_left <= 0f)
        {
            return;
        }

        _left -= seconds;

        // Stays at 1 until the last FadeSeconds; 0.1 seconds left gives 0.25.
        var alpha = Math.Clamp(_left / FadeSeconds, 0f, 1f);
        var scale = WindowText.Scale(width, height);
        var size = new Vector2(360f, 92f) * scale;
        var at = new Vector2((width - size.X) * 0.5f, height * 0.14f);
        Raylib.DrawRectangleRounded(new Rectangle(at, size), 0.5f, 12, Fade(new Color(12, 16, 36, 255), 0.9f * alpha));

        var caption = _caption;
        var textSize = WindowText.Size(30f, scale);
        // Measured at the final size, since the text's minimum size can keep it from shrinking
        // with the pill.
        var measured = Utf8Text.Measure(font.Font, caption, textSize, 0f);
        Utf8Text.Draw(font.Font, caption, new Vector2(at.X + ((size.X - measured.X) * 0.5f), at.Y + (size.Y * 0.12f)), textSize, 0f, Fade(Color.White, alpha));

        // Ten segments, lit up to the volume.
        const int steps = 10;
        var gap = 4f * scale;
        var barWidth = size.X * 0.8f;
        // Ten segments have nine gaps between them: at scale 1, (288 - 36) / 10 = 25.2 pixels
        // each.
        var segment = (barWidth - (gap * (steps - 1))) / steps;
        var barAt = new Vector2(at.X + ((size.X - barWidth) * 0.5f), at.Y + (size.Y * 0.62f));
        for (var i = 0; i < steps; i++)
        {
            // Only full tens light up: 55 lights five segments, 9 none.
            var lit = (i + 1) * 10 <= _percent;
            var color = lit ? new Color(255, 184, 41, 255) : new Color(70, 80, 120, 255);
            Raylib.DrawRectangleRounded(new Rectangle(barAt.X + (i * (segment + gap)), barAt.Y, segment, 14f * scale), 0.4f, 4, Fade(color, alpha));
        }
    }

    private static Color Fade(Color color, float alpha) => new(color.R, color.G, color.B, (byte)(color.A * alpha));
}
