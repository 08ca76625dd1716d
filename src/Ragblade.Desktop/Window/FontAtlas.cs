using Raylib_cs;

namespace Ragblade.Desktop.Window;

/// <summary>
/// The CPU half of loading the screen font: glyphs rasterised and packed into one image. It
/// needs no graphics context, so it runs on a worker while the window opens; only the upload
/// of the image waits for the window.
/// </summary>
internal sealed unsafe class FontAtlas
{
    /// <summary>How far, in atlas pixels, the baked outline grows each glyph.</summary>
    public const int OutlineReach = 6;

    // Room around each glyph for its outline, so one glyph's outline never reaches the next glyph.
    private const int GlyphPadding = OutlineReach + 2;

    private FontAtlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image image, Image outline)
    {
        Size = size;
        Count = count;
        Glyphs = glyphs;
        Recs = recs;
        Image = image;
        Outline = outline;
    }

    public int Size { get; }

    public int Count { get; }

    public GlyphInfo* Glyphs { get; }

    public Rectangle* Recs { get; }

    public Image Image { get; }

    /// <summary>The same glyphs grown by <see cref="OutlineReach"/>: a text's outline in one pass, not one per offset.</summary>
    public Image Outline { get; }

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

            var outline = Grown(image, OutlineReach);

            // The smaller levels too, here rather than by the graphics driver on the window's thread.
            Raylib.ImageMipmaps(&image);
            Raylib.ImageMipmaps(&outline);
            return new FontAtlas(size, codepoints.Length, glyphs, recs, image, outline);
        }
    }

    /// <summary>A copy whose alpha is the largest within <paramref name="reach"/> pixels each way: every glyph grown by a square.</summary>
    internal static Image Grown(Image source, int reach)
    {
        var image = Raylib.ImageCopy(source);
        Raylib.ImageFormat(&image, PixelFormat.UncompressedGrayAlpha);
        int width = image.Width, height = image.Height;
        var pixels = new Span<byte>(image.Data, width * height * 2);
        var alpha = new byte[width * height];
        var row = new byte[width * height];
        for (var i = 0; i < alpha.Length; i++)
        {
            alpha[i] = pixels[(i * 2) + 1];
        }

        // A square grows apart: the widest along each row, then along each column of that.
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                byte most = 0;
                for (int k = Math.Max(0, x - reach), end = Math.Min(width - 1, x + reach); k <= end; k++)
                {
                    most = Math.Max(most, alpha[(y * width) + k]);
                }

                row[(y * width) + x] = most;
            }
        }

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                byte most = 0;
                for (int k = Math.Max(0, y - reach), end = Math.Min(height - 1, y + reach); k <= end; k++)
                {
                    most = Math.Max(most, row[(k * width) + x]);
                }

                pixels[(((y * width) + x) * 2)] = 255;
                pixels[(((y * width) + x) * 2) + 1] = most;
            }
        }

        return image;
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
    public Font ToFont() => WithTexture(Image);

    /// <summary>The grown glyphs on the same glyph table; only its texture is its own.</summary>
    public Font ToOutlineFont() => WithTexture(Outline);

    private Font WithTexture(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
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
