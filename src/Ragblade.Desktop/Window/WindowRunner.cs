using Ragblade.Desktop.Cli;
using Ragblade.Engine.Storage;
using Ragblade.Game;

namespace Ragblade.Desktop.Window;

/// <summary>The game in a resizable window until it is closed, stopped, or has run its frames.</summary>
public static class WindowRunner
{
    public static void Run(GameSession session, LaunchOptions options, CancellationToken stop)
    {
        var stored = new WindowSettings(session.Runtime.Settings);
        var start = WindowStart.Choose(options, stored.LoadPlacement(), stored.LoadFullscreen());
        using var window = new GameWindow(session.Runtime, start)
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
