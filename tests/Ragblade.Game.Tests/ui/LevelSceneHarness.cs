using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Services;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Ui;
using Ragblade.Game.LocalServices;
using Ragblade.Game.Scenes;

namespace Ragblade.Game.Tests.ui;

internal sealed class RecordingAnalytics : IAnalyticsService
{
    public List<string> Events { get; } = [];

    public void Initialize()
    {
    }

    public void SendProgression(ProgressionStatus status, string name) => Events.Add($"{status} {name}");
}

/// <summary>
/// The real level scene, driven the way a player drives it: controls are pressed through the
/// screen layer at their place on the screen.
/// </summary>
internal sealed class LevelSceneHarness : IDisposable
{
    /// <summary>
    /// Without <paramref name="ads"/> no ads service answers; with it, the local one, consent given.
    /// <paramref name="services"/> registers more services before the scene starts. With
    /// <paramref name="saving"/> the game writes as a session does, each frame's changes together at
    /// its end, and <see cref="Batches"/> lists what went together.
    /// </summary>
    public LevelSceneHarness(Action<ISettingsStore>? before = null, AdsAvailability? ads = null, Action<ServiceRegistry>? services = null, bool saving = false)
    {
        before?.Invoke(Store);
        Saving = saving ? new ResilientSettingsStore(new BatchRecorder(Store, Batches), new Log()) : null;
        Runtime = new Runtime(Saving ?? (ISettingsStore)Store, seed: 7);
        services?.Invoke(Runtime.Services);
        Runtime.Log.AddSink(Log);
        Runtime.Services.Set<IAnalyticsService>(Analytics);
        Runtime.Services.Set<IHapticsService>(Haptics);
        if (ads is { } availability)
        {
            Ads = new LocalAdsService(Store, availability, rewardedSeconds: 1f);
            Ads.AttachTo(Runtime);
            Runtime.Services.Set<IAdsService>(Ads);
        }

        GameScenes.Register(Runtime);
        Runtime.RegisterScene(new SceneDefinition("Empty", _ => { }));
        Runtime.LoadScene(SceneNames.Main);
        Frame();
        Ads?.ConsentDialog?.Accept();
        Frame();
        Ui = Runtime.FindObjectOfType<UIManager>()!;
        Game = Runtime.FindObjectOfType<GameManager>()!;
        Loader = Runtime.FindObjectOfType<LevelLoader>()!;
        Hud = Ui._gameScreen!.GetComponent<GameScreen>()!;
        Main = Ui._mainScreen!.GetComponent<MainScreen>()!;
        Result = Ui._levelCompleteScreen!.GetComponent<ResultScreen>()!;
    }

    public InMemorySettingsStore Store { get; } = new();

    public ResilientSettingsStore? Saving { get; }

    /// <summary>What the store held after each batch it took, in order.</summary>
    public List<Dictionary<string, StoredSetting>> Batches { get; } = [];

    public MemoryLogSink Log { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public LocalAdsService? Ads { get; }

    public RecordingHaptics Haptics { get; } = new();

    public Runtime Runtime { get; }

    public UIManager Ui { get; }

    public GameManager Game { get; }

    public LevelLoader Loader { get; }

    public GameScreen Hud { get; }

    public MainScreen Main { get; }

    public ResultScreen Result { get; }

    public SceneObject Tutorial => Game.tutorial!.SceneObject;

    public string LevelName => Hud._levelName!.Text;

    public int Coins => Game.GetCurrency()[0];

    /// <summary>The panels that are switched on, by their object names.</summary>
    public string[] ShownPanels => [.. new[]
    {
        Ui._mainScreen, Ui._shopScreen, Ui._gameOverScreen, Ui._questsScreen, Ui._levelCompleteScreen,
        Ui._bonusLevelScreen, Ui._rewardScreen, Tutorial,
    }.Where(p => p!.ActiveSelf).Select(p => p!.Name)];

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(1f / 60f);
            Saving?.Tick();
        }
    }

    /// <summary>Presses and releases the pointer on the shown control of that name.</summary>
    public void Press(string control)
    {
        var item = Runtime.ScreenLayer.Layout().LastOrDefault(i => i.Element.Name == control && i.Element.GetComponent<Button>() is not null)
            ?? throw new InvalidOperationException($"No control '{control}' is shown; shown: {string.Join(", ", ShownPanels)}.");
        var at = item.ToScreen(item.LocalRect.Center);
        Assert.Same(item.Element.GetComponent<Button>(), Runtime.ScreenLayer.ButtonAt(at));
        Runtime.PointerInput.Feed(true, at);
        Frame();
        Runtime.PointerInput.Feed(false, at);
        Frame();
    }

    /// <summary>What the tutorial hand does on the first press: it hides and starts the game.</summary>
    public void FirstPress()
    {
        Tutorial.SetActive(false);
        GameManager.OnGameStart?.Invoke(true);
        Frame();
    }

    public void DefeatEveryEnemy()
    {
        foreach (var enemy in Game.EnemiesOnLevel.ToArray())
        {
            GameManager.OnEnemyDefeat?.Invoke(enemy);
        }

        Frame();
    }

    /// <summary>From the main screen into the fight: the tap to start, then the first press.</summary>
    public void StartLevel()
    {
        Press("tap to start");
        FirstPress();
    }

    /// <summary>Plays a level through to its result screen.</summary>
    public void WinLevel()
    {
        StartLevel();
        DefeatEveryEnemy();
    }

    /// <summary>Plays a level through its result screen without taking the offer.</summary>
    public void PlayLevel()
    {
        WinLevel();
        Press("no thanks");
    }

    /// <summary>Opens the result screen with its arrow held still, so tests place it themselves.</summary>
    public ResultScreen OpenResultWithStillArrow()
    {
        Ui.Gui_OpenLevelCompleteScreen(false);
        Result._carouselArrow.SceneObject.GetComponent<Engine.Animation.Animator>()!.Enabled = false;
        return Result;
    }

    /// <summary>Watches the rewarded video on screen to its end.</summary>
    public void WatchRewarded()
    {
        Assert.Equal(AdKind.Rewarded, Ads!.Card?.Kind);
        Frame(70);
        Assert.True(Ads.Card!.RewardEarned);
        Ads.Card.Close();
        Frame();
    }

    /// <summary>Closes the interstitial the result screen shows when it opens.</summary>
    public void CloseInterstitial()
    {
        Assert.Equal(AdKind.Interstitial, Ads!.Card?.Kind);
        Ads.Card!.Close();
        Frame();
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        EventHygiene.AssertClean();
    }
}

/// <summary>A store in memory that takes batches, and notes what it held after each.</summary>
internal sealed class BatchRecorder(InMemorySettingsStore memory, List<Dictionary<string, StoredSetting>> batches) : ISettingsStore, ISettingsBatch
{
    public int GetInt(string key) => memory.GetInt(key);

    public string GetString(string key) => memory.GetString(key);

    public bool HasKey(string key) => memory.HasKey(key);

    public StoredValue Inspect(string key) => memory.Inspect(key);

    public void SetInt(string key, int value) => WriteAll([(key, StoredValue.OfInt(value))]);

    public void SetString(string key, string value) => WriteAll([(key, StoredValue.OfText(value))]);

    public void DeleteKey(string key) => WriteAll([(key, StoredValue.Missing)]);

    public void WriteAll(IReadOnlyList<(string Key, StoredValue Value)> changes)
    {
        foreach (var (key, value) in changes)
        {
            memory.Put(key, value);
        }

        batches.Add(memory.Entries().ToDictionary(e => e.Key));
    }
}
