using Ragblade.Engine.Input;
using Raylib_cs;

namespace Ragblade.Desktop.Window;

/// <summary>
/// The window's keys that reach the game as input events (and so into recordings): a press the
/// window queued goes down, a key no longer held comes up, so a tap inside one frame is both.
/// </summary>
public sealed class WindowKeys
{
    public static readonly (KeyboardKey Window, KeyCode Game)[] Mapped =
    [
        (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Enter), (KeyboardKey.KpEnter, KeyCode.Enter),
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.P, KeyCode.P), (KeyboardKey.Backspace, KeyCode.Backspace),
        (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down),
        (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right), (KeyboardKey.W, KeyCode.W),
        (KeyboardKey.A, KeyCode.A), (KeyboardKey.S, KeyCode.S), (KeyboardKey.D, KeyCode.D), (KeyboardKey.R, KeyCode.R),
    ];

    private readonly HashSet<KeyCode> _down = [];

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

    /// <summary>
    /// Queues this frame's key events: <paramref name="pressed"/> are the window's presses since the
    /// last frame, in order. While <paramref name="holdGesture"/> (a beat the player watches) the
    /// gesture's keys stay up, and one still held goes down again once the hold ends; a key that walks
    /// or presses the menus is not taken at all, as the pointer is not, so it cannot reach a panel the
    /// rules have open but the picture does not show yet.
    /// </summary>
    public void Feed(InputBuffer input, IReadOnlyList<KeyboardKey> pressed, bool holdGesture) =>
        Feed(input, pressed, holdGesture, static key => Raylib.IsKeyDown(key));

    /// <inheritdoc cref="Feed(InputBuffer, IReadOnlyList{KeyboardKey}, bool)"/>
    public void Feed(InputBuffer input, IReadOnlyList<KeyboardKey> pressed, bool holdGesture, Func<KeyboardKey, bool> isDown)
    {
        // By index: an interface's enumerator would be a new object every frame.
        for (var i = 0; i < pressed.Count; i++)
        {
            var key = pressed[i];
            if (ToGame(key) is { } game && !(holdGesture && (KeysAndPad.IsGestureKey(game) || KeysAndPad.IsMenuKey(game))) && _down.Add(game))
            {
                input.Enqueue(InputEvent.KeyDown(game));
            }
        }

        foreach (var (_, game) in Mapped)
        {
            var held = IsHeld(game, isDown);
            var gesture = KeysAndPad.IsGestureKey(game);
            if (held && gesture && !holdGesture && _down.Add(game))
            {
                input.Enqueue(InputEvent.KeyDown(game));
            }
            else if ((!held || (gesture && holdGesture)) && _down.Remove(game))
            {
                input.Enqueue(InputEvent.KeyUp(game));
            }
        }
    }

    private static bool IsHeld(KeyCode game, Func<KeyboardKey, bool> isDown)
    {
        foreach (var (window, mapped) in Mapped)
        {
            if (mapped == game && isDown(window))
            {
                return true;
            }
        }

        return false;
    }
}
