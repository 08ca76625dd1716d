/*
 * Opens a real GameWindow in each test and checks which window size, place, full-screen state and
 * volume end up in the settings store. The Runtime and a WindowSettings share one
 * InMemorySettingsStore, so a test can fill the store before the window opens and read back what
 * the window wrote. Run and Keys pump the window's frames in the meantime, since it moves on only
 * when Frame is called. The stored values are read after the using block, once the window is
 * disposed.
 */
using System.Diagnostics;
using Ragblade.Desktop.Cli;
using Ragblade.Desktop.Window;
using Ragblade.Engine;
using Ragblade.Engine.Storage;
using Raylib_cs;

namespace Ragblade.Desktop.Tests;

public class WindowKeepingTests
{
    /// <summary>
    /// Names the window and is also the pattern xdotool searches for, so the keys reach a window
    /// only while both use the same text.
    /// </summary>
    private const string Title = "ragblade-keeping-test";

    /// <summary>
    /// The size asked for on launch. It shows when nothing is stored; a stored placement of 800 by
    /// 500 wins over it.
    /// </summary>
    private static readonly LaunchOptions Plain = new() { WindowWidth = 640, WindowHeight = 360 };

    private static void Xdotool(string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, UseShellExecute = false })!;
        process.WaitForExit(5000);
    }

    /// <summary>
    /// Draws frames for a span of real time rather than a number of frames, so the wait is the same
    /// however fast the display draws.
    /// </summary>
    private static void Run(GameWindow window, Runtime runtime, TimeSpan span)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < span)
        {
            window.Frame(runtime.Frame);
        }
    }

    /// <summary>
    /// Sends the keys from a background task while the calling thread goes on drawing. If this
    /// thread waited for xdotool instead, no frame would run to take the keys.
    /// </summary>
    private static void Keys(GameWindow window, Runtime runtime, params string[] keys)
    {
        var script = Task.Run(() =>
        {
            Xdotool($"search --sync --name ^{Title}$ windowactivate --sync");
            foreach (var key in keys)
            {
                Xdotool($"search --name ^{Title}$ key {key}");
                // Leaves time for frames between two presses, so that "minus" twice arrives as two
                // separate steps.
                Thread.Sleep(150);
            }
        });
        var deadline = Stopwatch.StartNew();
        while (!script.IsCompleted && deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            window.Frame(runtime.Frame);
        }

        // Fails both when the ten seconds run out and when the script threw, for example because
        // xdotool could not start.
        Assert.True(script.IsCompletedSuccessfully, "the key script did not finish");
    }

    // Each test opens one window: a second window in one process can call into the unloaded GL driver.
    [Fact]
    public void Size_place_full_screen_and_volume_the_player_leaves_are_stored()
    {
        WindowTest.Run(() =>
        {
            Assert.SkipWhen(VirtualDisplay.FindOnPath("xdotool") is null, "xdotool is not installed");
            var store = new InMemorySettingsStore();
            var options = new WindowSettings(store);
            var runtime = new Runtime(store, seed: 1);

            // Nothing stored yet. The player moves and resizes the window, turns the sound down
            // two steps and ends in full screen.
            using (var window = new GameWindow(runtime, WindowStart.Choose(Plain, options.LoadPlacement(), options.LoadFullscreen()), Title))
            {
                Assert.Equal((640, 360), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
                Raylib.SetWindowSize(800, 500);
                Raylib.SetWindowPosition(130, 90);
                // The new size and place get their frames before F11, while the window is still an
                // ordinary one.
                Run(window, runtime, TimeSpan.FromSeconds(0.9));
                Keys(window, runtime, "minus", "minus", "F11");
                Run(window, runtime, TimeSpan.FromSeconds(0.3));
                Assert.Equal(0.8f, runtime.Audio.MasterVolume, 3);
            }

            // The run ended in full screen, yet the placement must be that of the window before
            // it, and not the monitor's size.
            Assert.Equal(new WindowPlacement(800, 500, 130, 90), options.LoadPlacement());
            Assert.True(options.LoadFullscreen());
            Assert.Equal(80, options.LoadVolume());
        });
    }

    [Fact]
    public void The_next_start_comes_back_full_screen_at_the_stored_volume_and_leaves_it_for_the_stored_window()
    {
        WindowTest.Run(() =>
        {
            Assert.SkipWhen(VirtualDisplay.FindOnPath("xdotool") is null, "xdotool is not installed");
            var store = new InMemorySettingsStore();
            var options = new WindowSettings(store);
            // Stands in for an earlier session: everything the window should come back to is
            // stored before it opens.
            options.SavePlacement(new WindowPlacement(800, 500, 130, 90));
            options.SaveFullscreen(true);
            options.SaveVolume(80);
            var runtime = new Runtime(store, seed: 1);

            using (var window = new GameWindow(runtime, WindowStart.Choose(Plain, options.LoadPlacement(), options.LoadFullscreen()), Title))
            {
                Run(window, runtime, TimeSpan.FromSeconds(0.3));
                Assert.True(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
                Assert.Equal(0.8f, runtime.Audio.MasterVolume, 3);
                Keys(window, runtime, "F11");
                Run(window, runtime, TimeSpan.FromSeconds(0.3));
                Assert.False(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
                // Leaving full screen must give the stored 800 by 500, not the 640 by 360 of the
                // launch options.
                Assert.Equal((800, 500), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
                var position = Raylib.GetWindowPosition();
                Assert.Equal((130, 90), ((int)position.X, (int)position.Y));
            }

            Assert.False(options.LoadFullscreen());
        });
    }

    [Fact]
    public void A_window_that_only_takes_pictures_leaves_the_stored_window_alone()
    {
        WindowTest.Run(() =>
        {
            var store = new InMemorySettingsStore();
            var options = new WindowSettings(store);
            var kept = new WindowPlacement(900, 600, 40, 30);
            options.SavePlacement(kept);

            var runtime = new Runtime(store, seed: 1);
            using (var window = new GameWindow(runtime, 640, 360, fullscreen: false, Title) { KeepsPlacement = false })
            {
                // Moves the window off the stored 40, 30 and draws as long as the first test does,
                // so a placement written despite KeepsPlacement being false would show up below.
                Raylib.SetWindowPosition(200, 120);
                Run(window, runtime, TimeSpan.FromSeconds(0.9));
            }

            Assert.Equal(kept, options.LoadPlacement());
            Assert.False(options.LoadFullscreen());
        });
    }

    [Fact]
    public void A_stored_place_off_every_monitor_is_told_left_to_the_desktop_and_replaced_once_the_window_settles()
    {
        WindowTest.Run(() =>
        {
            var store = new InMemorySettingsStore();
            var options = new WindowSettings(store);
            options.SavePlacement(new WindowPlacement(800, 500, 60000, 60000));
            var lines = new Engine.Diagnostics.MemoryLogSink();
            var log = new Engine.Diagnostics.Log();
            // The sink joins the log before the runtime and window exist, so lines written while
            // the window opens are caught too.
            log.AddSink(lines);
            var runtime = new Runtime(store, seed: 1, log);

            using (var window = new GameWindow(runtime, WindowStart.Choose(Plain, options.LoadPlacement(), options.LoadFullscreen()), Title))
            {
                Run(window, runtime, TimeSpan.FromSeconds(0.9));
                var position = Raylib.GetWindowPosition();
                Assert.True(position.X < 60000 && position.Y < 60000, $"the window was put at {position}");
            }

            Assert.Single(lines.Plain, l => l.Contains("60000, 60000 lies off every monitor", StringComparison.Ordinal));
            Assert.Empty(lines.Errors);
            // The pattern also fails on null, so the far-off place must have been replaced by
            // another one, not merely removed.
            Assert.True(options.LoadPlacement() is { X: < 60000, Y: < 60000 }, $"stored {options.LoadPlacement()}");
        });
    }
}
