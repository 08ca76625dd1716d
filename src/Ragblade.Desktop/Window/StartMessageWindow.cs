using System.Numerics;
using Ragblade.Engine.Diagnostics;
using Raylib_cs;

namespace Ragblade.Desktop.Window;

/// <summary>
/// The small window a start that cannot go on shows when the game was opened from a menu or a
/// double click: nobody reads the terminal then. The game's title, what happened, what to do, the
/// data folder and a Quit button; Enter, Esc, a click on Quit or closing the window ends it.
/// Plain drawing with the screen font: there is no game scene to draw the screen layer with.
/// </summary>
internal static class StartMessageWindow
{
    private const int Width = 760;
    private const int Margin = 36;
    private const float TitleSize = 40f;
    private const float HeadlineSize = 28f;
    private const float TextSize = 20f;
    private const float SmallSize = 17f;
    private const float Gap = 14f;
    private const float Spacing = TextSizing.Spacing;
    private static readonly Vector2 ButtonSize = new(150f, 50f);

    private static readonly Color Background = new(28, 30, 38, 255);
    private static readonly Color TitleColor = new(255, 196, 64, 255);
    private static readonly Color HeadlineColor = new(255, 255, 255, 255);
    private static readonly Color TextColor = new(214, 218, 228, 255);
    private static readonly Color DimColor = new(150, 156, 170, 255);
    private static readonly Color ButtonColor = new(206, 64, 52, 255);
    private static readonly Color ButtonHover = new(232, 92, 76, 255);

    /// <summary>
    /// Shows <paramref name="message"/> in the window opened by <see cref="GameWindow.OpenNative"/>,
    /// or in one opened here, until the player quits; the window is closed on return. False when no
    /// window could be opened: the terminal and the log are all that tell it then.
    /// </summary>
    public static bool Show(StartMessage message, Task<FontAtlas?>? prepared, string? screenshot, long? frames, CancellationToken stop)
    {
        if (!Raylib.IsWindowReady())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(Width, 400, "Ragblade");
            if (!Raylib.IsWindowReady())
            {
                return false;
            }

            WindowIcon.Apply();
            Raylib.SetExitKey(KeyboardKey.Null);
        }

        try
        {
            var log = new Log();
            using var font = new ScreenFont(log, prepared?.GetAwaiter().GetResult() ?? ScreenFont.Prepare());
            using var clicks = X11ButtonEvents.TryOpen(log);
            var lines = Lay(message, font.Font);
            var height = (int)MathF.Ceiling(lines.Sum(l => l.Size + l.Before) + Gap + ButtonSize.Y + (2 * Margin));
            Place(height);
            Raylib.SetTargetFPS(30);
            var drawn = 0L;
            while (!Raylib.WindowShouldClose() && !stop.IsCancellationRequested && (frames is null || drawn < frames))
            {
                var button = new Rectangle(Width - Margin - ButtonSize.X, height - Margin - ButtonSize.Y, ButtonSize.X, ButtonSize.Y);
                var mouse = Raylib.GetMousePosition();
                var over = Raylib.CheckCollisionPointRec(mouse, button);
                // Both read every frame, so nothing from an earlier frame counts later.
                var released = Released(clicks);
                if (QuitKeyPressed() | (over && released))
                {
                    break;
                }

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Background);
                var y = (float)Margin;
                foreach (var line in lines)
                {
                    y += line.Before;
                    Utf8Text.Draw(font.Font, line.Text, new Vector2(Margin, y), line.Size, Spacing, line.Color);
                    y += line.Size;
                }

                Raylib.DrawRectangleRounded(button, 0.3f, 8, over ? ButtonHover : ButtonColor);
                var label = Utf8Text.Measure(font.Font, "Quit", TextSize + 2, Spacing);
                Utf8Text.Draw(font.Font, "Quit", new Vector2(button.X + ((button.Width - label.X) / 2), button.Y + ((button.Height - label.Y) / 2)), TextSize + 2, Spacing, HeadlineColor);
                Raylib.EndDrawing();

                // The second frame: the first may still be on its way to the screen.
                if (++drawn == 2 && screenshot is not null)
                {
                    Save(screenshot);
                }
            }

            return true;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // The key queue and the button's own events: a tap quicker than a frame is still one.
    private static bool QuitKeyPressed()
    {
        var quit = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            quit |= key is KeyboardKey.Escape or KeyboardKey.Enter or KeyboardKey.KpEnter;
        }

        return quit;
    }

    private static bool Released(X11ButtonEvents? clicks) =>
        clicks is null ? Raylib.IsMouseButtonReleased(MouseButton.Left) : clicks.Take().Contains(false);

    private readonly record struct Line(string Text, float Size, float Before, Color Color);

    /// <summary>The message's lines, each wrapped to the window's width, with the room above each.</summary>
    private static List<Line> Lay(StartMessage message, Font font)
    {
        var lines = new List<Line>();
        void Add(string? text, float size, float before, Color color)
        {
            if (string.IsNullOrEmpty(text))
            {
                return;
            }

            foreach (var piece in Wrap(font, text, size, Width - (2 * Margin)))
            {
                lines.Add(new Line(piece, size, before, color));
                before = 2f;
            }
        }

        Add("Ragblade", TitleSize, 0f, TitleColor);
        Add(message.Headline, HeadlineSize, Gap, HeadlineColor);
        Add(message.Advice, TextSize, Gap, TextColor);
        Add(message.Detail, SmallSize, Gap, DimColor);
        Add(message.DataFolder is { } folder ? $"Data folder: {folder}" : null, SmallSize, Gap, DimColor);
        return lines;
    }

    /// <summary>Breaks at spaces; a word wider than the room (a long path) breaks where it must.</summary>
    internal static List<string> Wrap(Font font, string text, float size, float room)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var joined = line.Length == 0 ? word : $"{line} {word}";
            if (Fits(joined))
            {
                line = joined;
                continue;
            }

            if (line.Length > 0)
            {
                lines.Add(line);
            }

            line = word;
            while (!Fits(line) && line.Length > 1)
            {
                var cut = line.Length - 1;
                while (cut > 1 && !Fits(line.AsSpan(0, cut)))
                {
                    cut--;
                }

                lines.Add(line[..cut]);
                line = line[cut..];
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }

        return lines;

        bool Fits(ReadOnlySpan<char> piece) => Utf8Text.Measure(font, piece, size, Spacing).X <= room;
    }

    /// <summary>Sized to the message, in the middle of the monitor, then shown.</summary>
    private static void Place(int height)
    {
        Raylib.ClearWindowState(ConfigFlags.ResizableWindow | ConfigFlags.FullscreenMode);
        Raylib.SetWindowSize(Width, height);
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (mw > Width && mh > height)
        {
            var at = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)at.X + ((mw - Width) / 2), (int)at.Y + ((mh - height) / 2));
        }

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetWindowFocused();
    }

    private static void Save(string file)
    {
        var path = Path.GetFullPath(file);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A picture that cannot be saved must not hide why the game did not start.
            return;
        }

        // Written beside it and moved into place, so whoever waits for the picture never reads half of it.
        var part = Path.Combine(Path.GetDirectoryName(path)!, $".{Path.GetFileNameWithoutExtension(path)}.part{Path.GetExtension(path)}");
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, part);
        Raylib.UnloadImage(image);
        try
        {
            if (saved)
            {
                File.Move(part, path, overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // As above: the message matters more than its picture.
        }
    }
}
