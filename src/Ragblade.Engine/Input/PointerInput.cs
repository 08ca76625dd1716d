using System.Numerics;

namespace Ragblade.Engine.Input;

/// <summary>
/// The primary pointer (mouse or first touch) as the frame sees it: pixels, x right, y up, z 0.
/// The host feeds it once before each frame.
/// </summary>
public sealed class PointerInput
{
    private bool _wasDown;

    public bool WasPressedThisFrame { get; private set; }

    public bool IsHeld { get; private set; }

    public bool WasReleasedThisFrame { get; private set; }

    public Vector3 Position { get; private set; }

    /// <summary>Set when the screen layer took this frame's press (a button), so the game ignores it.</summary>
    public bool PressTakenByScreen { get; set; }

    public void Feed(bool isDown, Vector2 position)
    {
        WasPressedThisFrame = isDown && !_wasDown;
        WasReleasedThisFrame = !isDown && _wasDown;
        IsHeld = isDown;
        Position = new Vector3(position, 0f);
        PressTakenByScreen = false;
        _wasDown = isDown;
    }
}
