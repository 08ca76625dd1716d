/*
 * Drives a live game window with mouse and key input sent by the xdotool program and checks what
 * the pointer, a button, the pause and the screen size make of it. Each test builds its scene with
 * ButtonScene, opens a GameWindow over it and sends the input from a worker task, while the test's
 * own thread keeps calling window.Frame until the script ends or 20 seconds pass. The frames fill
 * the pointer log and the click list, which are compared after the window is disposed.
 */
using System.Diagnostics;
using System.Numerics;
using Ragblade.Desktop.Window;
using Ragblade.Engine;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Desktop.Tests;

public class WindowInputTests
{
    private sealed class PointerLog : Component
    {
        public List<(string Event, Vector2 At)> Events { get; } = [];

        protected override void Update()
        {
            var at = new Vector2(PointerInput.Position.X, PointerInput.Position.Y);
            // Two separate checks, press first: a frame that carries both edges of a fast click
            // logs them in the order press, release.
            if (PointerInput.WasPressedThisFrame)
            {
                Events.Add((PointerInput.PressTakenByScreen ? "press on screen" : "press", at));
            }

            if (PointerInput.WasReleasedThisFrame)
            {
                Events.Add(("release", at));
            }
        }
    }

    private static void Xdotool(string arguments)
    {
        // Redirected output needs UseShellExecute off. The wait blocks its caller for up to five
        // seconds, so this is called from the script tasks and not from the thread that draws the
        // frames.
        using var process = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, UseShellExecute = false })!;
        process.WaitForExit(5000);
    }

    /// <summary>A pointer log and one button in the bottom right corner, clicked into a list.</summary>
    private static (Runtime Runtime, PointerLog Log, List<string> Clicks) ButtonScene(int framesPerSecond)
    {
        var runtime = new Runtime(seed: 1);
        runtime.Clock.TargetFrameRate = framesPerSecond;
        var log = runtime.CreateObject("log").AddComponent<PointerLog>();
        var canvas = runtime.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var buttonObject = runtime.CreateObject("ok", canvas.Transform);
        buttonObject.AddComponent<ScreenRect>().AnchorTo(Anchors.BottomRight, new Vector2(200f, 100f), new Vector2(-20f, 20f));
        buttonObject.AddComponent(new Image { Color = new Engine.Rendering.Color(0.2f, 0.6f, 1f), CornerRadius = 20f });
        var clicks = new List<string>();
        buttonObject.AddComponent<Button>().AddListener(() => clicks.Add("ok"));
        return (runtime, log, clicks);
    }

    [Fact]
    public void Mouse_presses_reach_the_pointer_with_y_up_buttons_click_p_pauses_and_f11_fills_the_screen()
    {
        WindowTest.Run(() =>
        {
            Assert.SkipWhen(VirtualDisplay.FindOnPath("xdotool") is null, "xdotool is not installed");

            // At 60 frames a second the shortest pause in the script, 0.15 s, spans about nine
            // frames, so a press and its release land in different frames.
            var (runtime, log, clicks) = ButtonScene(framesPerSecond: 60);

            const string title = "ragblade-input-test";
            var pausedFrames = 0;
            // Sizes are gathered on each frame because full screen is over again by the time the
            // loop ends.
            var sizes = new HashSet<(int, int)>();
            using (var window = new GameWindow(runtime, 640, 360, fullscreen: false, title))
            {
                // A 640×360 window: the canvas scale is 0.5, so the button spans x 520..620, y 10..60 (y up).
                var script = Task.Run(() =>
                {
                    // The ^ and $ keep the search from matching a longer window title. Keys go to
                    // the active window, so activation must finish before the first key step.
                    Xdotool($"search --sync --name ^{title}$ windowactivate --sync");
                    // xdotool counts y down from the top and the pointer counts it up from the
                    // bottom: 300 becomes 360 - 300 = 60, 250 becomes 110 and 325 becomes 35.
                    foreach (var step in new[]
                    {
                        "mousemove --window %1 100 300", "sleep 0.2", "mousedown 1", "sleep 0.15", "mousemove --window %1 200 250", "sleep 0.15", "mouseup 1", "sleep 0.2",
                        "mousemove --window %1 570 325", "sleep 0.2", "mousedown 1", "sleep 0.15", "mouseup 1", "sleep 0.2",
                        "key p", "sleep 0.4", "key p", "sleep 0.2", "key F11", "sleep 0.5", "key F11", "sleep 0.5",
                    })
                    {
                        if (step.StartsWith("sleep", StringComparison.Ordinal))
                        {
                            // Cuts off the six characters of "sleep " and parses the rest with a
                            // fixed culture, so 0.15 reads the same where the decimal sign is a
                            // comma.
                            Thread.Sleep(TimeSpan.FromSeconds(double.Parse(step[6..], System.Globalization.CultureInfo.InvariantCulture)));
                        }
                        else
                        {
                            Xdotool($"search --name ^{title}$ {step}");
                        }
                    }
                }, TestContext.Current.CancellationToken);

                // The script's own pauses add up to 2.85 s; the limit leaves room for slow xdotool
                // runs and still ends the loop if one hangs.
                var deadline = Stopwatch.StartNew();
                while (!script.IsCompleted && deadline.Elapsed < TimeSpan.FromSeconds(20))
                {
                    window.Frame(runtime.Frame);
                    pausedFrames += window.IsPaused ? 1 : 0;
                    sizes.Add((runtime.Display.Width, runtime.Display.Height));
                }

                // A few more frames take in input that arrived after the loop's last one, before
                // the end state is checked.
                for (var i = 0; i < 5; i++)
                {
                    window.Frame(runtime.Frame);
                }

                Assert.True(script.IsCompletedSuccessfully, "the input script did not finish");
                // P and F11 were each sent twice, so pause and size must be back where they began.
                Assert.False(window.IsPaused);
                Assert.Equal((640, 360), (runtime.Display.Width, runtime.Display.Height));
            }

            // The first press starts away from the button and moves before its release, so the two
            // entries differ in place. The second stays on the button, and it alone adds to the
            // click list.
            Assert.Equal(
                [("press", new Vector2(100f, 60f)), ("release", new Vector2(200f, 110f)), ("press on screen", new Vector2(570f, 35f)), ("release", new Vector2(570f, 35f))],
                log.Events);
            Assert.Equal(["ok"], clicks);
            // The 0.4 s between the two P presses is about 24 frames at full speed; the low bound
            // allows for a slow display.
            Assert.True(pausedFrames > 3, $"{pausedFrames} paused frames");

            // F11 filled the (larger) screen for a while, and the second press gave the window back.
            Assert.Contains(sizes, size => size.Item1 > 640 && size.Item2 > 360);
        });
    }

    // At ten frames a second a click of a few milliseconds falls between two frames.
    [Fact]
    public void A_click_quicker_than_a_frame_presses_and_releases_the_button_under_it()
    {
        WindowTest.Run(() =>
        {
            Assert.SkipWhen(VirtualDisplay.FindOnPath("xdotool") is null, "xdotool is not installed");

            // A frame lasts 100 ms here, so the 400 ms waits put about four frames between the
            // clicks and keep them from merging.
            var (runtime, log, clicks) = ButtonScene(framesPerSecond: 10);
            const string title = "ragblade-quick-click-test";
            using (var window = new GameWindow(runtime, 640, 360, fullscreen: false, title))
            {
                var script = Task.Run(() =>
                {
                    Xdotool($"search --sync --name ^{title}$ windowactivate --sync");
                    Xdotool($"search --name ^{title}$ mousemove --window %1 570 325");
                    Thread.Sleep(400);
                    // No window or place is given: the click lands where the mousemove above left
                    // the pointer.
                    Xdotool("click 1");
                    Thread.Sleep(400);
                    Xdotool("click 1");
                    Thread.Sleep(400);
                }, TestContext.Current.CancellationToken);

                var deadline = Stopwatch.StartNew();
                while (!script.IsCompleted && deadline.Elapsed < TimeSpan.FromSeconds(20))
                {
                    window.Frame(runtime.Frame);
                }

                window.Frame(runtime.Frame);
                Assert.True(script.IsCompletedSuccessfully, "the input script did not finish");
            }

            Assert.Equal(["ok", "ok"], clicks);
            // Two full pairs show that neither edge is lost and that a release never comes before
            // its press.
            Assert.Equal(["press on screen", "release", "press on screen", "release"], log.Events.Select(e => e.Event));
        });
    }
}
