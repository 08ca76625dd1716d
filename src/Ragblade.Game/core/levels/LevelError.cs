using System.Globalization;
using System.Text;

namespace Ragblade.Game.Levels;

/// <summary>
/// One fault of a level file, as one line: the file, the object (id and name) or the map, the
/// field and what is wrong with it.
/// </summary>
public sealed record LevelError(string File, string Where, string Field, string Message)
{
    /// <summary>How much of a hand-typed name an error line shows.</summary>
    public const int ShownLength = 60;

    public static string ObjectLabel(TiledObject obj) => $"object {obj.Id} '{Printable(obj.Name)}'";

    /// <summary>
    /// Text from the file as it may go into one log or table line: control and layout characters
    /// shown as \uXXXX (a newline in a name would forge a line of its own) and a long text cut.
    /// </summary>
    public static string Printable(string? text, int length = ShownLength)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        var shown = new StringBuilder();
        foreach (var c in text)
        {
            if (shown.Length >= length)
            {
                return shown.Append('…').ToString();
            }

            _ = IsHidden(c) ? shown.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}") : shown.Append(c);
        }

        return shown.ToString();
    }

    /// <summary>A character that moves or hides text rather than showing: controls, direction marks, line breaks.</summary>
    public static bool IsHidden(char c) => char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    public override string ToString() => $"{File}: {Where}: {Field}: {Message}";
}
