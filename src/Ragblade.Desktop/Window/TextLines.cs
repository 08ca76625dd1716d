namespace Ragblade.Desktop.Window;

/// <summary>
/// A label's text cut into lines, kept per text: labels draw every frame and their texts change
/// seldom, so cutting each once keeps drawing free of allocations.
/// </summary>
internal sealed class TextLines
{
    // Texts that change every frame (a counter) must not grow the cache without bound.
    private const int MaxTexts = 512;

    private readonly Dictionary<string, string[]> _cut = new(StringComparer.Ordinal);

    public string[] Of(string text)
    {
        if (_cut.TryGetValue(text, out var lines))
        {
            return lines;
        }

        if (_cut.Count >= MaxTexts)
        {
            _cut.Clear();
        }

        lines = text.Split('\n');
        _cut[text] = lines;
        return lines;
    }
}
