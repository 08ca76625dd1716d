using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game.Levels;

namespace Ragblade.Game.Replays;

/// <summary>
/// Plays a recording back: a new session built from the recording's stored settings, seed,
/// scene and level, fed the recorded input events through the same input queue as live play,
/// one recorded time step per frame, with the game's static state set aside while it lives.
/// Every stored hash is checked as its frame passes, so a
/// replay that drifts from its recording says on which frame it first did.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    private readonly Recording _recording;
    private readonly StaticState _aside;
    private bool _checking;

    /// <param name="services">Registers the run's outside services on the new runtime (ads, overlays), as live play does.</param>
    /// <param name="levels">The level files to play in; the shipped ones when null.</param>
    public ReplayPlayer(Recording recording, Log log, Action<Runtime, ISettingsStore, string>? services = null, LevelSet? levels = null)
    {
        _recording = recording;
        var header = recording.Header;
        Check(header);

        // A run still open in this process (the one watching, or the one just recorded) holds the
        // game's single instances and events: its ads manager would leave the replay without one,
        // so no consent question, and the recorded ACCEPT tap would land on TAP TO START.
        _aside = StaticState.SetAside();
        GameSession? session = null;
        try
        {
            var store = SettingsCopy.ToMemory(header.Settings);
            Session = session = new GameSession(store, log, header.Random.Seed, header.Scene, levels: levels, record: false) { AfterFrame = CheckFrame };
            services?.Invoke(Session.Runtime, store, header.Ads);
            Session.Runtime.Random.Restore(header.Random);
            Session.Time.Anchor(header.WallClock, header.ZoneOffset);
            if (header.Start != RecordingStart.Fresh)
            {
                Continue(header);
            }
        }
        catch
        {
            session?.Dispose();
            _aside.Dispose();
            throw;
        }
    }

    public GameSession Session { get; }

    public Runtime Runtime => Session.Runtime;

    public Recording Recording => _recording;

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    public bool Finished => Frame >= _recording.FrameCount;

    /// <summary>The first frame whose state differed from the recording's, once one has.</summary>
    public int? DivergedAt { get; private set; }

    /// <summary>The state hash now.</summary>
    public ulong Hash => StateHash.Of(Session.Runtime);

    /// <summary>True when every hash checked so far matched (and, once finished, the final one).</summary>
    public bool Matches => DivergedAt is null;

    /// <summary>Throws a <see cref="RecordingException"/> when this build cannot play the recording.</summary>
    public static void Check(RecordingHeader header)
    {
        if (BuildVersion.Release(header.BuildVersion) != BuildVersion.Release(BuildVersion.Current))
        {
            throw new RecordingException($"the recording was made with version {header.BuildVersion}; this is version {BuildVersion.Current}");
        }

        if (header.Scene is not (SceneNames.Main or SceneNames.Arena))
        {
            throw new RecordingException($"the recording's scene '{header.Scene}' no longer exists");
        }

        if (OutOfRange(header) is { } field)
        {
            throw new RecordingException($"the recording's {field} is out of range");
        }
    }

    // The greatest offset from universal time that a time zone has.
    private static readonly TimeSpan WidestZone = TimeSpan.FromHours(14);

    /// <summary>
    /// The first header field no recording of the game holds, or null. A file signed again after an
    /// edit passes its checksum, and these would stop the replay with a crash instead of a reason.
    /// </summary>
    private static string? OutOfRange(RecordingHeader header)
    {
        static bool Finite(double value, double min = double.MinValue) => double.IsFinite(value) && value >= min;
        if (header.Level is < 0 or > LevelLoader.MaxLevel)
        {
            return "level";
        }

        if (header.Random.Draws < 0)
        {
            return "count of random draws";
        }

        if (header.Clock is { } c && !(Finite(c.TimeScale, 0) && Finite(c.FixedDeltaTime) && c.FixedDeltaTime > 0 && Finite(c.Accumulator, 0)
            && Finite(c.Time, 0) && Finite(c.FixedTime, 0) && Finite(c.UnscaledTime, 0) && c.FrameCount >= 0 && c.FixedStepCount >= 0))
        {
            return "clock";
        }

        if (!float.IsFinite(header.PointerAt.X) || !float.IsFinite(header.PointerAt.Y))
        {
            return "pointer";
        }

        if (header.Ad is { } ad && !(Finite(ad.Duration, 0) && Finite(ad.SecondsLeft, 0)))
        {
            return "ad";
        }

        if (header.SlowMotionUntil is { } until && !Finite(until))
        {
            return "slow motion";
        }

        // Dates at the calendar's ends leave no room for the hours a replay adds to them.
        if (header.WallClock.Year is < 2 or > 9998)
        {
            return "wall clock";
        }

        if (header.ZoneOffset.Duration() > WidestZone || header.ZoneOffset.Ticks % TimeSpan.TicksPerMinute != 0)
        {
            return "time zone";
        }

        return header.HashEvery < 1 ? "hash interval" : null;
    }

    /// <summary>Plays the next recorded frame; false when the recording has ended.</summary>
    public bool Step()
    {
        if (Finished)
        {
            return false;
        }

        var frame = _recording.Frames[Frame];
        var input = Session.Runtime.Input;
        for (var i = 0; i < frame.EventCount; i++)
        {
            input.Enqueue(_recording.Events[frame.FirstEvent + i]);
        }

        _checking = true;
        Session.Frame(frame.DeltaTime);
        _checking = false;
        // A fresh run or a newly loaded scene builds its level in the first frame.
        if (Frame == 0 && _recording.Header.Start is RecordingStart.Fresh or RecordingStart.SceneChange)
        {
            CheckLevel();
        }

        Frame++;

        // The end state is taken between frames, as the recorder took it.
        if (Finished && DivergedAt is null && Hash != _recording.FinalHash)
        {
            DivergedAt = Frame - 1;
        }
        return true;
    }

    /// <summary>Plays every frame left; returns whether the replay matched its recording.</summary>
    public bool PlayToEnd()
    {
        while (Step())
        {
        }

        return Matches;
    }

    /// <summary>Ends the replay and gives the game its static state back.</summary>
    public void Dispose()
    {
        try
        {
            Session.Dispose();
        }
        finally
        {
            _aside.Dispose();
        }
    }

    /// <summary>A level that began inside a run: build it the way the run did, then take the run's clock and random source.</summary>
    private void Continue(RecordingHeader header)
    {
        // A scene loaded at the end of the run's last frame starts up in the recording's first
        // frame; for a new level, the scene starts up first, then builds the level.
        if (header.Start == RecordingStart.LevelChange)
        {
            Session.Frame(0f);
        }

        if (header.Start == RecordingStart.LevelChange && header.Scene == SceneNames.Main && Session.Runtime.FindObjectOfType<LevelLoader>() is { } loader)
        {
            if (header.Bonus)
            {
                // The bonus load counts the level up and back down again.
                loader.currentLevel = header.Level + 1;
            }

            loader.LoadLevel(header.Bonus ? header.Level + 1 : header.Level, header.Bonus);
        }

        if (header.Start == RecordingStart.LevelChange)
        {
            CheckLevel();
        }

        StartStartedBefore(header.StartedBefore);
        if (header.Clock is { } clock)
        {
            Session.Runtime.Clock.Restore(clock);
        }

        if (header.Ad is { } ad && Session.Runtime.Services.Get<LocalServices.LocalAdsService>() is { } ads
            && Enum.TryParse<Engine.Services.AdKind>(ad.Kind, out var kind))
        {
            ads.Reopen(kind, ad.Duration, ad.SecondsLeft, ad.RewardEarned);
            Session.Runtime.FindObjectOfType<LocalServices.AdsOverlay>()?.Refresh();
        }

        Session.Runtime.PointerInput.Restore(header.PointerHeld, header.PointerAt);
        if (header.PressedControl.Length > 0)
        {
            Session.Runtime.ScreenLayer.RestorePress(ObjectPath.Find(Session.Runtime, header.PressedControl)?.GetComponent<Engine.Ui.Button>());
        }

        if (header.SlowMotionUntil is { } slowUntil)
        {
            Session.Runtime.FindObjectOfType<GameManager>()?.ResumeSlowMotion(slowUntil);
        }

        Session.Runtime.Random.Restore(header.Random);
        Session.Time.Anchor(header.WallClock, header.ZoneOffset);
    }

    private void StartStartedBefore(IReadOnlyList<string> paths)
    {
        var wanted = paths.ToHashSet(StringComparer.Ordinal);
        Session.Runtime.StartComponents(Session.Runtime.Objects.Where(o => !o.IsDestroyed && !o.IsDestroyRequested && wanted.Contains(ObjectPath.Of(o))).ToArray());
    }

    /// <summary>At the end of a played frame, at the moment the recorder took its hash.</summary>
    private void CheckFrame()
    {
        if (!_checking || DivergedAt is not null)
        {
            return;
        }

        if (_recording.Hashes.TryGetValue(Frame, out var expected) && Hash != expected)
        {
            DivergedAt = Frame;
        }
    }

    private void CheckLevel()
    {
        var wanted = _recording.Header.LevelName;
        var loader = Session.Runtime.FindObjectOfType<LevelLoader>();
        var built = loader?.CurrentLevelInstance?.SceneObject.Name;
        if (wanted.Length > 0 && loader is not null && built != wanted)
        {
            throw new RecordingException($"the recording's level '{wanted}' no longer exists (level {_recording.Header.Level} is now '{built}')");
        }
    }
}
