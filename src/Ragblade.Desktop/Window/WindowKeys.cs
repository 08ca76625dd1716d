using Ragblade.Engine.Input;
using Raylib_cs;

namespace Ragblade.Desktop.Window;

/// <summary>The window's keys that reach the game as input events (and so into recordings).</summary>
public static class WindowKeys
{
    public static readonly (KeyboardKey Window, Key Game)[] Mapped =
    [
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D), (KeyboardKey.R, Key.R),
    ];

    public static Key? ToGame(KeyboardKey key)
    {
        foreach (var (window, game) in Mapped)
        {
            if (window == key)
            {
                return game;
            }
        }

        return null;
    }
}
