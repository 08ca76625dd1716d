using System.Drawing;
using Ragblade.Desktop.Cli;
using Ragblade.Engine.Storage;

namespace Ragblade.Desktop.Window;

/// <summary>How the window opens: what the command line asked for, else what the player left last time.</summary>
public readonly record struct WindowStart(WindowPlacement Placement, bool Fullscreen)
{
    /// <summary>At least this much of the window's top must lie on a monitor, so its title bar can still be grabbed.</summary>
    public static readonly Size GrabbableStrip = new(96, 32);

    /// <summary>
    /// --fullscreen and --windowed win over the stored window; --windowed keeps the stored place
    /// but not its full screen. Without either, the stored size, place and full screen come back.
    /// </summary>
    public static WindowStart Choose(LaunchOptions options, WindowPlacement? stored, bool storedFullscreen)
    {
        var flagged = new WindowPlacement(options.WindowWidth, options.WindowHeight);
        if (options.WindowSizeChosen)
        {
            return new WindowStart(flagged with { X = stored?.X, Y = stored?.Y }, false);
        }

        return new WindowStart(stored ?? flagged, options.Fullscreen || storedFullscreen);
    }

    /// <summary>
    /// The stored place, if enough of the window would show on one of today's monitors; null (let
    /// the desktop place it) when a monitor has gone or the resolution shrank since.
    /// </summary>
    public static Point? Reachable(WindowPlacement placement, IEnumerable<Rectangle> monitors)
    {
        if (placement is not { X: { } x, Y: { } y })
        {
            return null;
        }

        var strip = new Rectangle(x, y, placement.Width, GrabbableStrip.Height);
        foreach (var monitor in monitors)
        {
            var shown = Rectangle.Intersect(strip, monitor);
            if (shown.Width >= Math.Min(GrabbableStrip.Width, placement.Width) && shown.Height >= GrabbableStrip.Height)
            {
                return new Point(x, y);
            }
        }

        return null;
    }
}
