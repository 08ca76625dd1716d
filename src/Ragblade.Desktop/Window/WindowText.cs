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

    private readonly List<string> _lines = [];
    private string? _text;
    private float _room;
    private float _size;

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

    /// <summary>The lines of <paramref name="text"/>, worked out again only when it or the room changes.</summary>
    public IReadOnlyList<string> Lines(string text, float room, float size, Func<string, float, float> measure)
    {
        if (!ReferenceEquals(text, _text) || room != _room || size != _size)
        {
            _text = text;
            _room = room;
            _size = size;
            _lines.Clear();
            _lines.AddRange(Wrap(text, room, s => measure(s, size)));
        }

        return _lines;
    }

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
