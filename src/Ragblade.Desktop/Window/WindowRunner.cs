using Ragblade.Desktop.Cli;
using Ragblade.Game;

namespace Ragblade.Desktop.Window;

/// <summary>The game in a resizable window until it is closed, stopped, or has run its frames.</summary>
public static class WindowRunner
{
    public static void Run(GameSession session, LaunchOptions options, CancellationToken stop) =>
        Run(Task.FromResult(session), options, stop);

    /// <summary>
    /// Opens the window and rasterises the font while <paramref name="starting"/> builds the
    /// session on another thread: the three took most of the time to the first frame one after another.
    /// </summary>
    public static void Run(Task<GameSession> starting, LaunchOptions options, CancellationToken stop)
    {
        var font = Task.Run(ScreenFont.Prepare);
        GameWindow.OpenNative(options.WindowWidth, options.WindowHeight, options.Fullscreen);
        GameSession session;
        try
        {
            session = starting.GetAwaiter().GetResult();
        }
        catch
        {
            Raylib_cs.Raylib.CloseWindow();
            throw;
        }

        using var window = new GameWindow(session.Runtime, options.WindowWidth, options.WindowHeight, options.Fullscreen, "Ragblade", font)
        {
            FeedsPointer = session.Autoplayer is null,
        };
        // One delegate for the whole run: a method group made into one each frame is a new object each frame.
        Action<float> step = session.Frame;
        while (!window.ShouldClose && !stop.IsCancellationRequested && (options.Frames is null || session.Frames < options.Frames))
        {
            window.Frame(step);
        }

        if (options.Screenshot is { } file)
        {
            window.SaveScreenshot(file);
        }
    }
}
