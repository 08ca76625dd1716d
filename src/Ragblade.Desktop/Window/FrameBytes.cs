namespace Ragblade.Desktop.Window;

/// <summary>
/// Bytes the window's thread allocates each frame, in three parts: the game's step, the window's
/// effects around the fight (they run after the step), and the window's own work (input, drawing,
/// sound, pacing). Garbage made every frame turns into collections that show as dropped frames,
/// so the report and the frame split carry these.
/// </summary>
public sealed class FrameBytes
{
    private long _frameStart = -1;
    private long _stepStart;
    private long _effectsStart = -1;

    /// <summary>Frames measured from start to end.</summary>
    public long Frames { get; private set; }

    public long GameBytes { get; private set; }

    public long EffectsBytes { get; private set; }

    public long WindowBytes { get; private set; }

    /// <summary>Frames in which the window's own work allocated anything.</summary>
    public long WindowFramesAllocating { get; private set; }

    /// <summary>The last frame's three parts.</summary>
    public (long Game, long Effects, long Window) Last { get; private set; }

    /// <summary>Start of a frame.</summary>
    public void Begin()
    {
        _frameStart = GC.GetAllocatedBytesForCurrentThread();
        _stepStart = _frameStart;
        _effectsStart = -1;
        Last = (0, 0, 0);
    }

    /// <summary>The game's step starts.</summary>
    public void StepBegin() => _stepStart = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Within the step: the game's frame is done and the effects start.</summary>
    public void EffectsBegin() => _effectsStart = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>The step is done: what it made is parted into the game's and the effects'.</summary>
    public void StepEnd()
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        var effectsStart = _effectsStart < _stepStart ? now : _effectsStart;
        Last = (effectsStart - _stepStart, now - effectsStart, 0);

        // The window's own count goes on without the step's.
        _frameStart += now - _stepStart;
    }

    /// <summary>End of a frame: the rest is the window's.</summary>
    public void End()
    {
        if (_frameStart < 0)
        {
            return;
        }

        var window = GC.GetAllocatedBytesForCurrentThread() - _frameStart;
        Last = Last with { Window = window };
        Frames++;
        GameBytes += Last.Game;
        EffectsBytes += Last.Effects;
        WindowBytes += window;
        if (window > 0)
        {
            WindowFramesAllocating++;
        }

        _frameStart = -1;
    }
}
