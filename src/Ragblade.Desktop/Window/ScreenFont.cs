using Ragblade.Engine.Diagnostics;
using Raylib_cs;

namespace Ragblade.Desktop.Window;

/// <summary>
/// The screen layer's font: a bold DejaVu TTF found in the usual font folders, loaded with
/// Latin-1 and a few symbols (a TTF gives only the characters asked for). Without one, the
/// library's built-in font, and a log line saying so.
/// </summary>
internal sealed class ScreenFont : IDisposable
{
    public const int AtlasSize = 72;

    private static readonly string[] Candidates = ["DejaVuSans-Bold.ttf", "DejaVuSans.ttf", "LiberationSans-Bold.ttf", "FreeSansBold.ttf"];

    private readonly bool _owned;

    public ScreenFont(Log log)
        : this(log, Prepare())
    {
    }

    /// <summary>Takes over an atlas made by <see cref="Prepare"/>, on the window's thread.</summary>
    public ScreenFont(Log log, FontAtlas? atlas)
    {
        if (atlas is not null)
        {
            var font = atlas.ToFont();
            var outline = atlas.ToOutlineFont();
            if (Raylib.IsFontValid(font) && Raylib.IsTextureValid(outline.Texture))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureFilter(outline.Texture, TextureFilter.Bilinear);
                Font = font;
                OutlineFont = outline;
                _owned = true;
                return;
            }

            Raylib.UnloadTexture(outline.Texture);
        }

        log.Info("screen font: no TTF font found (install fonts-dejavu-core); using the built-in font");
        Font = Raylib.GetFontDefault();
    }

    public Font Font { get; }

    /// <summary>The font's glyphs grown by <see cref="FontAtlas.OutlineReach"/> atlas pixels; null with the built-in font.</summary>
    public Font? OutlineFont { get; }

    /// <summary>Finds and rasterises the font; needs no window, so it may run on any thread.</summary>
    public static FontAtlas? Prepare()
    {
        var path = Find();
        if (path is null)
        {
            return null;
        }

        int[] codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715];
        return FontAtlas.Load(path, AtlasSize, codepoints);
    }

    /// <summary>Folders searched, in order: the user's, then the system's.</summary>
    public static IEnumerable<string> FontFolders()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome))
        {
            yield return Path.Combine(dataHome, "fonts");
        }

        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }

        var dataDirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        foreach (var dir in (string.IsNullOrEmpty(dataDirs) ? "/usr/local/share:/usr/share" : dataDirs).Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            yield return Path.Combine(dir, "fonts");
        }
    }

    public static string? Find()
    {
        foreach (var name in Candidates)
        {
            foreach (var folder in FontFolders().Where(Directory.Exists))
            {
                var match = Directory.EnumerateFiles(folder, name, SearchOption.AllDirectories).FirstOrDefault();
                if (match is not null)
                {
                    return match;
                }
            }
        }

        return null;
    }

    public void Dispose()
    {
        if (_owned)
        {
            // The outline shares the glyph table, which the font's unload frees.
            if (OutlineFont is { } outline)
            {
                Raylib.UnloadTexture(outline.Texture);
            }

            Raylib.UnloadFont(Font);
        }
    }
}
