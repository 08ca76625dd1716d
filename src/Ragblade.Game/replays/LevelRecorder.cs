using Ragblade.Engine;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Storage;

namespace Ragblade.Game.Replays;

/// <summary>
/// Records every level of a run as it is played: each frame's time step and input events, a
/// state hash every few frames, and at each level change (or scene change) the finished
/// recording goes to the replays folder while a new one starts with the clock, random source
/// and stored settings of that moment. The last finished recording stays at hand for "Replay".
/// </summary>
public sealed class LevelRecorder : IDisposable
{
    private readonly Runtime _runtime;
    private readonly ISettingsStore _settings;
    private readonly SessionTime _time;
    private FrameEncoder _frames = new();
    private RecordingHeader _header;
    private bool _sawLevel;
    private (int Level, bool Bonus, string Name)? _cut;
    private int _lastKill = -1;
    private bool _disposed;

    public LevelRecorder(Runtime runtime, ISettingsStore settings, SessionTime time, string scene, int level)
    {
        _runtime = runtime;
        _settings = settings;
        _time = time;
        _header = Header(RecordingStart.Fresh, scene, level, bonus: false);
        LevelLoader.OnLevelChange += OnLevelChange;
        GameManager.OnEnemyDefeat += OnEnemyDefeat;
    }

    /// <summary>Where finished recordings are written; none keeps them in memory only.</summary>
    public ReplayFolder? Folder { get; set; }

    /// <summary>The ads availability of the run, which a replay needs to behave the same.</summary>
    public string Ads
    {
        get => _header.Ads;
        set => _header.Ads = value;
    }

    /// <summary>The recording under way.</summary>
    public RecordingHeader Current => _header;

    public int CurrentFrames => _frames.Frames;

    /// <summary>The last finished recording, as its file bytes; null before the first level ends.</summary>
    public byte[]? Last { get; private set; }

    public RecordingHeader? LastHeader { get; private set; }

    /// <summary>Where the last finished recording was written, if it was.</summary>
    public string? LastPath { get; private set; }

    /// <summary>The recording under way up to this frame, as a file, for the save key or "Replay".</summary>
    public byte[] Snapshot() => RecordingFile.Encode(_header, _frames, StateHash.Of(_runtime), _lastKill);

    /// <summary>Finishes the recording under way (at the end of a run).</summary>
    public void Finish()
    {
        if (_frames.Frames > 0)
        {
            Close();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Finish();
        LevelLoader.OnLevelChange -= OnLevelChange;
        GameManager.OnEnemyDefeat -= OnEnemyDefeat;
    }

    private void OnLevelChange(Level level, bool bonus)
    {
        var number = _runtime.FindObjectOfType<LevelLoader>()?.currentLevel ?? level.levelNumber;
        if (_header.Start is RecordingStart.Fresh or RecordingStart.SceneChange && !_sawLevel)
        {
            // A fresh run's first level, or the one a newly loaded scene builds as it starts, is the
            // one this recording started with: cut there, it would leave a recording of one frame.
            _sawLevel = true;
            _header.LevelName = level.SceneObject.Name;
            _header.Level = number;
            return;
        }

        _cut = (number, bonus, level.SceneObject.Name);
    }

    private void OnEnemyDefeat(SceneObject enemy) => _lastKill = _frames.Frames;

    /// <summary>Takes the frame that just ended; its session calls this first thing at every frame's end.</summary>
    public void OnFrame(float step)
    {
        var index = _frames.Frames;
        ulong? hash = (index + 1) % _header.HashEvery == 0 ? StateHash.Of(_runtime) : null;
        _frames.Frame(step, _runtime.Input.ThisFrame, hash);
    }

    /// <summary>
    /// Called between frames, before the next one: a level or scene that changed since then ends
    /// one recording and starts the next here, whether it changed inside a frame (a tap on
    /// Continue) or after one (a paid video).
    /// </summary>
    public void BeforeFrame()
    {
        if (_cut is { } cut)
        {
            _cut = null;
            Close();
            Begin(RecordingStart.LevelChange, cut.Level, cut.Bonus, cut.Name);
        }
        else if (_frames.Frames > 0 && _runtime.ActiveSceneName != _header.Scene)
        {
            Close();
            Begin(RecordingStart.SceneChange, 0, false, "");
        }
    }

    private void Close()
    {
        Last = RecordingFile.Encode(_header, _frames, StateHash.Of(_runtime), _lastKill);
        LastHeader = _header;
        LastPath = Folder?.Add(Last, _header, _time.GetUtcNow());
    }

    private void Begin(RecordingStart start, int level, bool bonus, string name)
    {
        _frames = new FrameEncoder();
        _lastKill = -1;
        _sawLevel = false;
        _time.Anchor(_time.GetUtcNow(), _time.Offset);
        var ads = _header.Ads;
        _header = Header(start, _runtime.ActiveSceneName, level, bonus);
        _header.Ads = ads;
        _header.LevelName = name;
    }

    private List<string> StartedBefore() =>
    [
        .. _runtime.Objects
            .Where(o => !o.IsDestroyed && !o.IsDestroyRequested && o.Components.Any(c => c.HasStarted))
            .Select(ObjectPath.Of)
            .Distinct(StringComparer.Ordinal),
    ];

    private RecordingHeader Header(RecordingStart start, string scene, int level, bool bonus) => new()
    {
        Start = start,
        Scene = scene,
        Level = level,
        Bonus = bonus,
        Random = _runtime.Random.State,
        Clock = start == RecordingStart.Fresh ? null : _runtime.Clock.Capture(),
        WallClock = _time.GetUtcNow(),
        ZoneOffset = _time.Offset,
        Settings = SettingsCopy.Take(_settings),
        PointerHeld = _runtime.PointerInput.IsHeld,
        PointerAt = new System.Numerics.Vector2(_runtime.PointerInput.Position.X, _runtime.PointerInput.Position.Y),
        PressedControl = _runtime.ScreenLayer.PressedButton is { } pressed ? ObjectPath.Of(pressed.SceneObject) : "",
        StartedBefore = start == RecordingStart.Fresh ? [] : StartedBefore(),
        Ad = start == RecordingStart.Fresh || _runtime.Services.Get<LocalServices.LocalAdsService>()?.Card is not { IsOpen: true } card
            ? null
            : new AdOnScreen(card.Kind.ToString(), card.Duration, card.SecondsLeft, card.RewardEarned),
        SlowMotionUntil = start == RecordingStart.Fresh ? null : _runtime.FindObjectOfType<GameManager>()?.SlowMotionEndsAt,
    };
}
