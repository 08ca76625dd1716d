using Ragblade.Game.LocalServices;

namespace Ragblade.Desktop.Cli;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    public long? Frames { get; init; }

    public bool Autoplay { get; init; }

    public int? Seed { get; init; }

    public string? DataDir { get; init; }

    public string Scene { get; init; } = "Main";

    public int? Level { get; init; }

    public string? Screenshot { get; init; }

    public bool Report { get; init; }

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    public bool Fullscreen { get; init; }

    /// <summary>True when --windowed named the size; otherwise the stored window comes back.</summary>
    public bool WindowSizeChosen { get; init; }

    /// <summary>Whether the local ads service has ads to show.</summary>
    public AdsAvailability Ads { get; init; } = AdsAvailability.Ready;

    /// <summary>Threads the physics steps on; null takes the stored setting.</summary>
    public int? PhysicsThreads { get; init; }

    /// <summary>Every log line on the terminal; otherwise plain lines go only to the log file.</summary>
    public bool Verbose { get; init; }

    /// <summary>Folder of the level maps; null for the shipped ones beside the executable.</summary>
    public string? LevelsDir { get; init; }

    public bool CheckLevels { get; init; }

    /// <summary>Folder for one picture of each level at its start.</summary>
    public string? ScreenshotLevels { get; init; }

    /// <summary>A recording to play back instead of a new run.</summary>
    public string? Replay { get; init; }

    /// <summary>Headless frame times to play instead of a calm 1/60 s.</summary>
    public FrameTimeScript? FrameTimes { get; init; }

    /// <summary>Seeds of the headless soak to run instead of a game; null for a game.</summary>
    public int? Monkey { get; init; }
}
