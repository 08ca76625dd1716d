using System.Numerics;

namespace Ragblade.Engine.Input;

/// <summary>
/// The pointer gesture made with a held button and a direction instead of a mouse: holding
/// presses at the middle of the screen, the direction (keys or a stick) drags out from there,
/// letting go releases. Only a drag's direction counts in play, so keys, a stick and the mouse
/// dragging the same way give the same move.
/// </summary>
public sealed class SteeredPointer
{
    /// <summary>A stick nearer its middle than this steers nowhere.</summary>
    public const float DeadZone = 0.25f;

    /// <summary>How far the drag reaches from the middle, as a share of the screen's shorter side.</summary>
    public const float ReachShare = 0.25f;

    private bool _held;
    private Vector2 _last;

    /// <summary>True from the press until the frame after the release; the mouse waits meanwhile.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The direction of the arrow keys or WASD: x right, y up; diagonals are kept, not lengthened.</summary>
    public static Vector2 FromKeys(bool left, bool right, bool up, bool down)
    {
        var steer = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        return steer == Vector2.Zero ? steer : Vector2.Normalize(steer);
    }

    /// <summary>A stick's direction from its axes (y down, as pads report it), with its middle ignored.</summary>
    public static Vector2 FromStick(float x, float y)
    {
        var steer = new Vector2(float.IsFinite(x) ? x : 0f, float.IsFinite(y) ? -y : 0f);
        return steer.Length() < DeadZone ? Vector2.Zero : Vector2.Normalize(steer);
    }

    /// <summary>
    /// This frame's pointer for a button <paramref name="held"/> and a <paramref name="steer"/>
    /// direction on a screen of that size, or null when the gesture is idle and the mouse should feed.
    /// </summary>
    public (bool Down, Vector2 Position)? Step(bool held, Vector2 steer, int width, int height)
    {
        var middle = new Vector2(width, height) * 0.5f;
        if (held)
        {
            var reach = MathF.Min(width, height) * ReachShare;
            var direction = steer == Vector2.Zero || !float.IsFinite(steer.X) || !float.IsFinite(steer.Y) ? Vector2.Zero : Vector2.Normalize(steer);

            // The press itself lands on the middle, so the drag starts there whatever is held.
            _last = _held ? middle + (direction * reach) : middle;
            _held = true;
            IsActive = true;
            return (true, _last);
        }

        if (_held)
        {
            _held = false;
            return (false, _last);
        }

        IsActive = false;
        return null;
    }
}
