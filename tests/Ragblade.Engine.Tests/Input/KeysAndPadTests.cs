/*
 * Covers steering the pointer with keys or pad, pausing, and walking the buttons of a canvas. Game
 * makes a runtime with a PointerLog, and Step queues events and then runs exactly one frame, so in
 * the steering and pause tests the log reads as one entry for each unpaused step. Steering starts
 * from the middle of the 800 by 600 display, which is why presses appear at 400,300.
 */
using System.Numerics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Ui;

namespace Ragblade.Engine.Tests.Input;

/// <summary>The keys and the pad arrive as input events like the mouse, and play, walk the menus and pause from there.</summary>
public class KeysAndPadTests
{
    private const float Frame = 1f / 60f;

    private static (Runtime Runtime, PointerLog Log) Game()
    {
        var runtime = new Runtime();
        runtime.Display.Resize(800, 600);
        var log = runtime.CreateObject("log").AddComponent<PointerLog>();
        log.WithHeight = true;
        return (runtime, log);
    }

    /// <summary>
    /// Queues everything before the frame, so the events of one call count as arriving together. It
    /// does not drain the queue: what a frame leaves pending is carried into the next call.
    /// </summary>
    private static void Step(Runtime runtime, params InputEvent[] events)
    {
        foreach (var e in events)
        {
            runtime.Input.Enqueue(e);
        }

        runtime.Frame(Frame);
    }

    [Fact]
    public void Space_held_with_an_arrow_presses_in_the_middle_drags_that_way_and_lets_go_while_the_mouse_waits()
    {
        var (runtime, log) = Game();
        // The drag distance is a share of the display's height of 600, not of its width.
        var reach = 600f * SteeredPointer.ReachShare;
        Step(runtime, InputEvent.KeyDown(KeyCode.Right), InputEvent.KeyDown(KeyCode.Space));
        // The mouse presses while the keys are steering. Neither this press nor its release may
        // show in the log; the mouse is heard again only in the fourth step.
        Step(runtime, InputEvent.PointerMove(new Vector2(10f, 10f)), InputEvent.PointerDown(new Vector2(10f, 10f)));
        Step(runtime, InputEvent.KeyUp(KeyCode.Space), InputEvent.PointerUp(new Vector2(10f, 10f)));
        Step(runtime, InputEvent.PointerMove(new Vector2(20f, 30f)));
        Assert.Equal(["PH@400,300", $"H@{400f + reach},300", $"R@{400f + reach},300", "@20,30"], log.Frames);
        Assert.False(runtime.KeysAndPad.IsSteering);
    }

    /// <summary>
    /// Unlike a mouse tap, which can be pressed and released in one frame, a steered tap is spread
    /// over two: held in the first, let go in the second.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_inside_one_frame_is_one_frame_held(bool pad)
    {
        var (runtime, log) = Game();
        if (pad)
        {
            // The stick is pushed fully as well, yet the release must still come at the middle,
            // because the tap leaves no frame in which to drag.
            Step(runtime, InputEvent.PadAxisMove(PadAxis.LeftY, -1f), InputEvent.PadButtonDown(PadButton.South), InputEvent.PadButtonUp(PadButton.South));
        }
        else
        {
            Step(runtime, InputEvent.KeyDown(KeyCode.Space), InputEvent.KeyUp(KeyCode.Space));
        }

        Step(runtime);
        Step(runtime);
        Assert.Equal(["PH@400,300", "R@400,300", "@400,300"], log.Frames);
    }

    [Fact]
    public void Esc_pauses_with_no_time_passing_and_a_release_made_meanwhile_reaches_the_game_after()
    {
        var (runtime, log) = Game();
        var finished = new List<float>();
        runtime.FrameFinished += finished.Add;
        Step(runtime, InputEvent.PointerDown(new Vector2(5f, 5f)));
        Step(runtime, InputEvent.KeyDown(KeyCode.Escape), InputEvent.KeyUp(KeyCode.Escape));
        Assert.True(runtime.Pause.IsPaused);
        // Taken after the pausing frame, so the comparison covers only the frames run while
        // paused.
        var time = runtime.Clock.Time;
        var frames = runtime.Clock.FrameCount;
        Step(runtime, InputEvent.PointerUp(new Vector2(5f, 5f)));
        Step(runtime);
        Assert.Equal((time, frames), (runtime.Clock.Time, runtime.Clock.FrameCount));

        Step(runtime, InputEvent.KeyDown(KeyCode.P));
        Assert.False(runtime.Pause.IsPaused);
        // Five steps leave two entries: updates do not run while paused, and the mouse release
        // waits for the step in which P resumes play.
        Assert.Equal(["PH@5,5", "R@5,5"], log.Frames);
        // The frame that takes Esc already counts as zero time, and the one that takes P is a full
        // frame again.
        Assert.Equal([Frame, 0f, 0f, 0f, Frame], finished);
    }

    [Fact]
    public void The_arrows_and_d_pad_walk_the_buttons_and_enter_or_a_press_the_one_walked_to()
    {
        var (runtime, _) = Game();
        var clicks = new List<string>();
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        foreach (var (name, y) in new[] { ("top", 400f), ("bottom", 150f) })
        {
            var obj = runtime.CreateObject(name, canvas.Transform);
            obj.AddComponent<ScreenRect>().AnchorTo(Anchors.BottomLeft, new Vector2(200f, 80f), new Vector2(540f, y));
            obj.AddComponent<Image>();
            obj.AddComponent<Button>().AddListener(() => clicks.Add(name));
        }

        // Both steps and the Enter arrive within one frame, so they have to be handled one after
        // another for the click to land on "bottom".
        Step(runtime, InputEvent.KeyDown(KeyCode.Down), InputEvent.KeyDown(KeyCode.Down), InputEvent.KeyDown(KeyCode.Enter));
        Step(runtime, InputEvent.PadButtonDown(PadButton.DPadUp), InputEvent.PadButtonDown(PadButton.South));
        Assert.Equal(["bottom", "top"], clicks);
        // South was spent on clicking the focused button, so it must not also press the pointer.
        Assert.False(runtime.PointerInput.IsHeld);

        // Moving the mouse hides the walk: A then starts the gesture instead.
        Step(runtime, InputEvent.PadButtonUp(PadButton.South), InputEvent.PointerMove(new Vector2(3f, 3f)));
        Step(runtime, InputEvent.PadButtonDown(PadButton.South));
        Assert.Null(runtime.ScreenLayer.Focus.Focused);
        Assert.True(runtime.PointerInput.IsHeld);
        Assert.Equal(["bottom", "top"], clicks);
    }
}
