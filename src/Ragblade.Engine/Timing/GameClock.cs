namespace Ragblade.Engine.Timing;

/// <summary>
/// Frame time, game time under a time scale, and the fixed physics step with its accumulator.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = DefaultFixedDeltaTime;
    private float _accumulator;
    private float _frameDeltaTime;
    private float _stepLength;

    /// <summary>Speed of game time against real time; 0 stops it.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number, 0 or more.");
    }

    /// <summary>Length of one physics step in game seconds; may change between steps.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value > 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The step length is a positive number.");
    }

    /// <summary>Longest real frame time taken into account, so a stall does not jump the game.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>The host's frame-rate cap in frames per second; 0 or less means none.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Game seconds of this frame; during a fixed step, the step length.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : _frameDeltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>
    /// What a per-frame blend that advances a physics step a frame moves by: the step, or nothing
    /// in a frame that lets no time pass (a hit-stop's frozen frames), which must not play it on.
    /// </summary>
    public float StepThisFrame => _frameDeltaTime > 0f ? _fixedDeltaTime : 0f;

    /// <summary>The time scale this frame began with, which its <see cref="DeltaTime"/> holds even if a step changed the scale since.</summary>
    public float FrameTimeScale { get; private set; } = 1f;

    /// <summary>Game seconds since the start.</summary>
    public double Time { get; private set; }

    /// <summary>Game seconds covered by the physics steps run so far.</summary>
    public double FixedTime { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>
    /// Real seconds handed to the frames since the start, the pauses, the held frames and the
    /// whole of a stall included: what the game's wall clock reads, unlike <see cref="UnscaledTime"/>.
    /// </summary>
    public double WallTime { get; private set; }

    public long FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; private set; }

    /// <summary>
    /// Length of the step under way, as it began: a hit inside it may switch
    /// <see cref="FixedDeltaTime"/> to the slow-motion step, which is the next step's length.
    /// </summary>
    public float StepLength => InFixedStep ? _stepLength : _fixedDeltaTime;

    /// <summary>Everything the clock holds, for a replay to start where a recording started.</summary>
    public ClockState Capture() => new(_timeScale, _fixedDeltaTime, _accumulator, Time, FixedTime, UnscaledTime, FrameCount, FixedStepCount);

    public void Restore(ClockState state)
    {
        TimeScale = state.TimeScale;
        FixedDeltaTime = state.FixedDeltaTime;
        _accumulator = state.Accumulator;
        Time = state.Time;
        FixedTime = state.FixedTime;
        UnscaledTime = state.UnscaledTime;
        FrameCount = state.FrameCount;
        FixedStepCount = state.FixedStepCount;
    }

    /// <summary>A frame's real seconds as a frame takes them: nothing for a bad number, at most <see cref="MaximumDeltaTime"/>.</summary>
    public float Sanitised(float unscaledDeltaTime) =>
        !float.IsFinite(unscaledDeltaTime) || unscaledDeltaTime < 0f ? 0f : MathF.Min(unscaledDeltaTime, MaximumDeltaTime);

    /// <summary>A frame's real seconds as the wall clock takes them: all of them, nothing for a bad number.</summary>
    public static float WallSeconds(float unscaledDeltaTime) =>
        float.IsFinite(unscaledDeltaTime) && unscaledDeltaTime > 0f ? unscaledDeltaTime : 0f;

    /// <summary>The last frame's real seconds as <see cref="WallTime"/> took them; a recording keeps these.</summary>
    public float FrameWallSeconds { get; private set; }

    internal void PassWallTime(float unscaledDeltaTime)
    {
        FrameWallSeconds = WallSeconds(unscaledDeltaTime);
        WallTime += FrameWallSeconds;
    }

    internal void BeginFrame(float unscaledDeltaTime)
    {
        UnscaledDeltaTime = Sanitised(unscaledDeltaTime);
        FrameTimeScale = _timeScale;
        _frameDeltaTime = UnscaledDeltaTime * _timeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += _frameDeltaTime;
        _accumulator += _frameDeltaTime;
    }

    /// <summary>Takes one step's worth of time off the accumulator if it holds enough.</summary>
    internal bool TryBeginFixedStep(int stepsThisFrame)
    {
        // A tiny tolerance keeps float rounding from dropping a step that is due.
        if (_accumulator + 1e-6f < _fixedDeltaTime)
        {
            return false;
        }

        if (stepsThisFrame >= MaxFixedStepsPerFrame)
        {
            _accumulator = 0f;
            return false;
        }

        _accumulator -= _fixedDeltaTime;
        _stepLength = _fixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep()
    {
        InFixedStep = false;
        FixedTime += _stepLength;
        FixedStepCount++;
    }

    internal void EndFrame() => FrameCount++;
}

/// <summary>The clock's whole state at one moment.</summary>
public readonly record struct ClockState(
    float TimeScale,
    float FixedDeltaTime,
    float Accumulator,
    double Time,
    double FixedTime,
    double UnscaledTime,
    long FrameCount,
    long FixedStepCount);
