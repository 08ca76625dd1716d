using System.Numerics;
using Ragblade.Engine.Ui;

namespace Ragblade.Engine.Input;

/// <summary>
/// Play and menus without a mouse, read from each frame's key and pad events (so a recording
/// holds them like the mouse): Space (or a pad's A, right shoulder or trigger) held with the
/// arrows, WASD or the left stick makes the drag; the arrows or d-pad walk the menus and Enter
/// or A presses; Esc, P or Start pause, B resumes. Moving the mouse hides the walked focus, and
/// the mouse feeds the pointer whenever no gesture is held.
/// </summary>
public sealed class KeysAndPad
{
    private readonly SteeredPointer _steered = new();
    private IReadOnlyList<ScreenItem>? _layout;
    private bool _padGesture;
    private bool _activate;

    /// <summary>True while the keys' or pad's gesture drives the pointer.</summary>
    public bool IsSteering => _steered.IsActive;

    /// <summary>The keys and buttons whose holding makes the gesture; a window holding the input back keeps them up.</summary>
    public static bool IsGestureKey(KeyCode key) => key == KeyCode.Space;

    /// <summary>Keys that walk the menus or press the walked-to button.</summary>
    public static bool IsMenuKey(KeyCode key) =>
        key is KeyCode.Enter or KeyCode.Up or KeyCode.Down or KeyCode.Left or KeyCode.Right or KeyCode.W or KeyCode.A or KeyCode.S or KeyCode.D;

    /// <inheritdoc cref="IsGestureKey(KeyCode)"/>
    public static bool IsGestureButton(PadButton button) => button is PadButton.South or PadButton.RightShoulder or PadButton.RightTrigger;

    /// <inheritdoc cref="IsMenuKey(KeyCode)"/>
    public static bool IsMenuButton(PadButton button) => button is PadButton.DPadUp or PadButton.DPadDown or PadButton.DPadLeft or PadButton.DPadRight;

    /// <summary>
    /// Takes the frame's keys and pad after their states are updated: pause, walking, and the
    /// gesture, which is returned while it stands in for the mouse (null when the mouse feeds).
    /// </summary>
    internal (bool Down, Vector2 Position)? BeginFrame(Runtime runtime, IReadOnlyList<InputEvent> events)
    {
        _layout = null;
        var layer = runtime.ScreenLayer;
        var pause = runtime.Pause;
        var display = runtime.Display;
        var middle = new Vector2(display.Width, display.Height) * 0.5f;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    layer.Focus.Clear();
                    break;
                case InputEventKind.KeyDown:
                    switch ((KeyCode)e.Code)
                    {
                        case KeyCode.Escape or KeyCode.P:
                            pause.Toggle();
                            _layout = null;
                            break;
                        case KeyCode.Enter:
                            _activate = true;
                            break;
                        case KeyCode.Up or KeyCode.Down or KeyCode.Left or KeyCode.Right or KeyCode.W or KeyCode.A or KeyCode.S or KeyCode.D when !_steered.IsActive:
                            layer.Focus.Move(Layout(layer), KeyDirection((KeyCode)e.Code), middle);
                            break;
                        default:
                            break;
                    }

                    break;
                case InputEventKind.PadButtonDown:
                    switch ((PadButton)e.Code)
                    {
                        case PadButton.Start:
                            pause.Toggle();
                            _layout = null;
                            break;
                        case PadButton.East when pause.IsPaused:
                            pause.Resume();
                            _layout = null;
                            break;
                        case PadButton.DPadUp or PadButton.DPadDown or PadButton.DPadLeft or PadButton.DPadRight:
                            layer.Focus.Move(Layout(layer), PadDirection((PadButton)e.Code), middle);
                            break;
                        case PadButton.South:
                            // A presses the walked-to button if there is one; otherwise it starts the gesture.
                            if (layer.Focus.FocusedItem(Layout(layer)) is not null)
                            {
                                _activate = true;
                            }
                            else
                            {
                                _padGesture = !pause.IsPaused;
                            }

                            break;
                        default:
                            break;
                    }

                    break;
                default:
                    break;
            }
        }

        var keys = runtime.Keyboard;
        var pad = runtime.Gamepad;
        var padGesture = _padGesture;
        if (!pad.Buttons.IsHeld(PadButton.South))
        {
            _padGesture = false;
        }

        if (pause.IsPaused)
        {
            // A gesture held into the pause lets go at once, so the menu takes the mouse.
            return _steered.Step(false, Vector2.Zero, display.Width, display.Height);
        }

        // A tap inside one frame still counts as one frame held.
        var held = Down(keys, KeyCode.Space) || padGesture || Down(pad.Buttons, PadButton.RightShoulder) || Down(pad.Buttons, PadButton.RightTrigger);
        var steer = SteeredPointer.FromKeys(
            keys.IsHeld(KeyCode.Left) || keys.IsHeld(KeyCode.A),
            keys.IsHeld(KeyCode.Right) || keys.IsHeld(KeyCode.D),
            keys.IsHeld(KeyCode.Up) || keys.IsHeld(KeyCode.W),
            keys.IsHeld(KeyCode.Down) || keys.IsHeld(KeyCode.S));
        if (steer == Vector2.Zero)
        {
            steer = SteeredPointer.FromStick(pad.Axis(PadAxis.LeftX), pad.Axis(PadAxis.LeftY));
        }

        if (held)
        {
            layer.Focus.Clear();
        }

        return _steered.Step(held, steer, display.Width, display.Height);
    }

    /// <summary>Where presses reach buttons: clicks the walked-to button if Enter or A asked for it this frame.</summary>
    internal void ActivateFocus(ScreenLayer layer)
    {
        if (_activate)
        {
            _activate = false;
            layer.Focus.Activate(layer.Layout());
        }
    }

    private static bool Down<T>(ButtonStates<T> states, T button)
        where T : struct, Enum => states.IsHeld(button) || states.WasPressedThisFrame(button);

    private IReadOnlyList<ScreenItem> Layout(ScreenLayer layer) => _layout ??= layer.Layout();

    private static Vector2 KeyDirection(KeyCode key) => key switch
    {
        KeyCode.Up or KeyCode.W => Vector2.UnitY,
        KeyCode.Down or KeyCode.S => -Vector2.UnitY,
        KeyCode.Left or KeyCode.A => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };

    private static Vector2 PadDirection(PadButton button) => button switch
    {
        PadButton.DPadUp => Vector2.UnitY,
        PadButton.DPadDown => -Vector2.UnitY,
        PadButton.DPadLeft => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };
}
