using System.Text;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game.Levels;
using Ragblade.Game.LocalServices;
using Ragblade.Game.Replays;

namespace Ragblade.Game;

/// <summary>What a soak found wrong: the seed and frame it showed on, and the monkey's last moves before it.</summary>
public sealed record MonkeyFault(int Seed, long Frame, string Kind, string Detail, string Trail)
{
    public override string ToString() => $"seed {Seed} frame {Frame}: {Kind}: {Detail}\n    after: {Trail}";
}

/// <summary>
/// A seeded soak of the real game: a <see cref="Monkey"/> at the controls of a session on a data
/// folder of its own, now and then dropped as a killed game is and started again on the same
/// folder, and after every frame the checks of <see cref="MonkeyChecks"/>. It counts the frames
/// spent on each screen, so a run shows what it reached.
/// </summary>
public sealed class MonkeySoak : IDisposable
{
    /// <summary>One frame in this many drops the game as a kill would.</summary>
    public const int KillEvery = 6000;

    private readonly string _folder;
    private readonly int _seed;
    private readonly LevelSet _levels;
    private readonly Random _random;
    private readonly AdsAvailability _ads;
    private readonly Func<float>? _frameTime;
    private readonly Dictionary<string, long> _coverage = [];
    private readonly List<MonkeyFault> _faults = [];
    private readonly HashSet<string> _kinds = [];
    private readonly Queue<string> _trail = new();
    private readonly ErrorSink _errors = new();
    private readonly ReplayRequests _viewer = new();
    private SqliteSettingsStore? _store;
    private SeverableStore? _severable;
    private GameSession? _session;
    private Monkey? _monkey;
    private MonkeyChecks? _checks;
    private ReplayWatch? _watching;
    private MonkeyAnalytics? _analytics;
    private long _frames;
    private int _starts;

    /// <param name="rich">Starts a fresh folder with coins, crystals and keys, so the shop and the chests come up early.</param>
    /// <param name="frameTime">Each frame's seconds, for a soak under a jittery or stalled window; a calm 1/60 s when null.</param>
    public MonkeySoak(string dataFolder, int seed, LevelSet? levels = null, bool rich = false, AdsAvailability ads = AdsAvailability.Ready, Func<float>? frameTime = null)
    {
        _frameTime = frameTime;
        _folder = dataFolder;
        _seed = seed;
        _levels = levels ?? LevelSet.Load(LevelSet.DefaultFolder);
        _random = new Random(seed);
        _ads = ads;
        Directory.CreateDirectory(dataFolder);
        if (rich)
        {
            using var store = SqliteSettingsStore.Open(dataFolder, new Log());
            if (!store.HasKey("coins"))
            {
                store.SetInt("coins", 20_000);
                store.SetInt("crystals", 200);
                store.SetInt("keys", 3);
            }
        }

        Start(null);
    }

    public IReadOnlyList<MonkeyFault> Faults => _faults;

    /// <summary>Frames spent on each screen and state the soak reached.</summary>
    public IReadOnlyDictionary<string, long> Coverage => _coverage;

    public long Frames => _frames;

    /// <summary>Times the game was started on the folder (the first start included).</summary>
    public int Starts => _starts;

    public GameSession Session => _session!;

    /// <summary>The careless player at the controls of the game now running.</summary>
    public Monkey Monkey => _monkey!;

    public void Run(long frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>One frame: the monkey's input, the game's frame (or the replay shown), the checks.</summary>
    public void Step()
    {
        _frames++;
        if (_watching is not null)
        {
            Cover("replay watch");
            _watching.Advance();
            if (_watching.Over || _random.NextDouble() < 0.01)
            {
                _watching.Dispose();
                _watching = null;
            }

            return;
        }

        var session = _session!;
        var monkey = _monkey!;
        monkey.Feed();
        Remember(monkey.LastAction);
        try
        {
            session.Frame(_frameTime?.Invoke() ?? GameSession.HeadlessFrameTime);
        }
        catch (Exception ex)
        {
            Fault("exception", ex.ToString());
            Restart(kill: true);
            return;
        }

        foreach (var line in _errors.Take())
        {
            // With no video to show, the ads wrapper says so on an error line, as it should.
            if (!(_ads == AdsAvailability.None && line.Contains("not ready", StringComparison.Ordinal)))
            {
                Fault("error logged", line);
            }
        }

        foreach (var line in _analytics!.Take())
        {
            Fault("analytics", line);
        }

        foreach (var (kind, detail) in _checks!.AfterFrame())
        {
            Fault(kind, detail);
        }

        foreach (var label in _checks.Screens())
        {
            Cover(label);
        }

        if (_viewer.TakeRequest() && session.Recorder is { } recorder)
        {
            try
            {
                _watching = new ReplayWatch(recorder.Snapshot(), new Log());
            }
            catch (RecordingException ex)
            {
                Fault("replay", ex.Message);
            }
        }

        if (session.Runtime.Pause.QuitRequested)
        {
            Cover("quit");
            Restart(kill: false);
        }
        else if (_random.Next(KillEvery) == 0 || (Busy(session) && _random.Next(KillEvery / 20) == 0))
        {
            Cover("killed and started again");
            Restart(kill: true);
        }
    }

    /// <summary>Ends the game as a kill does (nothing written after this moment) or as quitting does, and starts it again on the folder.</summary>
    public void Restart(bool kill)
    {
        var before = _checks?.Snapshot();
        if (kill)
        {
            _severable?.Sever();
        }

        _watching?.Dispose();
        _watching = null;
        Unhook();
        try
        {
            _session?.Dispose();
        }
        catch (Exception ex) when (kill)
        {
            // A killed game runs no code at all; one that throws while it is torn down still counts.
            Fault("exception at close", ex.ToString());
        }

        _store?.Dispose();
        Start(before);
    }

    private void Start(MonkeyChecks.Saved? before)
    {
        _starts++;
        var log = new Log();
        log.AddSink(_errors);
        _store = SqliteSettingsStore.Open(_folder, log);
        _severable = new SeverableStore(_store);
        var session = new GameSession(_severable, log, seed: _seed + _starts, levels: _levels);
        GameSession.RegisterAds(session.Runtime, session.Runtime.Settings, _ads);
        session.Runtime.Services.Set<IReplayViewer>(_viewer);
        _analytics = new MonkeyAnalytics();
        session.Runtime.Services.Set<Engine.Services.IAnalyticsService>(_analytics);
        _session = session;
        _monkey = new Monkey(session.Runtime, _seed * 7919 + _starts);
        _checks = new MonkeyChecks(session, _monkey);
        GameManager.OnBonusEnemyDying += _checks.OnBonusCoins;
        GameManager.OnKeyPickingUp += _checks.OnKeyPicked;
        if (before is { } saved)
        {
            // The new game's first frames read the folder: what it shows must be what the old one had.
            for (var i = 0; i < 2; i++)
            {
                session.Frame(GameSession.HeadlessFrameTime);
                _frames++;
            }

            foreach (var (kind, detail) in _checks.CompareWith(saved))
            {
                Fault(kind, detail);
            }
        }
    }

    /// <summary>A moment worth a kill: something paid for still runs, or a video plays.</summary>
    private static bool Busy(GameSession session) =>
        session.Runtime.FindObjectOfType<UIManager>() is { IsPurchaseUnderWay: true }
        || session.Runtime.Services.Get<LocalAdsService>()?.Card is not null;

    private void Cover(string label) => _coverage[label] = _coverage.GetValueOrDefault(label) + 1;

    private void Remember(string action)
    {
        if (action.Length == 0 || (_trail.Count > 0 && _trail.Last() == action))
        {
            return;
        }

        _trail.Enqueue($"{_frames}:{action}");
        while (_trail.Count > 12)
        {
            _trail.Dequeue();
        }
    }

    private void Fault(string kind, string detail)
    {
        // The first of each kind and message start is kept; a fault repeats every frame it lasts.
        var key = kind + ":" + (detail.Length > 60 ? detail[..60] : detail);
        if (_kinds.Add(key))
        {
            _faults.Add(new MonkeyFault(_seed, _frames, kind, detail, string.Join(", ", _trail)));
        }
    }

    /// <summary>The screens reached, most frames first, as one line each.</summary>
    public string CoverageText()
    {
        var text = new StringBuilder();
        foreach (var (label, count) in _coverage.OrderByDescending(p => p.Value))
        {
            text.Append(label).Append(": ").Append(count).AppendLine();
        }

        return text.ToString();
    }

    private void Unhook()
    {
        if (_checks is { } checks)
        {
            GameManager.OnBonusEnemyDying -= checks.OnBonusCoins;
            GameManager.OnKeyPickingUp -= checks.OnKeyPicked;
        }
    }

    public void Dispose()
    {
        _watching?.Dispose();
        Unhook();
        _session?.Dispose();
        _store?.Dispose();
    }

    /// <summary>The folder's store until the game is "killed": from then on nothing more reaches the disk.</summary>
    private sealed class SeverableStore(ISettingsStore inner) : ISettingsStore, ISettingsListing
    {
        private bool _severed;

        public void Sever() => _severed = true;

        public int GetInt(string key) => inner.GetInt(key);

        public void SetInt(string key, int value)
        {
            if (!_severed)
            {
                inner.SetInt(key, value);
            }
        }

        public string GetString(string key) => inner.GetString(key);

        public void SetString(string key, string value)
        {
            if (!_severed)
            {
                inner.SetString(key, value);
            }
        }

        public bool HasKey(string key) => inner.HasKey(key);

        public void DeleteKey(string key)
        {
            if (!_severed)
            {
                inner.DeleteKey(key);
            }
        }

        public StoredValue Inspect(string key) => inner.Inspect(key);

        public IReadOnlyList<StoredSetting> Entries() => SettingsCopy.Take(inner);
    }
}
