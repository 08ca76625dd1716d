using System.Numerics;

namespace Ragblade.Engine.Input;

/// <summary>
/// The primary pointer (mouse or first touch) as the frame sees it: pixels, x right, y up, z 0.
/// Its state comes from the frame's input events, so a press and a release between two frames
/// both reach the game.
/// </summary>
public sealed class PointerInput
{
    private readonly InputBuffer? _queue;
    private readonly List<InputEvent> _steered = [];
    private bool _fedDown;
    private Vector2 _fedPosition;

    public PointerInput()
    {
    }

    internal PointerInput(InputBuffer queue) => _queue = queue;

    public bool WasPressedThisFrame { get; private set; }

    public bool IsHeld { get; private set; }

    public bool WasReleasedThisFrame { get; private set; }

    public Vector3 Position { get; private set; }

    /// <summary>Where this frame's press went down; the position when there was none.</summary>
    public Vector3 PressPosition { get; private set; }

    /// <summary>Where this frame's release came up; the position when there was none.</summary>
    public Vector3 ReleasePosition { get; private set; }

    /// <summary>Set when the screen layer took this frame's press (a button), so the game ignores it.</summary>
    public bool PressTakenByScreen { get; set; }

    /// <summary>
    /// Reports the pointer as sampled now (down or not, where): the events that lead from the last
    /// report to this one join the input queue. A pointer outside a runtime takes them at once.
    /// </summary>
    public void Feed(bool isDown, Vector2 position)
    {
        List<InputEvent>? now = _queue is null ? [] : null;
        if (position != _fedPosition)
        {
            Send(InputEvent.PointerMove(position), now);
        }

        if (isDown != _fedDown)
        {
            Send(isDown ? InputEvent.PointerDown(position) : InputEvent.PointerUp(position), now);
        }

        _fedDown = isDown;
        _fedPosition = position;
        if (now is not null)
        {
            BeginFrame(now);
        }
    }

    /// <summary>Puts the pointer where a recording found it: held or not, and where.</summary>
    public void Restore(bool held, Vector2 position)
    {
        IsHeld = held;
        Position = new Vector3(position, 0f);
        PressPosition = Position;
        ReleasePosition = Position;
        _fedDown = held;
        _fedPosition = position;
    }

    /// <summary>Starts a frame from the keys' or pad's gesture instead of the frame's pointer events: the mouse waits.</summary>
    internal void Steer(bool down, Vector2 position)
    {
        _steered.Clear();
        if (position != Position.AsVector2())
        {
            _steered.Add(InputEvent.PointerMove(position));
        }

        if (down != IsHeld)
        {
            _steered.Add(down ? InputEvent.PointerDown(position) : InputEvent.PointerUp(position));
        }

        BeginFrame(_steered);
    }

    /// <summary>The first frame after a pause: a pointer held before it and let go during it reads as released now.</summary>
    internal void CatchUpRelease(bool heldBefore)
    {
        if (heldBefore && !IsHeld && !WasReleasedThisFrame)
        {
            WasReleasedThisFrame = true;
            ReleasePosition = Position;
        }
    }

    /// <summary>Starts a frame: clears the one-frame flags, then plays the frame's pointer events.</summary>
    internal void BeginFrame(IReadOnlyList<InputEvent> events)
    {
        WasPressedThisFrame = false;
        WasReleasedThisFrame = false;
        PressTakenByScreen = false;
        var pressed = false;
        var released = false;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    Position = new Vector3(e.Value, 0f);
                    break;
                case InputEventKind.PointerDown when !IsHeld:
                    Position = new Vector3(e.Value, 0f);
                    PressPosition = Position;
                    IsHeld = true;
                    WasPressedThisFrame = true;
                    pressed = true;
                    break;
                case InputEventKind.PointerUp when IsHeld:
                    Position = new Vector3(e.Value, 0f);
                    ReleasePosition = Position;
                    IsHeld = false;
                    WasReleasedThisFrame = true;
                    released = true;
                    break;
                default:
                    break;
            }
        }

        if (!pressed)
        {
            PressPosition = Position;
        }

        if (!released)
        {
            ReleasePosition = Position;
        }
    }

    private void Send(InputEvent e, List<InputEvent>? now)
    {
        if (now is not null)
        {
            now.Add(e);
        }
        else
        {
            _queue!.Enqueue(e);
        }
    }
}
