using System.Text;
using Ragblade.Desktop.Window;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game;

namespace Ragblade.Desktop.Tests;

/// <summary>
/// The window's frames make no garbage once running: its own work (input, drawing, text, sound,
/// pacing) and the effects around the fight, on the screens a player passes through.
/// </summary>
public class WindowGarbageTests
{
    [Fact]
    public void Quiet_frames_of_the_window_allocate_nothing_on_any_screen_of_a_second_tour()
    {
        WindowTest.Run(() =>
        {
            using var window = new GameWindow(WindowTour.Opener(), 640, 360, fullscreen: false, "ragblade-garbage-test") { KeepsPlacement = false };

            // The first pass makes the item pictures and grows the buffers, in the frames where
            // something happens: the main screen and the shop are quiet from their first pass on
            // (a late icon, a rolled prize's picture are made ahead of showing).
            var first = WindowTour.Run(window, Scale).Rows.ToDictionary(r => r.Screen);
            foreach (var screen in (string[])["level main screen", "level shop"])
            {
                Assert.True(first.TryGetValue(screen, out var row) && row.QuietFrames >= 10 && row.QuietFramesAllocating == 0, $"the first {screen}: {(row is null ? "not shown" : $"{row.QuietFrames} quiet, {row.QuietFramesAllocating} allocating, {row.QuietBytes} B")}");
            }

            var tour = WindowTour.Run(window, Scale);

            var rows = tour.Rows.ToDictionary(r => r.Screen);
            foreach (var screen in (string[])["level main screen", "level fight", "level shop", "level quests", "pause menu", "arena play"])
            {
                Assert.True(rows.TryGetValue(screen, out var row) && row.QuietFrames >= 10, $"the tour showed {screen} for too few quiet frames:\n{Table(tour)}");
            }

            Assert.True(tour.Rows.All(r => r.QuietFramesAllocating == 0), $"quiet frames allocated:\n{Table(tour)}");
        });
    }

    [Fact]
    public void A_replay_and_the_next_session_draw_with_the_icons_already_on_the_graphics_card()
    {
        WindowTest.Run(() =>
        {
            using var first = new GameSession(new InMemorySettingsStore(), new Log(), seed: 1);
            using var window = new GameWindow(first.Runtime, 640, 360, fullscreen: false, "ragblade-sprites-test") { KeepsPlacement = false };
            WindowRunner.Play(first, window, Frames(30));
            var uploaded = window.SpriteTextureCount;

            using var second = new GameSession(new InMemorySettingsStore(), new Log(), seed: 2);
            window.Show(second.Runtime);
            WindowRunner.Play(second, window, Frames(30));

            Assert.True(uploaded >= 5, $"{uploaded} icons drawn");
            Assert.Equal(uploaded, window.SpriteTextureCount);
        });
    }

    // A quarter of the tour, twice, fits a window test's two minutes.
    private const double Scale = 0.25;

    private static Func<bool> Frames(int count) => () => count-- > 0;

    private static string Table(WindowTour tour)
    {
        var text = new StringBuilder();
        foreach (var row in tour.Rows)
        {
            text.AppendLine($"{row.Screen}: {row.Frames} frames, {row.QuietFrames} quiet, {row.QuietFramesAllocating} allocating, {row.QuietBytes} B");
        }

        return text.ToString();
    }
}
