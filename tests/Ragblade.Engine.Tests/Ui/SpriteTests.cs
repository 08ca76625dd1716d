/*
 * Checks the sprite set's lookup and replacement by name, and how the sprite painter blends
 * colours, by reading single pixels of the images they produce.
 */
using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Ui;

namespace Ragblade.Engine.Tests.Ui;

public class SpriteTests
{
    [Fact]
    public void A_new_set_holds_only_the_round_dot_and_a_registered_sprite_replaces_its_namesake()
    {
        var set = new SpriteSet();
        var dot = Assert.Single(set.Names);
        Assert.Equal(SpriteSet.Dot, dot);
        var image = set.Get(dot)!.Image;
        // The centre pixel must be fully opaque and one near the corner fully clear, which is what
        // makes the dot round.
        Assert.Equal(1f, image.GetPixel(image.Width / 2, image.Height / 2).A);
        Assert.Equal(0f, image.GetPixel(2, 2).A);

        var mine = new Sprite(SpriteSet.Dot, 4, 4, p => { });
        set.Register(mine);
        Assert.Same(mine, set.Get(SpriteSet.Dot));
        Assert.Null(set.Get("coin"));
    }

    [Fact]
    public void Painting_lays_colours_over_what_is_there()
    {
        var painter = new SpritePainter(8, 8);
        painter.RoundedRect(Vector2.Zero, Vector2.One, 0f, new Color(1f, 0f, 0f));
        painter.Circle(new Vector2(0.5f), 2f, new Color(0f, 0f, 1f, 0.5f));

        var pixel = painter.Image.GetPixel(4, 4);
        // Half-transparent blue over opaque red gives 0.5 red and 0.5 blue; alpha must stay
        // exactly 1, and green isn't compared.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), pixel, (a, b) => MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f && a.A == b.A);
    }
}
