using Ragblade.Desktop.Cli;
using Ragblade.Desktop.Window;
using Ragblade.Game;

namespace Ragblade.Desktop;

/// <summary>The game in a resizable window until it is closed, stopped, or has run its frames.</summary>
public static class WindowRunner
{
    public static void Run(GameSession session, LaunchOptions options, CancellationToken stop)
    {
        using var window = new GameWindow(session.Runtime, options.WindowWidth, options.WindowHeight, options.Fullscreen)
        {
            FeedsPointer = session.Autoplayer is null,
        };
        while (!window.ShouldClose && !stop.IsCancellationRequested && (options.Frames is null || session.Frames < options.Frames))
        {
            window.Frame(session.Frame);
        }

        if (options.Screenshot is { } file)
        {
            window.SaveScreenshot(file);
        }
    }
}
