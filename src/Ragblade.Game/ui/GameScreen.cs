using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>The in-level HUD: the level's name, the coins and the back control.</summary>
public sealed class GameScreen : Component
{
    public TextLabel? _coinsText;
    public TextLabel? _levelName;
    public SceneObject? buttonBack;

    // Subscribed at creation, so the first level and the start-up currency are already seen.
    protected override void Awake()
    {
        GameManager.OnGameStart += ShowBackButton;
        GameManager.OnLevelComplete += ShowBackButton;
        LevelLoader.OnLevelChange += UpdateLevelName;
        LevelLoader.OnLevelChange += HideBackButton;
        GameManager.OnCurrencyChanging += UpdateCurrencyInfo;
    }

    protected override void OnDestroy()
    {
        GameManager.OnGameStart -= ShowBackButton;
        GameManager.OnLevelComplete -= ShowBackButton;
        LevelLoader.OnLevelChange -= UpdateLevelName;
        LevelLoader.OnLevelChange -= HideBackButton;
        GameManager.OnCurrencyChanging -= UpdateCurrencyInfo;
    }

    /// <summary>
    /// Both game events pass their flag straight through: true shows the button, false hides it.
    /// </summary>
    public void ShowBackButton(bool isStart) => buttonBack?.SetActive(isStart);

    // A level just built has no fight under way to give up: a revive or a restart after a death
    // left the control standing over the main screen.
    private void HideBackButton(Level level, bool isBonus) => ShowBackButton(false);

    public void UpdateLevelName(Level level, bool isBonus)
    {
        if (_levelName is not null)
        {
            _levelName.Text = isBonus ? "Bonus level" : $"Level {level.levelNumber}";
        }
    }

    public void UpdateCurrencyInfo(int coins, int crystals, int hammers, int keys)
    {
        _ = (crystals, hammers, keys);
        if (_coinsText is not null)
        {
            _coinsText.Text = MainScreen.ToUiFormat(coins);
        }
    }
}
