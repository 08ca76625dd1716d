using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Storage;
using Ragblade.Game.Levels;
using Ragblade.Game.Replays;
using Ragblade.Game.Scenes;

namespace Ragblade.Game;

/// <summary>
/// One play session: a runtime with the game's scenes, started in the chosen scene and level.
/// The window and the headless loop both drive it one frame at a time.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>The game's folder under the user's data folder.</summary>
    public const string DataFolderName = "ragblade";

    /// <summary>Stored setting: threads the physics steps on (missing or 0: the default).</summary>
    public const string PhysicsThreadsKey = "physicsThreads";

    /// <summary>
    /// Threads the physics steps on unless told otherwise. Measured at the game's three to eight
    /// ragdolls, one thread is the fastest: handing a step to workers costs more than it saves.
    /// </summary>
    public const int DefaultPhysicsThreads = 1;

    public const int MaxPhysicsThreads = 64;

    private readonly RunReport _report = new();
    private double _simSeconds;
    private bool _toldUnsaved;

    /// <param name="levels">The level files to play; the shipped ones when null.</param>
    /// <param name="record">Whether each level played is recorded (a replay's own session is not).</param>
    /// <param name="saveClock">The clock that times retries of failed writes; the system clock unless a test drives it.</param>
    public GameSession(ISettingsStore settings, Log log, int? seed = null, string scene = SceneNames.Main, int? level = null, LevelSet? levels = null, TimeProvider? saveClock = null, bool record = true)
    {
        Levels = levels ?? LevelSet.Load(LevelSet.DefaultFolder);
        if (Levels.Regular.Count == 0)
        {
            throw new ArgumentException($"No valid level in {Levels.Folder}.", nameof(levels));
        }

        // A failing store must neither stop play nor lose a change; a bad stored value must not be trusted.
        Saving = new ResilientSettingsStore(settings, log, saveClock);
        var checkedSettings = new CheckedSettingsStore(Saving, log);
        checkedSettings.CheckAll();
        Runtime = new Runtime(checkedSettings, seed, log);
        Runtime.Services.Set<ISaveHealth>(Saving);
        Runtime.Services.Set<IPictureModels>(new ItemPictures());
        Time = new SessionTime(Runtime);

        // First in line at every frame's end, so a recording and its replay look at the same moment.
        Runtime.FrameFinished += OnFrameFinished;
        Runtime.Services.Set<TimeProvider>(Time);
        Levels.Report(log);
        GameScenes.Register(Runtime, Levels);
        SaveNoticeBuild.Build(Runtime, Saving);

        // Only a save that needed repair gets the notice: a sound save builds nothing more.
        if (settings is SqliteSettingsStore { DamagedFileKept: { } keptAs })
        {
            RepairNotice = RepairNoticeBuild.BuildSetAside(Runtime, keptAs);
        }
        else if (checkedSettings.Repaired.Select(StoredKeyRules.PlayerWords).OfType<string>().Distinct().ToArray() is { Length: > 0 } repairedParts)
        {
            RepairNotice = RepairNoticeBuild.Build(Runtime, repairedParts);
        }
        if (!Runtime.HasScene(scene))
        {
            throw new ArgumentException($"No scene is named '{scene}'.", nameof(scene));
        }

        if (level is { } start)
        {
            // The loader resumes at the stored level, so starting elsewhere is a stored level too.
            Runtime.Settings.SetInt(SaveManager.DefaultCurrentLevelKey, start);
        }

        if (record)
        {
            Recorder = new LevelRecorder(Runtime, Runtime.Settings, Time, scene, Runtime.Settings.GetInt(new SaveManager().saveNameCurrentLevel));
        }

        Runtime.LoadScene(scene);
    }

    /// <summary>Called at the end of every frame before anything else that waits for it.</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>The wall clock the game reads: replays read it the same way.</summary>
    public SessionTime Time { get; }

    /// <summary>Records every level played in this session; null for a session that plays a recording back.</summary>
    public LevelRecorder? Recorder { get; }

    public Runtime Runtime { get; }

    /// <summary>The level files this session plays.</summary>
    public LevelSet Levels { get; }

    /// <summary>The notice of a save repaired at the start; null when nothing the player earned needed repair.</summary>
    public RepairNotice? RepairNotice { get; }

    /// <summary>The store as the game writes it: whether it saves, and what waits in memory when it does not.</summary>
    public ResilientSettingsStore Saving { get; }

    public long Frames => Runtime.Clock.FrameCount;

    /// <summary>The built-in player, when it plays this session instead of a person.</summary>
    public Autoplayer? Autoplayer { get; private set; }

    /// <summary>The local ads service with its overlay, as live play and its replays register it.</summary>
    public static void RegisterAds(Runtime runtime, ISettingsStore store, LocalServices.AdsAvailability ads)
    {
        var adsService = new LocalServices.LocalAdsService(store, ads);
        adsService.AttachTo(runtime);
        runtime.Services.Set<Engine.Services.IAdsService>(adsService);
        runtime.Services.Set(adsService);
        AdsOverlayBuild.Build(runtime, adsService);
    }

    /// <summary>
    /// Steps the physics on <paramref name="fromCommandLine"/> threads, else on the stored
    /// setting's, else on the default; a stored value out of range is reported and ignored.
    /// </summary>
    public void UsePhysicsThreads(int? fromCommandLine = null)
    {
        var threads = DefaultPhysicsThreads;
        var stored = Runtime.Settings.GetInt(PhysicsThreadsKey);
        if (stored is >= 1 and <= MaxPhysicsThreads)
        {
            threads = stored;
        }
        else if (stored != 0)
        {
            Runtime.Log.Error($"The stored {PhysicsThreadsKey} setting {stored} is not 1 to {MaxPhysicsThreads}; the physics steps on {DefaultPhysicsThreads} thread.");
        }

        Runtime.Physics.Threads = fromCommandLine ?? threads;
    }

    public void StartAutoplay(int seed) => Autoplayer = new Autoplayer(Runtime, seed);

    /// <summary>Leaves the game to the input fed in, as a player who stops to look would.</summary>
    public void StopAutoplay() => Autoplayer = null;

    /// <summary>The window's effects around the fight, once <see cref="StartEffects"/> has made them.</summary>
    public FightPresentation? Effects { get; private set; }

    /// <summary>Turns on the draw-only effects; advance them with <see cref="FightPresentation.Advance"/> after each frame.</summary>
    public FightPresentation StartEffects() => Effects ??= new FightPresentation(Runtime, new FinisherLook(() => GameEffects.FinisherCoins, () => GameEffects.FinisherConfetti, GameIcons.Coin));

    /// <summary>
    /// Set by the window: the built-in player waits, as a person must, while the effects hold the
    /// input. Headless runs leave it off, so their play never depends on the effects.
    /// </summary>
    public bool AutoplayWaitsForEffects { get; set; }

    public void Frame(float unscaledDeltaTime)
    {
        Recorder?.BeforeFrame();
        // The built-in player leaves the pause menu to the player.
        if (Autoplayer is not null && !Runtime.Pause.IsPaused)
        {
            if (AutoplayWaitsForEffects && Runtime.Presentation.HoldsInput)
            {
                Runtime.PointerInput.Feed(false, Runtime.PointerInput.Position.AsVector2());
            }
            else
            {
                Autoplayer.Feed();
            }
        }

        Runtime.Frame(unscaledDeltaTime);
        Saving.Tick();
        _simSeconds += unscaledDeltaTime;
    }

    public RunSummary Summarize(double wallSeconds) => new(
        Frames,
        Math.Round(_simSeconds, 3),
        Math.Round(wallSeconds, 3),
        Runtime.ActiveSceneName,
        Runtime.FindObjectOfType<LevelLoader>()?.currentLevel ?? 0,
        _report.LevelsCompleted,
        _report.EnemiesKilled,
        _report.Deaths,
        Runtime.Log.ErrorCount)
    {
        StateHash = Replays.StateHash.Text(Replays.StateHash.Of(Runtime)),
        UnsavedWrites = Saving.UnsavedWrites,
        ArenaMatches = _report.ArenaMatches,
        ArenaWins = _report.ArenaWins,
        LevelsLostAndWon = _report.LevelsLostAndWon,
    };

    /// <summary>Writes what waits in memory one last time; false, with an error line, when some of it stays unsaved.</summary>
    public bool FinishSaving()
    {
        if (Saving.Flush())
        {
            return true;
        }

        if (!_toldUnsaved)
        {
            _toldUnsaved = true;
            Runtime.Log.Error(Saving.UnsavedWrites == 0
                ? "Progress was not saved: the settings file could not be written back before the game closed."
                : $"Progress was not saved: {Saving.UnsavedWrites} change{(Saving.UnsavedWrites == 1 ? "" : "s")} could not be written before the game closed.");
        }

        return false;
    }

    private void OnFrameFinished(float step)
    {
        // The whole real frame, paused or stalled: a replay gives the game the same time through
        // the clock's own limits and the wall clock the same seconds.
        _ = step;
        Recorder?.OnFrame(Runtime.Clock.FrameWallSeconds);
        AfterFrame?.Invoke();
    }

    public void Dispose()
    {
        Recorder?.Dispose();
        Effects?.Dispose();
        Runtime.Shutdown();
        FinishSaving();

        _report.Dispose();
    }
}
