/*
 * Checks that growing a 16 by 16 gray-alpha image by 2 spreads each pixel's alpha over the 5 by 5
 * square around it and leaves the source alone. The work goes through WindowTest.Run and reads raw
 * image memory, two bytes per pixel, gray first and then alpha.
 */
using Ragblade.Desktop.Window;
using Raylib_cs;

namespace Ragblade.Desktop.Tests;

/// <summary>The baked outline: each glyph's coverage grown by a square, and nothing else.</summary>
public unsafe class FontOutlineTests
{
    [Fact]
    public void A_lone_pixel_grows_into_a_square_of_its_alpha_and_a_soft_edge_keeps_its_own_value() =>
        WindowTest.Run(CheckGrowth);

    private static void CheckGrowth()
    {
        var source = Raylib.GenImageColor(16, 16, Color.Blank);
        Raylib.ImageFormat(&source, PixelFormat.UncompressedGrayAlpha);
        // The span looks straight into native memory, so it must not be read after the source is
        // unloaded.
        var pixels = new Span<byte>(source.Data, 16 * 16 * 2);
        // The grown squares cover 3 to 7 and 10 to 14 on both axes, so they neither overlap nor
        // reach the image's edge.
        Set(pixels, 5, 5, 255);
        Set(pixels, 12, 12, 90);

        var grown = FontAtlas.Grown(source, 2);
        var result = new Span<byte>(grown.Data, 16 * 16 * 2);
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                var nearFull = Math.Abs(x - 5) <= 2 && Math.Abs(y - 5) <= 2;
                var nearSoft = Math.Abs(x - 12) <= 2 && Math.Abs(y - 12) <= 2;
                byte expected = nearFull ? (byte)255 : nearSoft ? (byte)90 : (byte)0;
                Assert.True(expected == result[(((y * 16) + x) * 2) + 1], $"alpha at {x},{y}");
                // Gray stays full even where alpha is 0; only alpha carries the shape.
                Assert.Equal(255, result[((y * 16) + x) * 2]);
            }
        }

        // The source stays as it was: the font's own glyphs are drawn from it.
        Assert.Equal(0, pixels[(((5 * 16) + 6) * 2) + 1]);
        Raylib.UnloadImage(grown);
        Raylib.UnloadImage(source);
    }

    private static void Set(Span<byte> pixels, int x, int y, byte alpha)
    {
        pixels[((y * 16) + x) * 2] = 255;
        pixels[(((y * 16) + x) * 2) + 1] = alpha;
    }
}
