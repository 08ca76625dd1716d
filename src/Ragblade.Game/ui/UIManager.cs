using Ragblade.Engine.Animation;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// Switches the scene's full-screen panels, with a light haptic tap on every switch. The HUD is
/// never switched; every other panel but the main screen starts hidden.
/// </summary>
public class UIManager : Component
{
    public const string MainPanel = "main";
    public const string ShopPanel = "shop";
    public const string QuestsPanel = "quests";
    public const string GameOverPanel = "gameOver";
    public const string LevelCompletePanel = "levelComplete";
    public const string BonusLevelPanel = "bonusLevel";
    public const string RewardPanel = "reward";
    public const string ArenaWinPanel = "arenaWin";

    public LevelLoader? levelLoader;
    public SceneObject? _mainScreen;
    public SceneObject? _gameScreen;
    public SceneObject? _shopScreen;
    public SceneObject? _gameOverScreen;
    public SceneObject? _questsScreen;
    public SceneObject? _levelCompleteScreen;
    public SceneObject? _bonusLevelScreen;
    public SceneObject? _rewardScreen;
    public SceneObject? _arenaWin;

    /// <summary>The panel opened last, for the flow and the autoplayer to read; "" when none is open.</summary>
    public string OpenPanel { get; protected set; } = "";

    protected override void Start()
    {
        GameManager.OnGameOver += Gui_OpenGameOver;
        GameManager.OnLevelComplete += Gui_OpenLevelCompleteScreen;
    }

    protected override void OnDestroy()
    {
        GameManager.OnGameOver -= Gui_OpenGameOver;
        GameManager.OnLevelComplete -= Gui_OpenLevelCompleteScreen;
    }

    public void Gui_OpenShop()
    {
        Tap();
        Show(_mainScreen, false);
        Show(_shopScreen, true);
        // The fade-in's end shows the prices and opens the card to presses.
        _shopScreen?.GetComponent<ShopDisplay>()?.Lock(ShopAnimator() is not null);
        ShopAnimator()?.SetTrigger("fadeIn");
        Opened(ShopPanel);
    }

    /// <summary>The shop hides itself when its fade-out ends.</summary>
    public void Gui_CloseShop()
    {
        Tap();
        Show(_mainScreen, true);
        _shopScreen?.GetComponent<ShopDisplay>()?.Lock(true);
        ShopAnimator()?.SetTrigger("fadeOut");
        Closed(ShopPanel);
    }

    public void Gui_OpenQuests()
    {
        Tap();
        Show(_mainScreen, false);
        Show(_questsScreen, true);
        Opened(QuestsPanel);
    }

    public void Gui_CloseQuests()
    {
        Tap();
        Show(_questsScreen, false);
        Show(_mainScreen, true);
        Closed(QuestsPanel);
    }

    public void Gui_OpenGameOver(bool isStart)
    {
        _ = isStart;
        Tap();
        Log.Info("gameOver");
        Show(_gameOverScreen, true);
        Opened(GameOverPanel);
        if (Runtime.ActiveSceneName != SceneNames.Arena)
        {
            AnalyticsManager.SendLevelFailedEvent(levelLoader?.AnalyticsLevelName ?? AnalyticsManager.LevelName(0));
        }
    }

    public virtual void Gui_CloseGameOver()
    {
        Tap();
        Show(_gameOverScreen, false);
        Show(_mainScreen, true);
        Closed(GameOverPanel);
    }

    public void Gui_OpenLevelCompleteScreen(bool isStart)
    {
        _ = isStart;
        Log.Info("complete");
        Tap();
        Show(_levelCompleteScreen, true);
        Opened(LevelCompletePanel);
    }

    public void Gui_CloseLevelCompleteScreen()
    {
        Tap();
        Show(_levelCompleteScreen, false);
        Show(_mainScreen, true);
        Closed(LevelCompletePanel);
    }

    public virtual void Gui_OpenBonusLevelScreen()
    {
        Log.Info("bonus screen");
        Tap();
        Show(_bonusLevelScreen, true);
        Show(_levelCompleteScreen, false);
        Show(_gameOverScreen, false);
        Show(_mainScreen, false);
        Opened(BonusLevelPanel);
    }

    public void Gui_CloseBonusLevelScreen()
    {
        Tap();
        Show(_bonusLevelScreen, false);
        Show(_mainScreen, true);
        Closed(BonusLevelPanel);
    }

    public virtual void Gui_OpenRewardScreen()
    {
        Tap();
        Show(_rewardScreen, true);
        _rewardScreen?.GetComponent<RewardScreen>()?.CreateRandomRewards();
        Opened(RewardPanel);
    }

    public void Gui_CloseRewardScreen()
    {
        Tap();
        Show(_rewardScreen, false);
        Closed(RewardPanel);
    }

    public void Gui_OpenArena()
    {
        Tap();
        Runtime.LoadScene(SceneNames.Arena);
    }

    public void Gui_OpenAreaWin()
    {
        Tap();
        Show(_arenaWin, true);
        Opened(ArenaWinPanel);
    }

    public void Gui_CloseAreaWin()
    {
        Tap();
        Show(_arenaWin, false);
        Closed(ArenaWinPanel);
    }

    /// <summary>
    /// A purchase runs on a shown screen (a shop roll, a chest opening): leaving now would take
    /// the payment and stop what it bought, so every way out waits.
    /// </summary>
    public bool IsPurchaseUnderWay =>
        (_shopScreen is { ActiveSelf: true } && _shopScreen.GetComponent<ShopDisplay>() is { IsBusy: true })
        || (_rewardScreen is { ActiveSelf: true } && _rewardScreen.GetComponent<RewardScreen>() is { OpeningChests: > 0 });

    /// <summary>
    /// Closes every panel that lies over the level (shop, quests, result, bonus offer, chests),
    /// so the level can start again behind the main screen; false, closing nothing, while a
    /// purchase runs.
    /// </summary>
    public bool Gui_CloseScreensOverLevel()
    {
        if (IsPurchaseUnderWay)
        {
            return false;
        }

        if (_shopScreen is { ActiveSelf: true })
        {
            Gui_CloseShop();
        }

        if (_questsScreen is { ActiveSelf: true })
        {
            Gui_CloseQuests();
        }

        if (_levelCompleteScreen is { ActiveSelf: true })
        {
            Gui_CloseLevelCompleteScreen();
        }

        if (_bonusLevelScreen is { ActiveSelf: true })
        {
            Gui_CloseBonusLevelScreen();
        }

        if (_rewardScreen is { ActiveSelf: true } && _rewardScreen.GetComponent<RewardScreen>()?.Leave() != true)
        {
            Gui_CloseRewardScreen();
        }

        return true;
    }

    private static void Tap() => Options.Instance?.Vibrate(VibrationType.light);

    private static void Show(SceneObject? panel, bool shown) => panel?.SetActive(shown);

    private Animator? ShopAnimator() => _shopScreen?.GetComponent<Animator>();

    private void Opened(string panel) => OpenPanel = panel;

    private void Closed(string panel)
    {
        if (OpenPanel == panel)
        {
            OpenPanel = "";
        }
    }
}
