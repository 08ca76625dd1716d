using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Timing;

namespace Ragblade.Game.Replays;

/// <summary>How a recording begins: with a fresh run, or in the middle of one at a level change.</summary>
public enum RecordingStart
{
    /// <summary>A new run of the game: the scene loads from the stored settings.</summary>
    Fresh = 0,

    /// <summary>A level that began inside a run: the clock and random source go on from where they were.</summary>
    LevelChange = 1,

    /// <summary>A scene loaded inside a run at the end of its last frame: it starts up in the first recorded frame.</summary>
    SceneChange = 2,
}

/// <summary>What a recording needs to start the level again exactly as it started then.</summary>
public sealed record RecordingHeader
{
    public string BuildVersion { get; init; } = Replays.BuildVersion.Current;

    public RecordingStart Start { get; init; }

    public string Scene { get; init; } = "Main";

    public int Level { get; set; }

    public bool Bonus { get; init; }

    /// <summary>The level template's name, to tell when the level no longer exists.</summary>
    public string LevelName { get; set; } = "";

    public RandomState Random { get; init; }

    /// <summary>The clock at the start; only a level change inside a run has one.</summary>
    public ClockState? Clock { get; init; }

    public string Ads { get; set; } = "Ready";

    /// <summary>Whether the pointer was held at the start, and where it was.</summary>
    public bool PointerHeld { get; init; }

    public System.Numerics.Vector2 PointerAt { get; init; }

    /// <summary>The path of the button a press in progress began on ("" for none).</summary>
    public string PressedControl { get; init; } = "";

    /// <summary>
    /// The objects whose start-up the run had already run (screens shown before, a level built as
    /// its scene started); a replay starts them too, or their next frames would come one late.
    /// </summary>
    public IReadOnlyList<string> StartedBefore { get; init; } = [];

    /// <summary>The ad on screen at the start, if one was.</summary>
    public AdOnScreen? Ad { get; init; }

    /// <summary>The game time at which a slow motion under way at the start ends; null when none was.</summary>
    public double? SlowMotionUntil { get; init; }

    public DateTimeOffset WallClock { get; init; }

    public TimeSpan ZoneOffset { get; init; }

    /// <summary>A state hash is stored after every this many frames.</summary>
    public int HashEvery { get; init; } = Recording.DefaultHashEvery;

    public IReadOnlyList<StoredSetting> Settings { get; init; } = [];
}

/// <summary>An ad card on screen: its kind, length, what is left of its countdown, and whether it paid.</summary>
public sealed record AdOnScreen(string Kind, float Duration, float SecondsLeft, bool RewardEarned);

/// <summary>One recorded frame: its time step and its share of the input events.</summary>
public readonly record struct RecordedFrame(float DeltaTime, int FirstEvent, int EventCount);

/// <summary>
/// A level as it was played: how it started, each frame's time step and input events, and the
/// state hash every few frames and at the end.
/// </summary>
public sealed class Recording
{
    public const int DefaultHashEvery = 60;

    public required RecordingHeader Header { get; init; }

    public required IReadOnlyList<RecordedFrame> Frames { get; init; }

    public required IReadOnlyList<InputEvent> Events { get; init; }

    /// <summary>Hashes by frame index (the state after that frame).</summary>
    public required IReadOnlyDictionary<int, ulong> Hashes { get; init; }

    public required ulong FinalHash { get; init; }

    /// <summary>The frame on which the last enemy fell, or −1.</summary>
    public int LastKillFrame { get; init; } = -1;

    public int FrameCount => Frames.Count;
}
