using Raylib_cs;

namespace Ragblade.Desktop.Window;

/// <summary>
/// The pixel size a label's text is drawn at: its own size on the screen, shrunk to its box's
/// width when it would run over, but never under <see cref="MinimumPixels"/>, so a small window
/// still draws text a player can read (the layouts give such text boxes that hold it).
/// </summary>
internal static class TextSizing
{
    public const float MinimumPixels = 14f;

    public const float Spacing = 0f;

    /// <summary>
    /// The drawn size of <paramref name="text"/>, its lines parted by '\n'; <paramref name="widths"/>
    /// gets each line's drawn width, one entry a line.
    /// </summary>
    public static float Fit(Font font, ReadOnlySpan<char> text, float size, float room, List<float> widths)
    {
        size = MathF.Max(size, MinimumPixels);
        widths.Clear();
        var widest = 0f;
        foreach (var line in text.Split('\n'))
        {
            var width = Utf8Text.Measure(font, text[line], size, Spacing).X;
            widths.Add(width);
            widest = MathF.Max(widest, width);
        }

        if (widest <= room || widest <= 0f)
        {
            return size;
        }

        var shrunk = MathF.Max(size * room / widest, MinimumPixels);
        var ratio = shrunk / size;
        for (var i = 0; i < widths.Count; i++)
        {
            widths[i] *= ratio;
        }

        return shrunk;
    }
}
