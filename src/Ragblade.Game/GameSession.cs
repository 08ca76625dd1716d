using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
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

    private readonly RunReport _report = new();
    private double _simSeconds;

    public GameSession(ISettingsStore settings, Log log, int? seed = null, string scene = SceneNames.Main, int? level = null, LevelSet? levels = null, bool record = true)
    {
        Levels = levels ?? LevelSet.Load(LevelSet.DefaultFolder);
        if (Levels.Regular.Count == 0)
        {
            throw new ArgumentException($"No valid level in {Levels.Folder}.", nameof(levels));
        }

        Runtime = new Runtime(settings, seed, log);
        Time = new SessionTime(Runtime);

        // First in line at every frame's end, so a recording and its replay look at the same moment.
        Runtime.FrameFinished += OnFrameFinished;
        Runtime.Services.Set<TimeProvider>(Time);
        Levels.Report(log);
        GameScenes.Register(Runtime, Levels);
        if (!Runtime.HasScene(scene))
        {
            throw new ArgumentException($"No scene is named '{scene}'.", nameof(scene));
        }

        if (level is { } start)
        {
            // The loader resumes at the stored level, so starting elsewhere is a stored level too.
            settings.SetInt(SaveManager.DefaultCurrentLevelKey, start);
        }

        if (record)
        {
            Recorder = new LevelRecorder(Runtime, settings, Time, scene, settings.GetInt(new SaveManager().saveNameCurrentLevel));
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

    public void StartAutoplay(int seed) => Autoplayer = new Autoplayer(Runtime, seed);

    public void Frame(float unscaledDeltaTime)
    {
        Recorder?.BeforeFrame();
        Autoplayer?.Feed();
        Runtime.Frame(unscaledDeltaTime);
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
    };

    private void OnFrameFinished(float step)
    {
        Recorder?.OnFrame(step);
        AfterFrame?.Invoke();
    }

    public void Dispose()
    {
        Recorder?.Dispose();
        Runtime.Shutdown();
        _report.Dispose();
    }
}
