/*
 * Checks how queued input events are dealt out to frames, so that quick presses and releases are
 * not lost. Events go into Runtime.Input, Runtime.Frame takes them, and either a PointerLog or the
 * keyboard and pad state shows what the game saw.
 */
using System.Numerics;
using Ragblade.Engine.Input;

namespace Ragblade.Engine.Tests.Input;

public class InputBufferTests
{
    private const float Frame = 1f / 60f;

    // Each string is what arrives before one frame: d = press, u = release, m = move, at x = the digit after it.
    [Theory]
    [InlineData(new[] { "d1u1" }, new[] { "PR@1" })]
    [InlineData(new[] { "d1", "u1d2" }, new[] { "PH@1", "R@1", "PH@2" })]
    [InlineData(new[] { "d1u1d2u2" }, new[] { "PR@1", "PR@2" })]
    [InlineData(new[] { "d1m2m3u4" }, new[] { "PR@4" })]
    [InlineData(new[] { "d1", "m5", "" }, new[] { "PH@1", "H@5", "H@5" })]
    [InlineData(new[] { "u1d1" }, new[] { "@0", "PH@1" })]
    public void Every_press_and_release_between_frames_reaches_a_frame_in_order(string[] arrivals, string[] seen)
    {
        var runtime = new Runtime();
        var log = runtime.CreateObject("log").AddComponent<PointerLog>();
        foreach (var arrival in arrivals)
        {
            // Two characters make one event, so positions are limited to a single digit. An empty
            // string still runs a frame with no input.
            for (var i = 0; i < arrival.Length; i += 2)
            {
                var at = new Vector2(arrival[i + 1] - '0', 0f);
                runtime.Input.Enqueue(arrival[i] switch
                {
                    'd' => InputEvent.PointerDown(at),
                    'u' => InputEvent.PointerUp(at),
                    _ => InputEvent.PointerMove(at),
                });
            }

            runtime.Frame(Frame);
        }

        // One arrival may need several frames. In "d1u1d2u2" the second press cannot share a frame
        // with the first, so it stays pending and is seen as "PR@2" a frame later. A release
        // without a press, as in "u1d1", also takes up a frame.
        while (runtime.Input.PendingCount > 0)
        {
            runtime.Frame(Frame);
        }

        Assert.Equal(seen, log.Frames);
    }

    [Fact]
    public void A_key_tapped_inside_a_frame_reads_as_pressed_and_released_and_a_held_key_stays_held()
    {
        var runtime = new Runtime();
        runtime.Input.Enqueue(InputEvent.KeyDown(KeyCode.Space));
        runtime.Input.Enqueue(InputEvent.KeyUp(KeyCode.Space));
        runtime.Input.Enqueue(InputEvent.KeyDown(KeyCode.Left));
        runtime.Frame(Frame);
        Assert.True(runtime.Keyboard.WasPressedThisFrame(KeyCode.Space));
        Assert.True(runtime.Keyboard.WasReleasedThisFrame(KeyCode.Space));
        Assert.False(runtime.Keyboard.IsHeld(KeyCode.Space));
        Assert.True(runtime.Keyboard.IsHeld(KeyCode.Left));

        // Out of range on purpose: the axis must read -1. The same frame shows that Left is no
        // longer newly pressed but still held.
        runtime.Input.Enqueue(InputEvent.PadAxisMove(PadAxis.LeftX, -3f));
        runtime.Frame(Frame);
        Assert.False(runtime.Keyboard.WasPressedThisFrame(KeyCode.Left));
        Assert.True(runtime.Keyboard.IsHeld(KeyCode.Left));
        Assert.Equal(-1f, runtime.Gamepad.Axis(PadAxis.LeftX));
    }
}
