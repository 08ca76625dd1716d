using Ragblade.Desktop.Cli;
using Ragblade.Game;
using Ragblade.Game.Replays;

namespace Ragblade.Desktop.Window;

/// <summary>The game in a resizable window until it is closed, stopped, or has run its frames.</summary>
public static class WindowRunner
{
    public static void Run(GameSession session, LaunchOptions options, CancellationToken stop)
    {
        using var window = new GameWindow(session.Runtime, options.WindowWidth, options.WindowHeight, options.Fullscreen)
        {
            FeedsPointer = session.Autoplayer is null,
        };
        if (session.Recorder is { } recorder)
        {
            window.SaveRecording = () => SaveRecording(session, recorder);
        }

        // Window frames are counted in whole microseconds, so a recording stores each in a byte or two.
        while (!window.ShouldClose && !stop.IsCancellationRequested && (options.Frames is null || session.Frames < options.Frames))
        {
            window.Frame(dt => session.Frame(RecordedTime.Whole(dt)));
        }

        if (options.Screenshot is { } file)
        {
            window.SaveScreenshot(file);
        }
    }

    /// <summary>A recording in the window: each window frame plays one recorded frame, input comes only from the recording.</summary>
    public static void Replay(ReplayPlayer player, LaunchOptions options, CancellationToken stop)
    {
        using var window = new GameWindow(player.Runtime, options.WindowWidth, options.WindowHeight, options.Fullscreen) { FeedsPointer = false };
        while (!window.ShouldClose && !stop.IsCancellationRequested && !player.Finished && (options.Frames is null || player.Frame < options.Frames))
        {
            window.Frame(_ => player.Step());
        }

        if (options.Screenshot is { } file)
        {
            window.SaveScreenshot(file);
        }
    }

    private static void SaveRecording(GameSession session, LevelRecorder recorder)
    {
        if (recorder.Folder is not { } folder)
        {
            return;
        }

        var path = folder.Save(recorder.Snapshot(), recorder.Current, session.Time.GetUtcNow());
        if (path is not null)
        {
            session.Runtime.Log.Info($"replays: this level's recording is saved as {path}");
        }
    }
}
