/*
 * Resizes the display through upright and sideways shapes and checks after one frame each that
 * UprightShift has changed or restored its element's place, size and scale. Two elements share the
 * canvas, one with every override set and one with only an offset.
 */
using System.Numerics;
using Ragblade.Engine.Ui;

namespace Ragblade.Engine.Tests.Ui;

public class UprightShiftTests
{
    [Fact]
    public void Upright_the_element_takes_its_upright_place_size_and_scale_and_sideways_its_own_again()
    {
        var runtime = new Runtime();
        runtime.Display.Resize(1280, 720);
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        var card = runtime.CreateObject("card", canvas.Transform);
        var rect = card.AddComponent<ScreenRect>();
        rect.AnchorTo(Anchors.Center, new Vector2(860f, 600f), new Vector2(0f, 24f));
        card.AddComponent<Image>();
        card.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        var shift = card.AddComponent<UprightShift>();
        shift.Offset = new Vector2(0f, -14f);
        shift.Size = new Vector2(688f, 1100f);
        shift.Scale = 1.3f;
        var plain = runtime.CreateObject("plain", canvas.Transform);
        var plainRect = plain.AddComponent<ScreenRect>();
        plainRect.AnchorTo(Anchors.Center, new Vector2(50f, 50f), new Vector2(5f, 5f));
        plain.AddComponent<UprightShift>().Offset = new Vector2(10f, 0f);

        // Going back to 1280 by 720 after two upright shapes shows that the own values return and
        // that offsets don't pile up. The square 720 by 720 counts as sideways, so upright needs a
        // height greater than the width.
        foreach (var (width, height, upright) in new[] { (1280, 720, false), (405, 720, true), (720, 1280, true), (1280, 720, false), (720, 720, false) })
        {
            runtime.Display.Resize(width, height);
            runtime.Frame(1f / 60f);
            // The offset is added to the element's own place, 24 - 14 = 10, while size and scale
            // replace theirs.
            Assert.Equal(upright ? new Vector2(0f, 10f) : new Vector2(0f, 24f), rect.AnchoredPosition);
            Assert.Equal(upright ? new Vector2(688f, 1100f) : new Vector2(860f, 600f), rect.SizeDelta);
            Assert.Equal(upright ? 1.3f : 1f, card.Transform.LocalScale.X);

            // Without a size or scale of its own only the place changes.
            Assert.Equal(upright ? new Vector2(15f, 5f) : new Vector2(5f, 5f), plainRect.AnchoredPosition);
            Assert.Equal(new Vector2(50f, 50f), plainRect.SizeDelta);
            Assert.Equal(Vector3.One, plain.Transform.LocalScale);
        }
    }
}
