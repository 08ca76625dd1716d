/*
 * Opens a real game window, lets xdotool take the focus away and give it back, and checks that one
 * Escape paused the game and that the pause lasts. Two threads share the work: the test thread
 * runs frames and counts Escape presses, while a background task moves the focus and notes the
 * pause state in between.
 */
using System.Diagnostics;
using Ragblade.Desktop.Window;
using Ragblade.Engine;
using Ragblade.Engine.Input;

namespace Ragblade.Desktop.Tests;

public class WindowFocusTests
{
    private static void Xdotool(string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, UseShellExecute = false })!;
        // The exit code is not looked at, so a command that fails shows up only in the assertions
        // of the test.
        process.WaitForExit(5000);
    }

    // A window left for another one ran the fight on unattended (and came back to an advert over
    // it): leaving now presses Esc for the player, once, and coming back keeps the pause.
    [Fact]
    public void Leaving_the_window_pauses_the_game_through_an_esc_and_coming_back_keeps_it_paused()
    {
        WindowTest.Run(() =>
        {
            Assert.SkipWhen(VirtualDisplay.FindOnPath("xdotool") is null, "xdotool is not installed");

            var runtime = new Runtime(seed: 1);
            const string title = "ragblade-focus-test";
            var escapes = 0;
            var pausedWhileAway = false;
            using (var window = new GameWindow(runtime, 640, 360, fullscreen: false, title))
            {
                var away = false;
                var script = Task.Run(() =>
                {
                    Xdotool($"search --sync --name ^{title}$ windowactivate --sync");
                    Thread.Sleep(400);

                    // The root window takes the focus: the game window has lost it.
                    Xdotool("search --maxdepth 0 \"\" windowfocus --sync");
                    away = true;
                    // The other thread keeps running frames during this sleep, which gives the
                    // game time to notice the lost focus before the pause is read.
                    Thread.Sleep(600);
                    pausedWhileAway = runtime.Pause.IsPaused;
                    Xdotool($"search --name ^{title}$ windowactivate --sync");
                    away = false;
                    Thread.Sleep(400);
                }, TestContext.Current.CancellationToken);

                var deadline = Stopwatch.StartNew();
                // Frames must go on while the script works, or the window would not react to the
                // change of focus. The time limit ends the loop if the script hangs.
                while (!script.IsCompleted && deadline.Elapsed < TimeSpan.FromSeconds(20))
                {
                    window.Frame(runtime.Frame);
                    // Added up over all frames, so a second Escape when the focus returns would
                    // also be counted and fail the test.
                    escapes += runtime.Input.ThisFrame.Count(e => e is { Kind: InputEventKind.KeyDown, Code: (int)KeyCode.Escape });
                }

                Assert.True(script.IsCompletedSuccessfully, "the focus script did not finish");
                Assert.False(away);
            }

            Assert.True(pausedWhileAway);
            Assert.True(runtime.Pause.IsPaused);
            Assert.Equal(1, escapes);
        });
    }
}
