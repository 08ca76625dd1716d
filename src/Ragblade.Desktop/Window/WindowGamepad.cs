using Ragblade.Engine.Input;
using Raylib_cs;

namespace Ragblade.Desktop.Window;

/// <summary>The first gamepad's buttons and sticks as input events (and so into recordings).</summary>
public sealed class WindowGamepad
{
    private const int Pad = 0;

    // Small stick wobble would fill a recording with moves that change nothing.
    private const float AxisStep = 0.02f;

    private static readonly (GamepadButton Window, PadButton Game)[] Buttons =
    [
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp), (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft), (GamepadButton.LeftFaceRight, PadButton.DPadRight),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
    ];

    private static readonly (GamepadAxis Window, PadAxis Game)[] Axes =
    [
        (GamepadAxis.LeftX, PadAxis.LeftX), (GamepadAxis.LeftY, PadAxis.LeftY),
        (GamepadAxis.RightX, PadAxis.RightX), (GamepadAxis.RightY, PadAxis.RightY),
        (GamepadAxis.LeftTrigger, PadAxis.LeftTrigger), (GamepadAxis.RightTrigger, PadAxis.RightTrigger),
    ];

    private readonly float[] _axes = new float[Axes.Length];
    private readonly HashSet<PadButton> _down = [];

    /// <summary>
    /// Queues what changed on the pad since the last frame; while <paramref name="holdGesture"/>
    /// the gesture's buttons and the d-pad stay up. An unplugged pad lets go of everything.
    /// </summary>
    public void Feed(InputBuffer input, bool holdGesture)
    {
        var available = Raylib.IsGamepadAvailable(Pad);
        foreach (var (window, game) in Buttons)
        {
            var want = available && Raylib.IsGamepadButtonDown(Pad, window) && !(holdGesture && (KeysAndPad.IsGestureButton(game) || KeysAndPad.IsMenuButton(game)));
            if (want && _down.Add(game))
            {
                input.Enqueue(InputEvent.PadButtonDown(game));
            }
            else if (!want && _down.Remove(game))
            {
                input.Enqueue(InputEvent.PadButtonUp(game));
            }
        }

        if (!available)
        {
            return;
        }

        for (var i = 0; i < Axes.Length; i++)
        {
            var value = Raylib.GetGamepadAxisMovement(Pad, Axes[i].Window);
            if (MathF.Abs(value - _axes[i]) >= AxisStep || (value == 0f && _axes[i] != 0f))
            {
                _axes[i] = value;
                input.Enqueue(InputEvent.PadAxisMove(Axes[i].Game, value));
            }
        }
    }
}
