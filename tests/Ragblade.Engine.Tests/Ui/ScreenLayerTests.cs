/*
 * Checks how the screen layer lays out canvas elements, finds the one under the pointer and turns
 * presses and releases into button clicks. Each test builds its own Runtime, puts up canvases and
 * buttons through the helpers below, and then either reads positions from Layout() or feeds
 * pointer input and runs frames. Fed input takes effect in the next frame, so the order of feeds
 * and frames decides whether a tap spans two frames or falls inside one. Buttons write their names
 * to a list in click order, and small components record what the game's own updates saw. Screen
 * points are in pixels from the bottom left corner, with y growing upwards.
 */
using System.Numerics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Engine.Tests.Ui;

public class ScreenLayerTests
{
    private const float Frame = 1f / 60f;

    private static SceneObject MakeCanvas(Runtime runtime, CanvasScaleMode mode = CanvasScaleMode.ScaleWithScreenSize, int sortOrder = 0)
    {
        var obj = runtime.CreateObject("Canvas");
        obj.AddComponent(new Canvas { ScaleMode = mode, SortOrder = sortOrder });
        return obj;
    }

    /// <summary>
    /// The rect is attached before the place callback runs, so the callback works on an element
    /// that already has its parent. With image left true the element is also drawn, and it can then
    /// cover what lies beneath it even without a button.
    /// </summary>
    private static SceneObject Element(Runtime runtime, SceneObject parent, string name, Action<ScreenRect> place, bool image = true)
    {
        var obj = runtime.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<ScreenRect>();
        place(rect);
        if (image)
        {
            obj.AddComponent<Image>();
        }

        return obj;
    }

    /// <summary>
    /// Makes a 200 × 80 button around the given centre. AnchorTo puts the pivot on the anchored
    /// corner, so the offset has to be the lower left corner: a centre of (700, 300) gives (600,
    /// 260), and the button spans 600 to 800 by 260 to 340. The tests use the same numbers as tap
    /// positions, which relies on the default display giving the canvas a scale of 1.
    /// </summary>
    private static SceneObject MakeButton(Runtime runtime, SceneObject parent, string name, Vector2 center, List<string> clicks)
    {
        var obj = Element(runtime, parent, name, r => r.AnchorTo(Anchors.BottomLeft, new Vector2(200f, 80f), center - new Vector2(100f, 40f)));
        obj.AddComponent<Button>().AddListener(() => clicks.Add(name));
        return obj;
    }

    /// <summary>
    /// Maps two opposite corners of the local rect to the screen and sorts them per axis. That
    /// gives the true bounds only for elements that are unturned or turned by quarter turns, since
    /// other angles push the remaining corners outside. Single fails the test if the element is
    /// missing from the layout or listed twice.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) ScreenBounds(Runtime runtime, SceneObject obj)
    {
        var item = runtime.ScreenLayer.Layout().Single(i => i.Element == obj);
        var a = item.ToScreen(item.LocalRect.Min);
        var b = item.ToScreen(item.LocalRect.Max);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// Holds the pointer down for one frame and lets it go in the next. Without releaseAt the
    /// release comes at the point of the press; with it the pointer has moved by the time it is let
    /// go.
    /// </summary>
    private static void Tap(Runtime runtime, Vector2 at, Vector2? releaseAt = null)
    {
        runtime.PointerInput.Feed(true, at);
        runtime.Frame(Frame);
        runtime.PointerInput.Feed(false, releaseAt ?? at);
        runtime.Frame(Frame);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    // Held upright, the scale follows the shorter side.
    [InlineData(720, 1280, 1f)]
    [InlineData(405, 720, 0.5625f)]
    public void Anchored_elements_hold_to_their_screen_edges_and_scale_with_the_window(int width, int height, float scale)
    {
        var runtime = new Runtime();
        runtime.Display.Resize(width, height);
        var canvas = MakeCanvas(runtime);
        // The offset is inward from the top right corner in canvas units, and the scale applies to
        // offset and size alike. At 2560 × 1440 the scale is 2, so the right edge lies at 2560 -
        // 40 = 2520 and the left edge at 2560 - 440 = 2120.
        var coins = Element(runtime, canvas, "coins", r => r.AnchorTo(Anchors.TopRight, new Vector2(200f, 50f), new Vector2(-20f, -10f)));
        // With the anchors on both bottom corners, SizeDelta.X is added to the canvas width
        // instead of being the width. On a canvas 1280 units wide the bar is 1280 - 40 = 1240
        // units, which leaves 20 on each side, and the bottom pivot keeps it standing on the lower
        // edge.
        var bar = Element(runtime, canvas, "bar", r =>
        {
            r.AnchorMin = Anchors.BottomLeft;
            r.AnchorMax = Anchors.BottomRight;
            r.Pivot = Anchors.Bottom;
            r.SizeDelta = new Vector2(-40f, 60f);
        });
        // Sets no anchors or pivot, so this one also pins the defaults: a new rect sits in the
        // middle of its canvas.
        var centre = Element(runtime, canvas, "centre", r => r.SizeDelta = new Vector2(100f, 100f));

        var (min, max) = ScreenBounds(runtime, coins);
        Assert.Equal(new Vector2(width - (220f * scale), height - (60f * scale)), min, new Vec2Tolerance());
        Assert.Equal(new Vector2(width - (20f * scale), height - (10f * scale)), max, new Vec2Tolerance());

        (min, max) = ScreenBounds(runtime, bar);
        Assert.Equal(new Vector2(20f * scale, 0f), min, new Vec2Tolerance());
        Assert.Equal(new Vector2(width - (20f * scale), 60f * scale), max, new Vec2Tolerance());

        (min, max) = ScreenBounds(runtime, centre);
        Assert.Equal(new Vector2(width / 2f, height / 2f), (min + max) / 2f, new Vec2Tolerance());
        Assert.Equal(100f * scale, max.X - min.X, 0.01f);
    }

    [Fact]
    public void On_an_unscaled_canvas_a_local_position_is_the_pixel_from_the_bottom_left_corner()
    {
        var runtime = new Runtime();
        runtime.Display.Resize(1000, 600);
        var hud = MakeCanvas(runtime, CanvasScaleMode.ConstantPixelSize);
        var icon = Element(runtime, hud, "icon", r => r.AnchorTo(Anchors.BottomLeft, new Vector2(40f, 40f)));
        // Set after AnchorTo, which would otherwise put the pivot back on the anchored corner.
        icon.GetComponent<ScreenRect>()!.Pivot = Anchors.Center;

        // Writes the transform directly instead of AnchoredPosition. The depth of 12 must not
        // shift the pixel, and ToScreen of local zero gives the pivot, so the result is (730, 410)
        // whatever the icon's size.
        icon.Transform.LocalPosition = new Vector3(730f, 410f, 12f);
        icon.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);

        var item = runtime.ScreenLayer.Layout().Single(i => i.Element == icon);
        Assert.Equal(new Vector2(730f, 410f), item.ToScreen(Vector2.Zero), new Vec2Tolerance());

        // Turned a quarter to the left, the icon's local up now points left on the screen.
        var up = item.ToScreen(new Vector2(0f, 10f)) - item.ToScreen(Vector2.Zero);
        Assert.Equal(new Vector2(-10f, 0f), up, new Vec2Tolerance());
    }

    [Fact]
    public void A_press_goes_to_the_topmost_element_and_a_click_needs_press_and_release_on_the_button()
    {
        var runtime = new Runtime();
        var clicks = new List<string>();
        var back = MakeCanvas(runtime, sortOrder: 0);
        var front = MakeCanvas(runtime, sortOrder: 5);
        MakeButton(runtime, back, "under", new Vector2(300f, 300f), clicks);
        MakeButton(runtime, back, "play", new Vector2(700f, 300f), clicks);
        // Spans 220 to 420 across and so overlaps "under", which spans 200 to 400. The tap at
        // (300, 300) is on both, and the higher sort order decides.
        MakeButton(runtime, front, "over", new Vector2(320f, 300f), clicks);
        // A plain image without a button, spanning 900 to 1200 by 100 to 400. It has nothing to
        // click, but it still stops the press from reaching "covered" behind it.
        Element(runtime, front, "panel", r => r.AnchorTo(Anchors.BottomLeft, new Vector2(300f, 300f), new Vector2(900f, 100f)));
        // Created last but on the back canvas, so the canvas sort order has to outweigh the order
        // of creation.
        MakeButton(runtime, back, "covered", new Vector2(1000f, 250f), clicks);

        Tap(runtime, new Vector2(300f, 300f));
        Tap(runtime, new Vector2(700f, 300f));
        Tap(runtime, new Vector2(1000f, 250f));
        // Goes down on "play" and comes up at y 500, above the button's top edge at 340, so "play"
        // is in the list only once, from the second tap.
        Tap(runtime, new Vector2(700f, 300f), releaseAt: new Vector2(700f, 500f));

        Assert.Equal(["over", "play"], clicks);
    }

    // Taps that begin and end between two frames: events in arrival order, then the clicks seen.
    [Theory]
    [InlineData("d play, u play", "play")]
    [InlineData("d play, u play, m away", "play")]
    [InlineData("m away, d play, u play, m away", "play")]
    [InlineData("d play, m away, u away", "")]
    [InlineData("d away, m play, u play", "")]
    public void A_tap_inside_one_frame_clicks_where_it_went_down_and_came_up(string events, string clicked)
    {
        var runtime = new Runtime();
        var clicks = new List<string>();
        MakeButton(runtime, MakeCanvas(runtime), "play", new Vector2(700f, 300f), clicks);
        runtime.Frame(Frame);
        foreach (var e in events.Split(", "))
        {
            // The away point (100, 600) is well outside the button, which spans 600 to 800 by 260
            // to 340.
            var at = e.EndsWith("play", StringComparison.Ordinal) ? new Vector2(700f, 300f) : new Vector2(100f, 600f);
            // The first letter picks the event: d for down, u for up, anything else a move. All
            // are queued before the single frame below, so that frame has to work through them in
            // order and not just look at the last position.
            runtime.Input.Enqueue(e[0] switch
            {
                'd' => InputEvent.PointerDown(at),
                'u' => InputEvent.PointerUp(at),
                _ => InputEvent.PointerMove(at),
            });
        }

        runtime.Frame(Frame);
        Assert.Equal(clicked, string.Join(",", clicks));
    }

    // "back" hides itself and shows "start" under the pointer, as leaving a level shows the main
    // screen; "again" stays. A second tap: how many frames after the first click it goes down,
    // how far from it, and what it clicks.
    [Theory]
    [InlineData("back", 0, 0f, "back")]
    [InlineData("back", 1, 10f, "back")]
    [InlineData("back", 18, 0f, "back")]
    [InlineData("back", 22, 0f, "back,start")]
    [InlineData("back", 1, 40f, "back,start")]
    [InlineData("again", 0, 0f, "again,again")]
    [InlineData("again", 5, 10f, "again,again")]
    public void A_double_tap_s_second_tap_goes_to_the_control_the_first_clicked_or_to_none(string first, int framesLater, float away, string clicked)
    {
        var runtime = new Runtime();
        var clicks = new List<string>();
        var canvas = MakeCanvas(runtime);
        var at = new Vector2(640f, 360f);
        // Both buttons lie on the same spot, so once "back" has swapped them the second tap falls
        // on "start" unless the screen layer holds it back. "start" is hidden first so that it
        // cannot take the first tap.
        var start = MakeButton(runtime, canvas, "start", at, clicks);
        start.SetActive(false);
        var back = MakeButton(runtime, canvas, first, at, clicks);
        if (first == "back")
        {
            // Runs in addition to the listener from MakeButton that records the name. "again" gets
            // no swap, and its quick second tap must count, so the rule is about a changed control
            // and not about fast taps in general.
            back.GetComponent<Button>()!.AddListener(() =>
            {
                back.SetActive(false);
                start.SetActive(true);
            });
        }

        var seen = runtime.CreateObject("game").AddComponent<PressWatcher>();
        runtime.PointerInput.Feed(true, at);
        runtime.PointerInput.Feed(false, at);
        runtime.Frame(Frame);
        // The second tap falls in the frame after these, so 18 means 19 frames or about 0.32 s
        // after the first, and 22 means 23 frames or about 0.38 s. The two cases bracket the time
        // limit.
        for (var i = 0; i < framesLater; i++)
        {
            runtime.Frame(Frame);
        }

        // Even 40 pixels away the point is still on the button, whose half width is 100. The
        // distance alone makes it a new tap.
        var second = at + new Vector2(away, 0f);
        runtime.PointerInput.Feed(true, second);
        runtime.PointerInput.Feed(false, second);
        runtime.Frame(Frame);

        Assert.Equal(clicked, string.Join(",", clicks));

        // Spent on nothing, the press is still the screen's: the game beneath never sees it.
        Assert.Equal([true, true], seen.Presses);
    }

    [Fact]
    public void A_press_on_a_button_is_taken_from_the_game_and_other_presses_are_not()
    {
        var runtime = new Runtime();
        var clicks = new List<string>();
        MakeButton(runtime, MakeCanvas(runtime), "shop", new Vector2(640f, 360f), clicks);
        var seen = runtime.CreateObject("game").AddComponent<PressWatcher>();

        runtime.PointerInput.Feed(true, new Vector2(640f, 360f));
        runtime.Frame(Frame);
        runtime.PointerInput.Feed(false, new Vector2(640f, 360f));
        runtime.Frame(Frame);
        // Hits the canvas where it has no element, so the press is left to the game. The release
        // frame before it adds no entry, because the watcher records only frames with a press.
        runtime.PointerInput.Feed(true, new Vector2(100f, 100f));
        runtime.Frame(Frame);

        Assert.Equal([true, false], seen.Presses);
        Assert.Equal(["shop"], clicks);
    }

    private sealed class StepJournal : Component
    {
        public List<string> Entries { get; } = [];

        protected internal override void FixedUpdate() => Entries.Add("step");

        protected internal override void Update() => Entries.Add("update");
    }

    [Fact]
    public void A_click_lands_after_the_frames_physics_steps_and_before_its_updates()
    {
        // So what a click replaces (a whole level) never shares a step with its replacement.
        var runtime = new Runtime();
        var journal = runtime.CreateObject("journal").AddComponent<StepJournal>();
        // The name list is thrown away here; the listener added next writes the click into the
        // journal, where its place among the steps and updates can be seen.
        var button = MakeButton(runtime, MakeCanvas(runtime), "continue", new Vector2(640f, 360f), []);
        button.GetComponent<Button>()!.AddListener(() => journal.Entries.Add("click"));
        runtime.PointerInput.Feed(true, new Vector2(640f, 360f));
        runtime.Frame(0.02f);
        // Drops the entries of the press frame, so that only the frame with the release, which
        // makes the click, is compared.
        journal.Entries.Clear();

        runtime.PointerInput.Feed(false, new Vector2(640f, 360f));
        runtime.Frame(0.02f);

        Assert.Equal(["step", "click", "update"], journal.Entries);
    }

    [Fact]
    public void Locked_groups_hidden_objects_and_non_interactable_buttons_take_no_clicks()
    {
        var runtime = new Runtime();
        var clicks = new List<string>();
        var canvas = MakeCanvas(runtime);
        var locked = MakeButton(runtime, canvas, "locked", new Vector2(200f, 200f), clicks);
        // The group sits on the button's own object. It blocks the click and its alpha reaches the
        // layout item, which is checked below.
        locked.AddComponent(new CanvasGroup { Interactable = false, Alpha = 0.5f });
        var hidden = MakeButton(runtime, canvas, "hidden", new Vector2(600f, 200f), clicks);
        hidden.SetActive(false);
        var off = MakeButton(runtime, canvas, "off", new Vector2(1000f, 200f), clicks);
        off.GetComponent<Button>()!.Interactable = false;
        var open = MakeButton(runtime, canvas, "open", new Vector2(1000f, 600f), clicks);

        foreach (var at in new[] { new Vector2(200f, 200f), new Vector2(600f, 200f), new Vector2(1000f, 200f), new Vector2(1000f, 600f) })
        {
            Tap(runtime, at);
        }

        Assert.Equal(["open"], clicks);
        Assert.Equal(0.5f, runtime.ScreenLayer.Layout().Single(i => i.Element == locked).Alpha);
        // The disabled button shows its state by tint alone and is at full scale after the tap.
        Assert.Equal(1f, off.GetComponent<Button>()!.CurrentScale);
        Assert.Equal(off.GetComponent<Button>()!.DisabledTint, off.GetComponent<Button>()!.CurrentTint);
        Assert.NotNull(open);
    }

    [Fact]
    public void A_held_button_looks_pressed_only_while_the_pointer_stays_on_it()
    {
        var runtime = new Runtime();
        var clicks = new List<string>();
        var button = MakeButton(runtime, MakeCanvas(runtime), "ok", new Vector2(640f, 360f), clicks).GetComponent<Button>()!;

        runtime.PointerInput.Feed(true, new Vector2(640f, 360f));
        runtime.Frame(Frame);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedScale, button.CurrentScale);

        // Still held, but moved off the button. The look has to follow the pointer without waiting
        // for a release.
        runtime.PointerInput.Feed(true, new Vector2(100f, 100f));
        runtime.Frame(Frame);
        Assert.False(button.IsPressed);
        Assert.False(button.IsHovered);
        Assert.Equal(1f, button.CurrentScale);
    }

    [Fact]
    public void A_scaled_and_turned_element_is_hit_where_it_is_drawn()
    {
        var runtime = new Runtime();
        var clicks = new List<string>();
        var arrow = MakeButton(runtime, MakeCanvas(runtime), "arrow", new Vector2(640f, 360f), clicks);
        var rect = arrow.GetComponent<ScreenRect>()!;
        // Moving the pivot to the middle makes the element scale and turn about its centre. The
        // position must then be given again, because MakeButton had set it for the lower left
        // corner.
        rect.Pivot = Anchors.Center;
        rect.AnchoredPosition = new Vector2(640f, 360f);
        arrow.Transform.LocalScale = new Vector3(0.5f, 2f, 1f);
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);

        // 200 × 80, scaled to 100 × 160, then turned: 160 wide and 100 tall on the screen.
        Assert.NotNull(runtime.ScreenLayer.ButtonAt(new Vector2(640f + 75f, 360f)));
        Assert.Null(runtime.ScreenLayer.ButtonAt(new Vector2(640f, 360f + 60f)));
        Assert.NotNull(runtime.ScreenLayer.ButtonAt(new Vector2(640f, 360f + 45f)));
    }

    [Fact]
    public void A_position_given_before_the_element_is_attached_is_kept()
    {
        var runtime = new Runtime();
        var canvas = runtime.CreateObject("canvas");
        canvas.AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize });
        var obj = runtime.CreateObject("badge", canvas.Transform);
        // The values are set before the rect has an object or a parent, so attaching it must carry
        // them over to the transform and not reset them from it.
        obj.AddComponent(new ScreenRect { AnchorMin = Anchors.BottomLeft, AnchorMax = Anchors.BottomLeft, AnchoredPosition = new Vector2(30f, 40f) });
        obj.AddComponent<Image>();

        // Single without a condition also checks that the bare canvas gives no layout item of its
        // own.
        var item = runtime.ScreenLayer.Layout().Single();
        Assert.Equal(new Vector2(30f, 40f), item.ToScreen(Vector2.Zero));
        Assert.Equal(new Vector3(30f, 40f, 0f), obj.Transform.LocalPosition);
    }

    /// <summary>
    /// Notes, for each frame with a press, whether the screen had taken it. It reads this in
    /// Update, by which time the screen layer has dealt with the press. Frames without a press add
    /// nothing, so the list length counts the frames with presses.
    /// </summary>
    private sealed class PressWatcher : Component
    {
        public List<bool> Presses { get; } = [];

        protected internal override void Update()
        {
            if (PointerInput.WasPressedThisFrame)
            {
                Presses.Add(PointerInput.PressTakenByScreen);
            }
        }
    }

    /// <summary>
    /// Treats points less than 0.01 pixel apart as equal, to absorb rounding from scaling and
    /// turning. The constant hash keeps the contract that equal values have equal hashes, which no
    /// hash of the coordinates could do with a tolerance.
    /// </summary>
    private sealed class Vec2Tolerance : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;

        public int GetHashCode(Vector2 obj) => 0;
    }
}
