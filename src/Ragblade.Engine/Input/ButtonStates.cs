namespace Ragblade.Engine.Input;

/// <summary>
/// Keys or pad buttons as the frame sees them: went down this frame, held, went up this frame.
/// A tap inside one frame reads as both down and up in that frame, and not held.
/// </summary>
public sealed class ButtonStates<T>
    where T : struct, Enum
{
    private readonly HashSet<int> _held = [];
    private readonly HashSet<int> _pressed = [];
    private readonly HashSet<int> _released = [];

    public bool WasPressedThisFrame(T button) => _pressed.Contains(Code(button));

    public bool IsHeld(T button) => _held.Contains(Code(button));

    public bool WasReleasedThisFrame(T button) => _released.Contains(Code(button));

    /// <summary>True when anything went down this frame.</summary>
    public bool AnyPressedThisFrame => _pressed.Count > 0;

    internal void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
    }

    internal void Down(int code)
    {
        if (_held.Add(code))
        {
            _pressed.Add(code);
        }
    }

    internal void Up(int code)
    {
        if (_held.Remove(code))
        {
            _released.Add(code);
        }
    }

    private static int Code(T button) => System.Runtime.CompilerServices.Unsafe.As<T, int>(ref button);
}

/// <summary>The gamepad: its buttons and its axes (sticks from −1 to 1, triggers from 0 to 1).</summary>
public sealed class Gamepad
{
    private readonly float[] _axes = new float[Enum.GetValues<PadAxis>().Length];

    public ButtonStates<PadButton> Buttons { get; } = new();

    public float Axis(PadAxis axis) => (int)axis < _axes.Length ? _axes[(int)axis] : 0f;

    internal void SetAxis(int axis, float value)
    {
        if (axis >= 0 && axis < _axes.Length && float.IsFinite(value))
        {
            _axes[axis] = Math.Clamp(value, -1f, 1f);
        }
    }
}
