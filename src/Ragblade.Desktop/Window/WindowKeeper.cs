using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Raylib_cs;
using Rectangle = System.Drawing.Rectangle;

namespace Ragblade.Desktop.Window;

/// <summary>
/// Puts the window where the player left it and keeps its size, place and full screen in the
/// stored settings while it is used. A resize or move is stored once it has settled, so a drag
/// across the desktop writes once, not every frame.
/// </summary>
internal sealed class WindowKeeper(WindowSettings options, Log? log = null)
{
    /// <summary>How long a size or place must hold before it is stored.</summary>
    public const float SettleSeconds = 0.5f;

    private WindowPlacement _seen;
    private WindowPlacement? _saved;
    private float _steady;
    private bool _fullscreen;

    /// <summary>
    /// Call right after the window opened, hidden: it takes the start's size and place, shows, and
    /// then goes full screen if the start says so.
    /// </summary>
    public void Open(WindowStart start)
    {
        if (Raylib.GetScreenWidth() != start.Placement.Width || Raylib.GetScreenHeight() != start.Placement.Height)
        {
            Raylib.SetWindowSize(start.Placement.Width, start.Placement.Height);
        }

        if (WindowStart.Reachable(start.Placement, Monitors()) is { } place)
        {
            Raylib.SetWindowPosition(place.X, place.Y);
        }
        else if (start.Placement is { X: { } x, Y: { } y })
        {
            // A monitor unplugged since, most often: no damage, and the place the window settles at is stored.
            log?.Info($"window: the stored place {x}, {y} lies off every monitor; the desktop places the window.");
        }

        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow))
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        // Asked against the library's own flag: a window opened earlier in the same process can leave it set.
        if (start.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        _fullscreen = start.Fullscreen;
        _seen = Current();
        _saved = options.LoadPlacement();
    }

    /// <summary>Once a frame: stores a full screen switch at once, a size or place once it settles.</summary>
    public void Observe(float seconds)
    {
        var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (fullscreen != _fullscreen)
        {
            _fullscreen = fullscreen;
            options.SaveFullscreen(fullscreen);
            _steady = 0f;
        }

        // Full screen covers the monitor, and a minimised window has no place worth keeping: the
        // window to come back to is the one from before.
        if (fullscreen || Raylib.IsWindowMinimized())
        {
            return;
        }

        var now = Current();
        if (now != _seen)
        {
            _seen = now;
            _steady = 0f;
            return;
        }

        _steady += seconds;
        if (_steady >= SettleSeconds && now != _saved)
        {
            Save(now);
        }
    }

    /// <summary>Stores the window as it is, unsettled or not; call before it closes.</summary>
    public void Close()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowMinimized() && Current() is var now && now != _saved)
        {
            Save(now);
        }
    }

    private void Save(WindowPlacement placement)
    {
        options.SavePlacement(placement);
        _saved = placement;
    }

    private static WindowPlacement Current()
    {
        var position = Raylib.GetWindowPosition();
        return new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)position.X, (int)position.Y);
    }

    private static IEnumerable<Rectangle> Monitors()
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            yield return new Rectangle((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
    }
}
