using Raylib_cs;

namespace Ragblade.Desktop.Window;

/// <summary>
/// The CPU half of loading the screen font: glyphs rasterised and packed into one image. It
/// needs no graphics context, so it runs on a worker while the window opens; only the upload
/// of the image waits for the window.
/// </summary>
internal sealed unsafe class FontAtlas
{
    private const int GlyphPadding = 4;

    private FontAtlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image image)
    {
        Size = size;
        Count = count;
        Glyphs = glyphs;
        Recs = recs;
        Image = image;
    }

    public int Size { get; }

    public int Count { get; }

    public GlyphInfo* Glyphs { get; }

    public Rectangle* Recs { get; }

    public Image Image { get; }

    /// <summary>Rasterises the TTF at <paramref name="path"/>; null when the file does not load.</summary>
    public static FontAtlas? Load(string path, int size, int[] codepoints)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }

        fixed (byte* data = bytes)
        fixed (int* wanted = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, size, wanted, codepoints.Length, FontType.Default);
            if (glyphs is null)
            {
                return null;
            }

            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);

            // The smaller levels too, here rather than by the graphics driver on the window's thread.
            Raylib.ImageMipmaps(&image);
            return new FontAtlas(size, codepoints.Length, glyphs, recs, image);
        }
    }

    /// <summary>The glyphs alone, enough to measure text without a window.</summary>
    public Font ForMeasuring() => new()
    {
        BaseSize = Size,
        GlyphCount = Count,
        GlyphPadding = GlyphPadding,
        Recs = Recs,
        Glyphs = Glyphs,
    };

    /// <summary>Uploads the atlas (on the window's thread) and hands glyphs and texture to one font.</summary>
    public Font ToFont()
    {
        var texture = Raylib.LoadTextureFromImage(Image);
        Raylib.UnloadImage(Image);
        return new Font
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = Recs,
            Glyphs = Glyphs,
        };
    }
}
