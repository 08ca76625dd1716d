using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Ui;

namespace Ragblade.Engine.Tests.Ui;

public class SpriteTests
{
    [Fact]
    public void Every_built_in_icon_paints_a_shape_that_fits_inside_its_square()
    {
        var library = new SpriteLibrary();
        foreach (var name in library.Names)
        {
            var image = library.Get(name)!.Image;
            var covered = 0;
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    covered += image.GetPixel(x, y).A > 0.5f ? 1 : 0;
                }
            }

            var share = covered / (float)(image.Width * image.Height);
            Assert.True(share is > 0.08f and < 0.9f, $"{name} covers {share:P0}");
            Assert.Equal(0f, image.GetPixel(0, 0).A);
            Assert.Equal(0f, image.GetPixel(image.Width - 1, image.Height - 1).A);
        }
    }

    [Fact]
    public void The_coin_is_a_round_gold_disc_and_the_arrow_points_up()
    {
        var library = new SpriteLibrary();
        var coin = library.Get(SpriteLibrary.Coin)!.Image;
        var rim = coin.GetPixel(coin.Width / 2, 6);
        Assert.True(rim.A > 0.99f && rim.R > rim.B + 0.4f, $"coin rim {rim}");
        Assert.Equal(0f, coin.GetPixel(8, 8).A);

        // Up is the top of the picture: the arrow's tip row is narrow, its head row wide.
        var arrow = library.Get(SpriteLibrary.Arrow)!.Image;
        int Width(int row) => Enumerable.Range(0, arrow.Width).Count(x => arrow.GetPixel(x, row).A > 0.5f);
        Assert.True(Width(arrow.Height * 45 / 100) > 2 * Width(arrow.Height * 15 / 100));
        Assert.True(Width(arrow.Height * 45 / 100) > 2 * Width(arrow.Height * 80 / 100));
    }

    [Fact]
    public void Painting_lays_colours_over_what_is_there()
    {
        var painter = new SpritePainter(8, 8);
        painter.RoundedRect(Vector2.Zero, Vector2.One, 0f, new Color(1f, 0f, 0f));
        painter.Circle(new Vector2(0.5f), 2f, new Color(0f, 0f, 1f, 0.5f));

        var pixel = painter.Image.GetPixel(4, 4);
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), pixel, (a, b) => MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f && a.A == b.A);
    }
}
