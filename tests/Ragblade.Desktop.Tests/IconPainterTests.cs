using Ragblade.Desktop.Window;

namespace Ragblade.Desktop.Tests;

public class IconPainterTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_tile_with_a_bright_blade_across_it(int size)
    {
        var pixels = IconPainter.Paint(size);

        Assert.Equal(size * size * 4, pixels.Length);
        (byte R, byte G, byte B, byte A) At(float x, float y)
        {
            var i = (((int)(y * size) * size) + (int)(x * size)) * 4;
            return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }

        // The corners lie outside the rounded tile, the edges' middles inside it.
        Assert.Equal(0, At(0f, 0f).A);
        Assert.Equal(0, At(0.99f, 0.99f).A);
        Assert.Equal(255, At(0.5f, 0.08f).A);
        Assert.Equal(255, At(0.08f, 0.5f).A);

        // Halfway up the blade the pixel is near white; the tile's far corner is dark blue.
        var blade = At(0.6f, 0.4f);
        Assert.True(blade.R > 180 && blade.G > 180 && blade.B > 180, $"blade {blade}");
        var tile = At(0.15f, 0.15f);
        Assert.True(tile.B > tile.R + 40 && tile.R < 90, $"tile {tile}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(IconPainter.MinimumSize - 1)]
    [InlineData(IconPainter.MaximumSize + 1)]
    public void A_size_outside_the_sensible_range_is_refused(int size)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => IconPainter.Paint(size));
    }
}
