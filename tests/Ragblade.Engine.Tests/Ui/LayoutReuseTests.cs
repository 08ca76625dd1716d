/*
 * Calls the screen layer's Layout and ButtonAt repeatedly while panels change between or during
 * the calls. Screen builds a row of button panels on an unscaled canvas, so expected positions are
 * plain pixels. The last test builds its own canvases to check their drawing order.
 */
using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Engine.Tests.Ui;

/// <summary>The layer reuses its layout's items from call to call: no item may carry an old frame's state.</summary>
public class LayoutReuseTests
{
    /// <summary>
    /// Panels are 100 wide and 110 apart, so panel 2 covers x from 220 to 320. Each has its own
    /// shade of red, which makes a stale colour visible.
    /// </summary>
    private static (Runtime Runtime, SceneObject[] Panels) Screen(int count)
    {
        var runtime = new Runtime();
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize });
        var panels = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            var panel = runtime.CreateObject($"panel {i}", canvas.Transform);
            panel.AddComponent<ScreenRect>().AnchorTo(Anchors.BottomLeft, new Vector2(100f, 50f), new Vector2(110f * i, 0f));
            panel.AddComponent(new Image { Color = new Color(i / 10f, 0f, 0f) });
            panel.AddComponent<Button>();
            panels[i] = panel;
        }

        return (runtime, panels);
    }

    [Fact]
    public void A_shorter_layout_after_a_longer_one_holds_only_what_is_shown_now()
    {
        var (runtime, panels) = Screen(5);
        Assert.Equal(5, runtime.ScreenLayer.Layout().Count);

        panels[1].SetActive(false);
        panels[3].SetActive(false);
        panels[4].GetComponent<Image>()!.Color = new Color(0f, 1f, 0f);
        var items = runtime.ScreenLayer.Layout();

        // Panel 4 moves from index 4 to index 2, so its name, colour and position must all be
        // written anew there.
        Assert.Equal(["panel 0", "panel 2", "panel 4"], items.Select(i => i.Element.Name));
        Assert.Equal(new Color(0f, 1f, 0f), items[2].Graphic!.Color);
        Assert.Equal(440f, items[2].ToScreen(items[2].LocalRect.Min).X, 3);
        // The point is the centre of panel 1, which spans x 110 to 210 and is now hidden.
        Assert.Null(runtime.ScreenLayer.ButtonAt(new Vector2(160f, 25f)));
    }

    [Fact]
    public void Hit_tests_while_walking_a_layout_leave_the_walked_items_alone()
    {
        var (runtime, panels) = Screen(4);
        var items = runtime.ScreenLayer.Layout();
        var seen = new List<(string Walked, string? Hit)>();
        for (var i = 0; i < items.Count; i++)
        {
            var middle = items[i].ToScreen(items[i].LocalRect.Center);
            // The hit test runs while the list is still being walked. If it wrote to the same
            // items, the names read in later rounds would be wrong.
            var hit = runtime.ScreenLayer.ButtonAt(middle);
            seen.Add((items[i].Element.Name, hit?.SceneObject.Name));
        }

        Assert.Equal(panels.Select(p => (p.Name, (string?)p.Name)), seen);
    }

    [Fact]
    public void Canvases_of_equal_sort_order_keep_the_order_they_came_in()
    {
        var runtime = new Runtime();
        foreach (var (name, order) in new[] { ("b", 1), ("a", 0), ("c", 1), ("d", 0) })
        {
            var canvas = runtime.CreateObject(name);
            canvas.AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize, SortOrder = order });
            var element = runtime.CreateObject($"{name} image", canvas.Transform);
            element.AddComponent<ScreenRect>().Stretch();
            element.AddComponent<Image>();
        }

        // Sorting must be stable: "b" was made before "c" and both have order 1, so "b" stays
        // first, and likewise "a" before "d".
        Assert.Equal(["a image", "d image", "b image", "c image"], runtime.ScreenLayer.Layout().Select(i => i.Element.Name));
    }
}
