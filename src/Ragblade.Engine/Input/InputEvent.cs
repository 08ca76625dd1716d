using System.Numerics;

namespace Ragblade.Engine.Input;

/// <summary>What happened to one control between two frames.</summary>
public enum InputEventKind : byte
{
    PointerMove = 1,
    PointerDown = 2,
    PointerUp = 3,
    KeyDown = 4,
    KeyUp = 5,
    PadButtonDown = 6,
    PadButtonUp = 7,

    /// <summary>A stick or trigger moved; <see cref="InputEvent.Code"/> is a <see cref="PadAxis"/>, the value is in X.</summary>
    PadAxisMove = 8,

    /// <summary>The window gained (<see cref="InputEvent.Code"/> 1) or lost (0) the player's focus: the game goes to the background and back.</summary>
    Focus = 9,
}

/// <summary>Keys the game may listen to. The host maps its own key codes onto these.</summary>
public enum KeyCode
{
    None = 0,
    Space,
    Enter,
    Escape,
    Backspace,
    Tab,
    Up,
    Down,
    Left,
    Right,
    A,
    D,
    S,
    W,
    P,
    R,
    F5,
    F11,
}

/// <summary>Gamepad buttons, named by their place on the pad.</summary>
public enum PadButton
{
    None = 0,
    South,
    East,
    West,
    North,
    Start,
    Back,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
}

public enum PadAxis
{
    LeftX = 0,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

/// <summary>
/// One input event as the host saw it: a pointer move, press or release at a position (pixels,
/// x right, y up), a key or pad button going down or up, or a pad axis value.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code, Vector2 Value)
{
    public static InputEvent PointerMove(Vector2 at) => new(InputEventKind.PointerMove, 0, at);

    public static InputEvent PointerDown(Vector2 at) => new(InputEventKind.PointerDown, 0, at);

    public static InputEvent PointerUp(Vector2 at) => new(InputEventKind.PointerUp, 0, at);

    public static InputEvent KeyDown(KeyCode key) => new(InputEventKind.KeyDown, (int)key, Vector2.Zero);

    public static InputEvent KeyUp(KeyCode key) => new(InputEventKind.KeyUp, (int)key, Vector2.Zero);

    public static InputEvent PadButtonDown(PadButton button) => new(InputEventKind.PadButtonDown, (int)button, Vector2.Zero);

    public static InputEvent PadButtonUp(PadButton button) => new(InputEventKind.PadButtonUp, (int)button, Vector2.Zero);

    public static InputEvent PadAxisMove(PadAxis axis, float value) => new(InputEventKind.PadAxisMove, (int)axis, new Vector2(value, 0f));

    public static InputEvent Focus(bool focused) => new(InputEventKind.Focus, focused ? 1 : 0, Vector2.Zero);

    public bool IsPointer => Kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp;
}
