namespace Ragblade.Desktop.Window;

/// <summary>
/// The size and line breaks of the text the window draws itself (a replay's caption, a notice,
/// the pause hint, the volume): scaled as the screen layer is, by the shorter side when held
/// upright, never under the smallest size the screens use, and broken to the window's width.
/// </summary>
internal sealed class WindowText
{
    /// <summary>No text is drawn smaller, in pixels.</summary>
    public const float Smallest = 14f;

    // A replay's caption changes while the last blow is slowed and back: a few texts are kept.
    private const int Kept = 4;

    private readonly List<(string Text, float Room, float Size, List<string> Lines)> _known = [];

    /// <summary>The scale of the design size (1280 by 720, or 720 by 1280 upright) to the window.</summary>
    public static float Scale(int width, int height)
    {
        const float Long = Engine.Rendering.Display.DesignWidth;
        const float Short = Engine.Rendering.Display.DesignHeight;
        return height > width ? MathF.Min(width / Short, height / Long) : MathF.Min(width / Long, height / Short);
    }

    /// <summary>A text size given at the design size, in pixels in this window.</summary>
    public static float Size(float designSize, float scale) => MathF.Max(Smallest, designSize * scale);

    /// <summary>
    /// <paramref name="text"/> broken between words into lines no wider than <paramref name="room"/>;
    /// a word wider than that (a long path) breaks after a slash, else wherever it must.
    /// </summary>
    public static List<string> Wrap(string text, float room, Func<string, float> measure)
    {
        var lines = new List<string>();
        if (measure(text) <= room)
        {
            // A line that fits is drawn as written, its spacing kept.
            lines.Add(text);
            return lines;
        }

        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var joined = line.Length == 0 ? word : $"{line} {word}";
            if (measure(joined) <= room)
            {
                line = joined;
                continue;
            }

            if (line.Length > 0)
            {
                lines.Add(line);
            }

            line = word;
            while (line.Length > 1 && measure(line) > room)
            {
                var cut = Fitting(line, room, measure);
                lines.Add(line[..cut]);
                line = line[cut..];
            }
        }

        if (line.Length > 0 || lines.Count == 0)
        {
            lines.Add(line);
        }

        return lines;
    }

    /// <summary>The lines of <paramref name="text"/>, worked out again only for a text or a room not seen lately.</summary>
    public IReadOnlyList<string> Lines(string text, float room, float size, Func<string, float, float> measure)
    {
        for (var i = 0; i < _known.Count; i++)
        {
            var known = _known[i];
            if (ReferenceEquals(known.Text, text) && known.Room == room && known.Size == size)
            {
                return known.Lines;
            }
        }

        if (_known.Count == Kept)
        {
            _known.RemoveAt(0);
        }

        var lines = WrapAt(text, room, size, measure);
        _known.Add((text, room, size, lines));
        return lines;
    }

    // Apart, so the lambda's captures are made only when the lines are worked out again: in the
    // method that checks, they would be made on every call, every frame.
    private static List<string> WrapAt(string text, float room, float size, Func<string, float, float> measure) =>
        Wrap(text, room, s => measure(s, size));

    // The longest head of the word that fits, cut after its last slash there if it has one.
    private static int Fitting(string word, float room, Func<string, float> measure)
    {
        var fits = 1;
        while (fits < word.Length && measure(word[..(fits + 1)]) <= room)
        {
            fits++;
        }

        var slash = word.LastIndexOf('/', fits - 1);
        return slash > 0 ? slash + 1 : fits;
    }
}
