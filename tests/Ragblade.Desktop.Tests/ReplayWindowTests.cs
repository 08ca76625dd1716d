/*
 * Plays a level on autoplay in a real window, taps REPLAY on the result screen, watches the replay
 * through its captions and checks that the result screen is back at the end. The work is done in
 * the callback given to WindowRunner.Play, whose return value decides whether play goes on. It
 * moves through its stages by captured locals: tapped, then captions, then framesAfter. The
 * assertions read those locals once the window is closed.
 */
using Ragblade.Desktop.Window;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Ui;
using Ragblade.Game;
using Ragblade.Game.Replays;

namespace Ragblade.Desktop.Tests;

public sealed class ReplayWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ragblade-replay-window-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Replay_on_the_result_screen_shows_the_level_again_slows_the_last_kill_and_comes_back()
    {
        WindowTest.Run(() =>
        {
            var store = new InMemorySettingsStore();
            using var session = new GameSession(store, new Log(), seed: 2);
            ReplayServices.RegisterAds(session.Runtime, store, Game.LocalServices.AdsAvailability.Ready);
            session.StartAutoplay(2);
            var ui = session.Runtime.FindObjectOfType<UIManager>()!;
            var shots = new List<string>();
            var captions = new List<string>();
            var tapped = false;
            var framesAfter = 0;

            using (var window = new GameWindow(session.Runtime, 1280, 720, fullscreen: false, "ragblade-replay-test") { FeedsPointer = false })
            {
                var guard = 0;
                WindowRunner.Play(session, window, () =>
                {
                    // Limits the run to 6000 callbacks, so a game that never gets to the result
                    // screen ends in a failed assertion and not in a hang.
                    guard++;
                    // The result screen opens behind a short ad; REPLAY is there to tap once it is closed.
                    if (!tapped && ui.OpenPanel == UIManager.LevelCompletePanel && session.Runtime.Services.Get<Game.LocalServices.LocalAdsService>()?.Card is null)
                    {
                        // The player taps REPLAY, as a click that begins and ends between two frames.
                        var item = session.Runtime.ScreenLayer.Layout().Last(i => i.Element.Name == "replay" && i.Element.GetComponent<Button>() is not null);
                        // The rectangle is in the item's own coordinates, so its centre must go
                        // through ToScreen before it can serve as a pointer position.
                        var at = item.ToScreen(item.LocalRect.Center);
                        session.Runtime.PointerInput.Feed(true, at);
                        session.Runtime.PointerInput.Feed(false, at);
                        // Keeps the tap to a single one: the result screen comes back after the
                        // replay and would otherwise start it again.
                        tapped = true;
                    }

                    if (window.ReplayCaption is { } caption)
                    {
                        captions.Add(caption);
                        // Takes at most two pictures: one at the 40th replay frame and one at the
                        // first slowed frame. If frame 40 is itself slowed, it counts as the start
                        // picture and the next slowed frame still gets its own.
                        if ((captions.Count == 40 || (caption.Contains("slowed", StringComparison.Ordinal) && !shots.Any(s => s.Contains("slow", StringComparison.Ordinal)))) && shots.Count < 2)
                        {
                            var shot = Path.Combine(_folder, captions.Count == 40 ? "replay-start.png" : "replay-slow.png");
                            window.SaveScreenshot(shot);
                            shots.Add(shot);
                        }
                    }
                    else if (captions.Count > 0)
                    {
                        // Frames without a caption count only after a replay has been seen, and
                        // the fifth of them ends the run.
                        framesAfter++;
                    }

                    return framesAfter < 5 && guard < 6000;
                });
                window.SaveScreenshot(Path.Combine(_folder, "back.png"));
            }

            Assert.True(tapped, "the result screen never showed");
            Assert.Contains(captions, c => c.Contains("slowed", StringComparison.Ordinal));
            Assert.True(captions.Count > 150, $"{captions.Count} replay frames shown");
            // Assert.All passes on an empty list, but more than 150 captions means that the
            // picture at frame 40 was taken.
            Assert.All(shots, s => Assert.True(new FileInfo(s).Length > 10_000, s));
            Assert.Equal(UIManager.LevelCompletePanel, ui.OpenPanel);
            // Dispose deletes the pictures with the folder, so naming a folder in this variable is
            // the way to look at them. The copy is made only when the assertions above have
            // passed.
            if (Environment.GetEnvironmentVariable("RAGBLADE_KEEP_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                foreach (var file in Directory.GetFiles(_folder, "*.png"))
                {
                    File.Copy(file, Path.Combine(keep, Path.GetFileName(file)), overwrite: true);
                }
            }
        });
    }
}
