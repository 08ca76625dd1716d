using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Input;
using Raylib_cs;

namespace Ragblade.Desktop.Window;

/// <summary>
/// Play and menus without a mouse: Space (or a pad's A or right trigger) held with the arrows,
/// WASD or the left stick makes the drag; the arrows or d-pad walk the menus and Enter or A
/// presses; Esc, P or Start pause, B resumes. The mouse stays the main way: moving it hides the
/// walked focus, and the gesture is fed from here only while a button is held.
/// </summary>
internal sealed class KeysAndPad(Runtime runtime)
{
    private const int Pad = 0;
    private readonly SteeredPointer _steered = new();
    private bool _padGesture;
    private bool _spaceTapped;

    /// <summary>Handles one pressed key of the menus.</summary>
    public void HandleMenus(KeyboardKey key)
    {
        var layer = runtime.ScreenLayer;
        var middle = new Vector2(runtime.Display.Width, runtime.Display.Height) * 0.5f;
        switch (key)
        {
            case KeyboardKey.Escape or KeyboardKey.P:
                runtime.Pause.Toggle();
                break;
            case KeyboardKey.Space:
                // A tap shorter than a frame is gone before the key is polled: it still counts as one frame held.
                _spaceTapped = !runtime.Pause.IsPaused;
                break;
            case KeyboardKey.Enter or KeyboardKey.KpEnter:
                layer.Focus.Activate(layer.Layout());
                break;
            case KeyboardKey.Up or KeyboardKey.Down or KeyboardKey.Left or KeyboardKey.Right
                or KeyboardKey.W or KeyboardKey.A or KeyboardKey.S or KeyboardKey.D when !_steered.IsActive:
                layer.Focus.Move(layer.Layout(), KeyDirection(key), middle);
                break;
        }
    }

    /// <summary>The pad's menu buttons, once a frame.</summary>
    public void HandlePad()
    {
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            return;
        }

        var layer = runtime.ScreenLayer;
        var middle = new Vector2(runtime.Display.Width, runtime.Display.Height) * 0.5f;
        if (Raylib.IsGamepadButtonPressed(Pad, GamepadButton.MiddleRight))
        {
            runtime.Pause.Toggle();
        }

        if (Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceRight) && runtime.Pause.IsPaused)
        {
            runtime.Pause.Resume();
        }

        foreach (var (button, direction) in new[]
        {
            (GamepadButton.LeftFaceUp, Vector2.UnitY), (GamepadButton.LeftFaceDown, -Vector2.UnitY),
            (GamepadButton.LeftFaceLeft, -Vector2.UnitX), (GamepadButton.LeftFaceRight, Vector2.UnitX),
        })
        {
            if (Raylib.IsGamepadButtonPressed(Pad, button))
            {
                layer.Focus.Move(layer.Layout(), direction, middle);
            }
        }

        // A presses the walked-to button if there is one; otherwise it starts the gesture.
        if (Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceDown))
        {
            _padGesture = !layer.Focus.Activate(layer.Layout()) && !runtime.Pause.IsPaused;
        }

        if (!Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown))
        {
            _padGesture = false;
        }
    }

    /// <summary>The gesture from the keys or the pad, or null when neither holds it and the mouse feeds.</summary>
    public (bool Down, Vector2 Position)? Gesture()
    {
        var pad = Raylib.IsGamepadAvailable(Pad);
        var held = Raylib.IsKeyDown(KeyboardKey.Space) || _spaceTapped
            || (pad && (_padGesture || Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightTrigger2) || Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightTrigger1)));
        var steer = SteeredPointer.FromKeys(
            Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A),
            Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D),
            Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W),
            Raylib.IsKeyDown(KeyboardKey.Down) || Raylib.IsKeyDown(KeyboardKey.S));
        if (steer == Vector2.Zero && pad)
        {
            steer = SteeredPointer.FromStick(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        }

        _spaceTapped = false;
        if (held)
        {
            runtime.ScreenLayer.Focus.Clear();
        }

        return _steered.Step(held, steer, runtime.Display.Width, runtime.Display.Height);
    }

    private static Vector2 KeyDirection(KeyboardKey key) => key switch
    {
        KeyboardKey.Up or KeyboardKey.W => Vector2.UnitY,
        KeyboardKey.Down or KeyboardKey.S => -Vector2.UnitY,
        KeyboardKey.Left or KeyboardKey.A => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };
}
