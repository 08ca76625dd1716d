using Ragblade.Desktop.Cli;
using Ragblade.Desktop.Window;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Ui;
using Ragblade.Game;
using Ragblade.Game.LocalServices;
using Ragblade.Game.Replays;

namespace Ragblade.Desktop;

/// <summary>The game in a resizable window until it is closed, stopped, or has run its frames; returns its frame times, the bytes its frames allocated and whether the asked-for screenshot was saved.</summary>
public static class WindowRunner
{
    private const string Caption = "REPLAY  ·  click or Esc to leave";
    private const string SlowCaption = "REPLAY  ·  the last blow, slowed down";

    public static (FrameTimes Frames, FrameBytes Bytes, bool ScreenshotSaved) Run(GameSession session, LaunchOptions options, CancellationToken stop) =>
        Run(Task.FromResult(session), options, stop);

    /// <summary>
    /// Opens the window and rasterises the font while <paramref name="starting"/> builds the
    /// session on another thread: the three took most of the time to the first frame one after another.
    /// </summary>
    public static (FrameTimes Frames, FrameBytes Bytes, bool ScreenshotSaved) Run(Task<GameSession> starting, LaunchOptions options, CancellationToken stop)
    {
        var font = Task.Run(ScreenFont.Prepare);

        // Set up before the window opens, so that it runs on the worker that builds the session.
        // The screen layer's sprites are painted in code, each on its own: paint them on workers too.
        var painted = starting.ContinueWith(
            static started =>
            {
                var sprites = started.Result.Runtime.ScreenLayer.Sprites;
                Parallel.ForEach(sprites.Names.ToArray(), name => _ = sprites.Get(name)?.Image);
                return started.Result;
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously | TaskContinuationOptions.OnlyOnRanToCompletion,
            TaskScheduler.Default);
        // The stored window is in the settings the worker is still opening: the window opens at the
        // command line's size and takes the stored size, place and full screen once they are read.
        GameWindow.OpenNative(options.WindowWidth, options.WindowHeight);
        GameSession session;
        try
        {
            session = starting.GetAwaiter().GetResult();
            painted.GetAwaiter().GetResult();
        }
        catch (StartFailure failure)
        {
            // The window is already open: the player reads why in it, not on a terminal nobody sees.
            failure.Shown = StartMessageWindow.Show(failure.Told, font, options.Screenshot, options.Frames, stop);
            throw;
        }
        catch
        {
            Raylib_cs.Raylib.CloseWindow();
            throw;
        }

        var stored = new WindowSettings(session.Runtime.Settings);
        var start = WindowStart.Choose(options, stored.LoadPlacement(), stored.LoadFullscreen());
        using var window = new GameWindow(session.Runtime, start, "Ragblade", font)
        {
            FeedsPointer = session.Autoplayer is null,
        };
        if (session.Recorder is { } recorder)
        {
            window.SaveRecording = () => SaveRecording(session, recorder);
        }

        Play(session, window, () => !window.ShouldClose && !stop.IsCancellationRequested && (options.Frames is null || session.Frames < options.Frames));

        var saved = options.Screenshot is not { } file || window.SaveScreenshot(file);
        return (window.FrameTimes, window.Bytes, saved);
    }

    /// <summary>
    /// The window's frames while <paramref name="keepGoing"/> holds: the live game, or the level
    /// shown again when its "Replay" was tapped, until it ends or Esc or a click leaves it.
    /// </summary>
    public static void Play(GameSession session, GameWindow window, Func<bool> keepGoing)
    {
        var viewer = new ReplayRequests();
        if (session.Recorder is not null)
        {
            session.Runtime.Services.Set<IReplayViewer>(viewer);
        }

        // One delegate each for the whole run: a lambda made each frame is a new object each frame.
        ReplayWatch? watching = null;
        var play = WithEffects(session, window);
        Action<float> watch = dt => watching?.Advance(dt);
        while (keepGoing())
        {
            if (watching is not null)
            {
                window.ReplayCaption = watching.InSlowMotion ? SlowCaption : Caption;
                window.Frame(watch);
                if (watching.Over || window.TakeLeaveRequest())
                {
                    StopWatching();
                }

                continue;
            }

            if (viewer.TakeRequest() && session.Recorder is { } levels)
            {
                watching = Watch(session, levels, window);
                continue;
            }

            window.Frame(play);
        }

        // A replay still on screen when the frames run out leaves the window to the session again.
        if (watching is not null)
        {
            StopWatching();
        }

        void StopWatching()
        {
            window.Show(session.Runtime);
            window.ReplayCaption = null;
            window.FeedsPointer = session.Autoplayer is null;
            window.FeedsKeys = true;
            watching.Dispose();
            watching = null;
        }
    }

    /// <summary>
    /// A recording in the window: each window frame plays one recorded frame, input comes only
    /// from the recording. The fight's effects draw around it as in play; the recorded steps
    /// already hold their pace, so the replay stays exact. False when the asked-for screenshot
    /// could not be saved.
    /// </summary>
    public static bool Replay(ReplayPlayer player, LaunchOptions options, CancellationToken stop)
    {
        using var window = new GameWindow(player.Runtime, options.WindowWidth, options.WindowHeight, options.Fullscreen) { FeedsPointer = false, FeedsKeys = false };
        var effects = player.Session.StartEffects();
        Action<float> step = dt =>
        {
            player.Step();
            window.Bytes.EffectsBegin();
            effects.Advance(dt);
        };
        while (!window.ShouldClose && !stop.IsCancellationRequested && !player.Finished && (options.Frames is null || player.Frame < options.Frames))
        {
            window.Frame(step);
        }

        return options.Screenshot is not { } file || window.SaveScreenshot(file);
    }

    /// <summary>
    /// One window step of the game with the draw-only effects around it. The effects pace the
    /// picture (a held moment plays slower, a hit-stop freezes it), and the step each frame gets is
    /// what a recording keeps, counted in whole microseconds so it stores in a byte or two.
    /// </summary>
    private static Action<float> WithEffects(GameSession session, GameWindow window)
    {
        var effects = session.StartEffects();
        session.AutoplayWaitsForEffects = true;
        var presentation = session.Runtime.Presentation;
        return dt =>
        {
            session.Frame(RecordedTime.Whole(dt * presentation.FrameTimeScale));
            window.Bytes.EffectsBegin();
            effects.Advance(dt);
        };
    }

    /// <summary>Frames each level is shown before its picture: long enough for the camera to settle.</summary>
    public const int SettleFrames = 45;

    /// <summary>
    /// One picture of each level of the cycle at its start, then the bonus level, in one window:
    /// the cycle never loads the last template, so neither does this. False when a picture could not be saved.
    /// </summary>
    public static bool PhotographLevels(GameSession session, LaunchOptions options, string folder, CancellationToken stop)
    {
        var saved = true;
        using var window = new GameWindow(session.Runtime, options.WindowWidth, options.WindowHeight, options.Fullscreen) { FeedsPointer = false, FeedsKeys = false, KeepsPlacement = false };
        var step = WithEffects(session, window);
        window.Frame(step);
        window.Frame(step);

        // The pictures show the levels, not the first run's question about ads.
        session.Runtime.Services.Get<LocalAdsService>()?.ConsentDialog?.Accept();
        var loader = session.Runtime.FindObjectOfType<LevelLoader>()!;
        var files = session.Levels.Files.Where(f => f.IsValid).ToList();
        var regular = files.Where(f => !f.IsBonus).ToList();
        var played = regular.Count > 1 ? regular.Count - 1 : regular.Count;
        for (var number = 1; number <= played + 1 && !stop.IsCancellationRequested && !window.ShouldClose; number++)
        {
            var bonus = number > played;
            if (bonus && session.Levels.Bonus is null)
            {
                break;
            }

            loader.currentLevel = number;
            loader.LoadLevel(number, bonus);
            for (var i = 0; i < SettleFrames; i++)
            {
                window.Frame(step);
            }

            TapToStart(session, window, step);
            for (var i = 0; i < SettleFrames; i++)
            {
                window.Frame(step);
            }

            var file = bonus ? files.First(f => f.IsBonus).File : regular[number - 1].File;
            saved &= window.SaveScreenshot(Path.Combine(folder, Path.ChangeExtension(file, ".png")));
        }

        return saved;
    }

    private static void TapToStart(GameSession session, GameWindow window, Action<float> step)
    {
        var runtime = session.Runtime;
        var start = runtime.ScreenLayer.Layout().LastOrDefault(i => i.Element.Name == "tap to start" && i.Element.GetComponent<Button>() is { IsClickable: true });
        if (start is null)
        {
            return;
        }

        foreach (var down in new[] { true, false })
        {
            runtime.PointerInput.Feed(down, start.ToScreen(start.LocalRect.Center));
            window.Frame(step);
        }
    }

    private static ReplayWatch? Watch(GameSession session, LevelRecorder recorder, GameWindow window)
    {
        try
        {
            var watch = new ReplayWatch(recorder.Snapshot(), new Engine.Diagnostics.Log(), effects: true);
            window.Show(watch.Player.Runtime);
            window.FeedsPointer = false;
            window.FeedsKeys = false;
            window.ReplayCaption = Caption;
            return watch;
        }
        catch (RecordingException ex)
        {
            session.Runtime.Log.Error($"replays: this level cannot be shown again: {ex.Message}");
            return null;
        }
    }

    private static string? SaveRecording(GameSession session, LevelRecorder recorder)
    {
        if (recorder.Folder is not { } folder)
        {
            return null;
        }

        var path = folder.Save(recorder.Snapshot(), recorder.Current, session.Time.GetUtcNow());
        if (path is null)
        {
            return "The recording could not be saved (see the log)";
        }

        session.Runtime.Log.Info($"replays: this level's recording is saved as {path}");
        return $"Recording saved: {Path.GetFileName(path)} in {Path.GetDirectoryName(path)}";
    }
}
