using Ragblade.Engine.Input;
using Raylib_cs;

namespace Ragblade.Desktop.Window;

/// <summary>The window's keys that reach the game as input events (and so into recordings).</summary>
public static class WindowKeys
{
    public static readonly (KeyboardKey Window, KeyCode Game)[] Mapped =
    [
        (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Enter), (KeyboardKey.Backspace, KeyCode.Backspace),
        (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down),
        (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right), (KeyboardKey.W, KeyCode.W),
        (KeyboardKey.A, KeyCode.A), (KeyboardKey.S, KeyCode.S), (KeyboardKey.D, KeyCode.D), (KeyboardKey.R, KeyCode.R),
    ];

    public static KeyCode? ToGame(KeyboardKey key)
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
