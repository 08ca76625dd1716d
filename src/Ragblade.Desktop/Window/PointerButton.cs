namespace Ragblade.Desktop.Window;

/// <summary>
/// The pointer button as the game is fed it. The window library only samples the button once a
/// frame, so a click that goes down and up between two frames would vanish; the presses and
/// releases the display server reports (in order) fill those in. Where it reports none, the
/// sampled state holds: at once when there is no report at all, otherwise once it has differed
/// for two frames, so a press the server told of first is not doubled.
/// </summary>
public sealed class PointerButton
{
    /// <summary>At most this many whole clicks between two frames are passed on.</summary>
    public const int MaxChangesPerFrame = 8;

    private readonly List<bool> _changes = [];
    private bool _down;
    private bool _differed;

    /// <summary>True when the last frame's changes included a press.</summary>
    public bool PressedThisFrame { get; private set; }

    /// <summary>
    /// The states to feed this frame, in order, ending with the current one.
    /// <paramref name="reported"/> holds the server's presses (true) and releases (false) since
    /// the last frame, or is null where the server reports nothing; a press counts only with the
    /// pointer over the window.
    /// </summary>
    public IReadOnlyList<bool> Next(IReadOnlyList<bool>? reported, bool sampledDown, bool pointerInside)
    {
        _changes.Clear();
        PressedThisFrame = false;
        if (reported is null)
        {
            Change(sampledDown);
            return _changes;
        }

        // By index: an interface's enumerator would be a new object each frame with a click in it.
        for (var i = 0; i < reported.Count; i++)
        {
            var press = reported[i];
            if (_changes.Count >= MaxChangesPerFrame)
            {
                break;
            }

            if (press ? !_down && pointerInside : _down)
            {
                Change(press);
            }
        }

        if (reported.Count == 0 && sampledDown != _down)
        {
            if (_differed)
            {
                Change(sampledDown);
            }

            _differed = !_differed;
        }
        else
        {
            _differed = false;
        }

        if (_changes.Count == 0)
        {
            _changes.Add(_down);
        }

        return _changes;
    }

    private void Change(bool down)
    {
        PressedThisFrame |= down && !_down;
        _down = down;
        _changes.Add(down);
    }
}
