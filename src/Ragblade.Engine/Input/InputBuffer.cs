namespace Ragblade.Engine.Input;

/// <summary>
/// Every input event between two frames, in order: the window, the headless driver, the built-in
/// player, a replay and the tests all put events here, and each frame takes its share before
/// anything runs. A frame takes events up to the point where one control would go down a second
/// time (a press after a release of the same button); the rest waits for the next frame, so a
/// quick tap is one frame that sees both the press and the release, and nothing is ever lost.
/// </summary>
public sealed class InputBuffer
{
    private readonly List<InputEvent> _pending = [];
    private readonly List<InputEvent> _frame = [];
    private readonly HashSet<(InputEventKind, int)> _releasedThisFrame = [];

    /// <summary>Events waiting for a frame.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>The events the current (or last) frame took, in order.</summary>
    public IReadOnlyList<InputEvent> ThisFrame => _frame;

    public void Enqueue(InputEvent e) => _pending.Add(e);

    /// <summary>Called once at the start of a frame: moves this frame's share of events to <see cref="ThisFrame"/>.</summary>
    internal void BeginFrame()
    {
        _frame.Clear();
        _releasedThisFrame.Clear();
        var taken = 0;
        for (; taken < _pending.Count; taken++)
        {
            var e = _pending[taken];
            if (DownKindOf(e.Kind) is { } down && e.Kind == down && _releasedThisFrame.Contains((down, e.Code)))
            {
                break;
            }

            if (UpToDown(e.Kind) is { } pressKind)
            {
                _releasedThisFrame.Add((pressKind, e.Code));
            }

            _frame.Add(e);
        }

        _pending.RemoveRange(0, taken);
    }

    /// <summary>Drops everything waiting, such as input that arrived while the game was paused.</summary>
    public void Clear() => _pending.Clear();

    private static InputEventKind? DownKindOf(InputEventKind kind) => kind switch
    {
        InputEventKind.PointerDown or InputEventKind.KeyDown or InputEventKind.PadButtonDown => kind,
        _ => null,
    };

    private static InputEventKind? UpToDown(InputEventKind kind) => kind switch
    {
        InputEventKind.PointerUp => InputEventKind.PointerDown,
        InputEventKind.KeyUp => InputEventKind.KeyDown,
        InputEventKind.PadButtonUp => InputEventKind.PadButtonDown,
        _ => null,
    };
}
