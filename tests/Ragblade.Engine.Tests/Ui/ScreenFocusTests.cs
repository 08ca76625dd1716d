/*
 * Moves the keyboard focus of a screen layer between buttons and checks which one it lands on and
 * what activating it presses. Menu builds four named buttons whose listeners add their names to a
 * click list. Focus works on the layout it is handed, so a test takes a new Layout after it
 * changes the screen. The other tests add covering canvases with a higher sort order.
 */
using System.Numerics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Engine.Tests.Ui;

public class ScreenFocusTests
{
    /// <summary>
    /// "middle" is centred at y 380, only 20 from this point, while "top" and "bottom" are 160
    /// away.
    /// </summary>
    private static readonly Vector2 Middle = new(640f, 360f);

    [Fact]
    public void The_arrows_walk_to_the_nearest_button_that_way_and_enter_presses_it()
    {
        var (runtime, clicks, buttons) = Menu();
        var focus = runtime.ScreenLayer.Focus;
        var layout = runtime.ScreenLayer.Layout();

        // The first step lands on the button nearest the middle, whatever the direction.
        focus.Move(layout, Vector2.UnitY, Middle);
        Assert.Equal("middle", focus.Focused!.Name);

        // The second step down from "bottom" finds nothing lower and leaves the focus in place.
        // The step right reaches "side", which is at the same height.
        foreach (var (direction, expected) in new[] { (Vector2.UnitY, "top"), (-Vector2.UnitY, "middle"), (-Vector2.UnitY, "bottom"), (-Vector2.UnitY, "bottom"), (Vector2.UnitX, "side") })
        {
            focus.Move(layout, direction, Middle);
            Assert.Equal(expected, focus.Focused!.Name);
        }

        Assert.True(focus.Activate(layout));
        Assert.Equal(["side"], clicks);
    }

    [Fact]
    public void Buttons_covered_by_a_panel_or_switched_off_are_skipped_and_a_lost_focus_presses_nothing()
    {
        var (runtime, clicks, buttons) = Menu();
        var focus = runtime.ScreenLayer.Focus;
        focus.Move(runtime.ScreenLayer.Layout(), Vector2.UnitY, Middle);
        // With "top" switched off there is no usable button above "middle", so the step up below
        // must not move.
        buttons["top"].GetComponent<Button>()!.Interactable = false;

        // A panel over the lower half hides the bottom button from the walk.
        var canvas = runtime.CreateObject("Over");
        canvas.AddComponent(new Canvas { SortOrder = 5 });
        var cover = runtime.CreateObject("cover", canvas.Transform);
        // The cover reaches up to y 250. "bottom" and "side" both span y 160 to 240 and lie fully
        // beneath it, while "middle" starts at 340 and stays clear.
        cover.AddComponent<ScreenRect>().AnchorTo(Anchors.BottomLeft, new Vector2(1280f, 250f), Vector2.Zero);
        cover.AddComponent<Image>();
        var layout = runtime.ScreenLayer.Layout();

        focus.Move(layout, Vector2.UnitY, Middle);
        Assert.Equal("middle", focus.Focused!.Name);
        focus.Move(layout, -Vector2.UnitY, Middle);
        Assert.Equal("middle", focus.Focused!.Name);

        buttons["middle"].SetActive(false);
        // The layout must be taken again, as the old one still lists the button just hidden.
        layout = runtime.ScreenLayer.Layout();
        Assert.Null(focus.FocusedItem(layout));
        Assert.False(focus.Activate(layout));
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_press_anywhere_backdrop_is_never_walked_to()
    {
        var (runtime, _, _) = Menu();
        var canvas = runtime.CreateObject("Dialog");
        canvas.AddComponent(new Canvas { SortOrder = 5 });
        var backdrop = runtime.CreateObject("backdrop", canvas.Transform);
        // Stretched over the whole screen, the backdrop also covers the four menu buttons, so
        // nothing is left to focus.
        backdrop.AddComponent<ScreenRect>().Stretch();
        backdrop.AddComponent<Image>();
        backdrop.AddComponent<Button>();
        var focus = runtime.ScreenLayer.Focus;
        focus.Move(runtime.ScreenLayer.Layout(), Vector2.UnitY, Middle);
        Assert.Null(focus.Focused);
    }

    private static (Runtime Runtime, List<string> Clicks, Dictionary<string, SceneObject> Buttons) Menu()
    {
        var runtime = new Runtime();
        var clicks = new List<string>();
        var buttons = new Dictionary<string, SceneObject>();
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        foreach (var (name, center) in new[] { ("top", new Vector2(640f, 520f)), ("middle", new Vector2(640f, 380f)), ("bottom", new Vector2(640f, 200f)), ("side", new Vector2(1000f, 200f)) })
        {
            var obj = runtime.CreateObject(name, canvas.Transform);
            // The anchor places the lower left corner, so half of the 200 × 80 size is taken from
            // the wanted centre.
            obj.AddComponent<ScreenRect>().AnchorTo(Anchors.BottomLeft, new Vector2(200f, 80f), center - new Vector2(100f, 40f));
            obj.AddComponent<Image>();
            obj.AddComponent<Button>().AddListener(() => clicks.Add(name));
            buttons[name] = obj;
        }

        return (runtime, clicks, buttons);
    }
}
