using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// Builds the one live level and its fighter, and decides what comes next: every third level a
/// bonus offer, and with three keys the reward chests once per level.
/// </summary>
[RunOrder(-50)]
public sealed class LevelLoader : Component
{
    /// <summary>The highest level number: far beyond any real play, low enough that no sum with it overflows.</summary>
    public const int MaxLevel = 1_000_000;

    public static Action? OnLevelReload;
    public static Action<LevelMode>? OnLevelLoad;

    public GameManager gameManager = null!;
    public SaveManager saveManager = null!;
    public Template playerTemplate = null!;
    public UIManager uiManager = null!;
    public Template bonusLevel = null!;
    public Template[] levelList = [];
    public Material[] skyBoxes = [];
    public int realLevelNumber;
    public int currentLevel;

    private int _lastBonusLevel;
    private int _lastRewardRequestLevel = -1;
    private Level? _currentLevelInstance;
    private SceneObject? _fighter;

    public static event Action<Level, bool>? OnLevelChange;

    public Level? CurrentLevelInstance => _currentLevelInstance;

    /// <summary>The name the loaded level's start, fail and complete events go under.</summary>
    public string AnalyticsLevelName { get; private set; } = AnalyticsManager.LevelName(0);

    protected override void Start()
    {
        currentLevel = saveManager.GetCurrentLevel();
        _lastBonusLevel = saveManager.GetLastBonusLevel();
        if (currentLevel < 0)
        {
            Log.Error($"The stored level {currentLevel} is not a level number; play starts at level 1.");
            currentLevel = 0;
        }

        if (currentLevel == 0)
        {
            currentLevel = 1;
        }

        LoadLevel(currentLevel, false);
        OnLevelLoad += TryToShowBonusScreen;
        OnLevelReload += ReloadLevel;
    }

    protected override void OnDestroy()
    {
        OnLevelLoad -= TryToShowBonusScreen;
        OnLevelReload -= ReloadLevel;
    }

    public void LoadLevel(int levelNumber, bool isBonus)
    {
        if (_currentLevelInstance is not null)
        {
            Destroy(_currentLevelInstance.SceneObject);
        }

        Level instance;
        if (isBonus)
        {
            Runtime.RenderSettings.Sky = skyBoxes[1];

            // The load decision already counted this level; a bonus level keeps the number just finished.
            currentLevel -= 1;
            saveManager.SaveLastBonusLevel(_lastBonusLevel);
            instance = CreateLevel(bonusLevel);

            // Its own name: under the template index it would count as a replay of the level before.
            AnalyticsLevelName = AnalyticsManager.BonusLevelName(currentLevel);
            AnalyticsManager.SendLevelStartedEvent(AnalyticsLevelName);
        }
        else
        {
            if (Runtime.RenderSettings.Sky == skyBoxes[1])
            {
                Quests.OnCompleteBonusLevel?.Invoke(Quests.CompleteBonusLevel);
            }

            Runtime.RenderSettings.Sky = skyBoxes[0];

            // Levels cycle through all templates but the last one; a lone template plays on its own.
            var index = (levelNumber - 1) % Math.Max(1, levelList.Length - 1);
            realLevelNumber = index;
            instance = CreateLevel(levelList[index]);
            AnalyticsLevelName = AnalyticsManager.LevelName(realLevelNumber);
            AnalyticsManager.SendLevelStartedEvent(AnalyticsLevelName);
        }

        gameManager.RemovePlayer();

        // The game manager knows a fighter only once it has started: one placed by a load just
        // before (a give-up, then the pause's restart before the next frame ran) would stay on.
        if (_fighter is { IsDestroyRequested: false, IsDestroyed: false })
        {
            Destroy(_fighter);
        }

        var fighter = Runtime.Instantiate(playerTemplate, instance.playerPosition.Position);
        _fighter = fighter;
        instance.player = fighter.GetComponent<Player>();
        saveManager.SaveCurrentLevel(currentLevel);
        OnLevelChange?.Invoke(instance, isBonus);
    }

    public void ReloadLevel() => LoadLevel(currentLevel, false);

    public void TryToShowBonusScreen(LevelMode levelMode)
    {
        if (levelMode != LevelMode.bonus && currentLevel % 3 == 0 && currentLevel != _lastBonusLevel)
        {
            _lastBonusLevel = currentLevel;
            uiManager.Gui_OpenBonusLevelScreen();
            return;
        }

        LevelLoadTrigger(levelMode);
    }

    public void LevelLoadTrigger(LevelMode levelMode)
    {
        if (levelMode == LevelMode.bonus)
        {
            currentLevel = NextLevelNumber(currentLevel);
            LoadLevel(currentLevel, true);
            return;
        }

        if (gameManager.GetKeysCount() >= GameManager.MaxKeys && _lastRewardRequestLevel != currentLevel)
        {
            _lastRewardRequestLevel = currentLevel;
            uiManager.Gui_OpenRewardScreen();
            return;
        }

        switch (levelMode)
        {
            case LevelMode.current:
                LoadLevel(currentLevel, false);
                break;
            case LevelMode.next:
                currentLevel = NextLevelNumber(currentLevel);
                LoadLevel(currentLevel, false);
                break;
            default:
                break;
        }
    }

    /// <summary>The level after <paramref name="level"/>; play stays on the last level number rather than wrapping.</summary>
    public static int NextLevelNumber(int level) => Math.Min(level + 1, MaxLevel);

    private Level CreateLevel(Template template)
    {
        var root = Runtime.Instantiate(template);
        var level = root.GetComponent<Level>()
            ?? throw new InvalidOperationException($"The level template '{template.Name}' has no Level at its root.");
        level.levelNumber = currentLevel;
        _currentLevelInstance = level;
        return level;
    }
}
