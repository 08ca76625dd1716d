/*
 * Puts a 900-unit-wide card on a canvas and checks the scale FitWidth gives it after one frame.
 * The runtime's display is resized first, because the canvas width available to the card follows
 * from it. One test sets the width explicitly and the other lets it come from the card's rect.
 */
using System.Numerics;
using Ragblade.Engine.Ui;

namespace Ragblade.Engine.Tests.Ui;

public class FitWidthTests
{
    /// <summary>
    /// At 405 × 720 the canvas scale is 0.5625, so the canvas is 405 / 0.5625 = 720 units wide, the
    /// same as at 720 × 1280. Both rows therefore expect the same shrink.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(720, 1280, (720f - (2f * FitWidth.Margin)) / 900f)]
    [InlineData(405, 720, (720f - (2f * FitWidth.Margin)) / 900f)]
    public void A_dialog_wider_than_an_upright_screen_shrinks_to_fit_and_keeps_its_size_otherwise(int width, int height, float expected)
    {
        var runtime = new Runtime();
        runtime.Display.Resize(width, height);
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        var card = runtime.CreateObject("card", canvas.Transform);
        card.AddComponent<ScreenRect>().AnchorTo(Anchors.Center, new Vector2(900f, 500f), Vector2.Zero);
        card.AddComponent<Image>();
        card.AddComponent<FitWidth>().Width = 900f;
        runtime.Frame(1f / 60f);

        Assert.Equal(expected, card.Transform.LocalScale.X, 4);
        var item = runtime.ScreenLayer.Layout().Single(i => i.Element == card);
        // The scale alone does not prove the fit, so the card's edges are also checked in screen
        // pixels.
        var left = item.ToScreen(item.LocalRect.Min).X;
        var right = item.ToScreen(item.LocalRect.Max).X;
        Assert.InRange(left, 0f, width);
        Assert.InRange(right, 0f, width);
    }

    [Fact]
    public void Without_a_width_of_its_own_it_fits_the_width_its_rect_has_now()
    {
        var runtime = new Runtime();
        runtime.Display.Resize(405, 720);
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        var card = runtime.CreateObject("card", canvas.Transform);
        var rect = card.AddComponent<ScreenRect>();
        rect.AnchorTo(Anchors.Center, new Vector2(900f, 500f), Vector2.Zero);
        card.AddComponent<Image>();
        card.AddComponent<FitWidth>();
        runtime.Frame(1f / 60f);
        Assert.Equal((720f - (2f * FitWidth.Margin)) / 900f, card.Transform.LocalScale.X, 4);

        // Laid out anew to the upright width, it needs no shrinking.
        rect.SizeDelta = new Vector2(600f, 1000f);
        runtime.Frame(1f / 60f);
        // The scale returns to exactly 1, so an earlier shrink must not feed into the next one.
        Assert.Equal(1f, card.Transform.LocalScale.X);
    }
}
