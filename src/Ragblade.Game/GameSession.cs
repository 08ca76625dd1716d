using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game.Levels;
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

    public GameSession(ISettingsStore settings, Log log, int? seed = null, string scene = SceneNames.Main, int? level = null, LevelSet? levels = null)
    {
        Levels = levels ?? LevelSet.Load(LevelSet.DefaultFolder);
        if (Levels.Regular.Count == 0)
        {
            throw new ArgumentException($"No valid level in {Levels.Folder}.", nameof(levels));
        }

        Runtime = new Runtime(settings, seed, log);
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

        Runtime.LoadScene(scene);
    }

    public Runtime Runtime { get; }

    /// <summary>The level files this session plays.</summary>
    public LevelSet Levels { get; }

    public long Frames => Runtime.Clock.FrameCount;

    /// <summary>The built-in player, when it plays this session instead of a person.</summary>
    public Autoplayer? Autoplayer { get; private set; }

    public void StartAutoplay(int seed) => Autoplayer = new Autoplayer(Runtime, seed);

    /// <summary>The window's effects around the fight, once <see cref="StartEffects"/> has made them.</summary>
    public FightPresentation? Effects { get; private set; }

    /// <summary>Turns on the draw-only effects; advance them with <see cref="FightPresentation.Advance"/> after each frame.</summary>
    public FightPresentation StartEffects() => Effects ??= new FightPresentation(Runtime, new FinisherLook(() => GameEffects.FinisherCoins, () => GameEffects.FinisherConfetti));

    /// <summary>
    /// Set by the window: the built-in player waits, as a person must, while the effects hold the
    /// input. Headless runs leave it off, so their play never depends on the effects.
    /// </summary>
    public bool AutoplayWaitsForEffects { get; set; }

    public void Frame(float unscaledDeltaTime)
    {
        if (AutoplayWaitsForEffects && Runtime.Presentation.HoldsInput)
        {
            Runtime.PointerInput.Feed(false, Runtime.PointerInput.Position.AsVector2());
        }
        else
        {
            Autoplayer?.Feed();
        }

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
        Runtime.Log.ErrorCount);

    public void Dispose()
    {
        Effects?.Dispose();
        Runtime.Shutdown();
        _report.Dispose();
    }
}
