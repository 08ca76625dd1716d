/*
 * Measures the open shop at two upright and two sideways window sizes. The window is resized
 * before the shop opens, and thirty frames let the fade finish before the layout is read. Box
 * turns the laid-out items into screen rectangles for the size and column checks, and a pointer
 * lookup at the middle of each usable button then shows whether something covers it.
 */
using Ragblade.Engine.Ui;
using Ragblade.Game.Tests.ui;

namespace Ragblade.Game.Tests.shop;

public class ShopLayoutTests
{
    [Theory]
    [InlineData(405, 720, 2)]
    [InlineData(720, 1280, 2)]
    [InlineData(1280, 720, 3)]
    [InlineData(1920, 1080, 3)]
    public void The_shop_uses_the_screen_it_is_on_and_every_control_can_be_pressed(int width, int height, int across)
    {
        using var h = new LevelSceneHarness();
        h.Runtime.Display.Resize(width, height);
        h.Ui.Gui_OpenShop();
        h.Frame(30);
        // Keeps what is fully visible under the shop, which leaves out dimmed controls.
        var items = h.Runtime.ScreenLayer.Layout().Where(i => PausePresses.IsUnder(i, "Shop") && i.Alpha > 0.99f).ToList();

        // Held upright the card takes most of the height; sideways it keeps its size in the middle.
        var card = Box(items.Single(i => i.Element.Name == "card"));
        if (height > width)
        {
            Assert.InRange(card.Height, 0.8f * height, height);
        }
        else
        {
            Assert.InRange(card.Height, 0.5f * height, 0.9f * height);
        }

        // The page's six cards: so many across, the rest down, larger upright than the three across would be.
        var cards = items.Where(i => i.Element.Name.StartsWith("card ", StringComparison.Ordinal) && i.Element.GetComponent<Button>() is not null).Select(Box).ToList();
        Assert.Equal(6, cards.Count);
        // Counts columns by distinct left edges, rounded so that a fraction of a pixel does not
        // make a new one. Two across must give 6 / 2 = 3 rows, three across 2.
        Assert.Equal(across, cards.Select(c => MathF.Round(c.X)).Distinct().Count());
        Assert.Equal(6 / across, cards.Select(c => MathF.Round(c.Y)).Distinct().Count());
        if (height > width)
        {
            Assert.InRange(cards.Max(c => c.X + c.Width) - cards.Min(c => c.X), 0.7f * width, width);
        }

        // Every control lies inside the window and its middle presses it, nothing over it.
        var buttons = items.Where(i => i.Element.GetComponent<Button>() is { } b && b.Interactable && i.TakesPointer).ToList();
        Assert.True(buttons.Count >= 12, $"{buttons.Count} controls shown");
        foreach (var item in buttons)
        {
            var box = Box(item);
            Assert.True(box.X >= -1f && box.Y >= -1f && box.X + box.Width <= width + 1f && box.Y + box.Height <= height + 1f, $"{item.Element.Name} at {box} leaves the {width}x{height} window");
            var middle = item.ToScreen(item.LocalRect.Center);
            Assert.Same(item.Element.GetComponent<Button>(), h.Runtime.ScreenLayer.ButtonAt(middle));
        }
    }

    /// <summary>
    /// The two corners may swap order on the way to the screen, so the smaller coordinate and the
    /// absolute difference are used: (10, 50) and (40, 20) give a 30 by 30 box at (10, 20).
    /// </summary>
    internal static System.Drawing.RectangleF Box(ScreenItem item)
    {
        var a = item.ToScreen(item.LocalRect.Min);
        var b = item.ToScreen(item.LocalRect.Max);
        return new System.Drawing.RectangleF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
