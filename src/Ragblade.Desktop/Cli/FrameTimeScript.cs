using System.Globalization;

namespace Ragblade.Desktop.Cli;

/// <summary>
/// Frame times a headless run plays instead of a calm 1/60 s, to try the game under a jittery,
/// slow or stalled window: items such as <c>0.05</c>, <c>1/144</c> or <c>1/30x20</c> (twenty
/// of them), comma-separated and played over and over.
/// </summary>
public sealed class FrameTimeScript
{
    /// <summary>Longest frame an item may ask for: a long stall (a laptop asleep) and then some.</summary>
    public const float LongestSeconds = 600f;

    private readonly (float Seconds, int Count)[] _items;
    private int _item;
    private int _repeat;

    private FrameTimeScript((float Seconds, int Count)[] items) => _items = items;

    public string Text { get; private init; } = "";

    /// <summary>The next frame's seconds, the list taken again from its start once it is played through.</summary>
    public float Next()
    {
        var (seconds, count) = _items[_item];
        if (++_repeat >= count)
        {
            _repeat = 0;
            _item = (_item + 1) % _items.Length;
        }

        return seconds;
    }

    /// <summary>The script in <paramref name="text"/>, or null with <paramref name="problem"/> saying what is wrong.</summary>
    public static FrameTimeScript? Parse(string text, out string? problem)
    {
        var items = new List<(float, int)>();
        foreach (var raw in text.Split(','))
        {
            var item = raw.Trim();
            var count = 1;
            var times = item.IndexOf('x', StringComparison.OrdinalIgnoreCase);
            if (times >= 0)
            {
                if (!int.TryParse(item[(times + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1)
                {
                    problem = $"'{raw}' repeats a frame time a whole number of times, 1 or more (such as 1/30x20)";
                    return null;
                }

                item = item[..times];
            }

            if (Seconds(item) is not { } seconds)
            {
                problem = $"'{raw}' is not a frame time from 0 to {LongestSeconds} seconds (such as 0.05 or 1/144)";
                return null;
            }

            items.Add((seconds, count));
        }

        problem = null;
        return new FrameTimeScript([.. items]) { Text = text };
    }

    private static float? Seconds(string item)
    {
        const NumberStyles number = NumberStyles.AllowDecimalPoint;
        var slash = item.IndexOf('/');
        double value;
        if (slash < 0)
        {
            if (!double.TryParse(item, number, CultureInfo.InvariantCulture, out value))
            {
                return null;
            }
        }
        else if (double.TryParse(item[..slash], number, CultureInfo.InvariantCulture, out var top)
            && double.TryParse(item[(slash + 1)..], number, CultureInfo.InvariantCulture, out var bottom)
            && bottom > 0)
        {
            value = top / bottom;
        }
        else
        {
            return null;
        }

        return double.IsFinite(value) && value <= LongestSeconds ? (float)value : null;
    }
}
