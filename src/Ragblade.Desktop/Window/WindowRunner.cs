using Ragblade.Desktop.Cli;
using Ragblade.Game;

namespace Ragblade.Desktop.Window;

/// <summary>The game in a resizable window until it is closed, stopped, or has run its frames; returns its frame times.</summary>
public static class WindowRunner
{
    public static FrameTimes Run(GameSession session, LaunchOptions options, CancellationToken stop)
    {
        using var window = new GameWindow(session.Runtime, options.WindowWidth, options.WindowHeight, options.Fullscreen)
        {
            FeedsPointer = session.Autoplayer is null,
        };
        var effects = session.StartEffects();
        session.AutoplayWaitsForEffects = true;
        var presentation = session.Runtime.Presentation;
        while (!window.ShouldClose && !stop.IsCancellationRequested && (options.Frames is null || session.Frames < options.Frames))
        {
            window.Frame(dt =>
            {
                // The effects pace the picture: a held moment plays slower, a hit-stop freezes it.
                session.Frame(dt * presentation.FrameTimeScale);
                effects.Advance(dt);
            });
        }

        if (options.Screenshot is { } file)
        {
            window.SaveScreenshot(file);
        }

        return window.FrameTimes;
    }
}
