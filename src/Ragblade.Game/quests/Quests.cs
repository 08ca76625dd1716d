using System.Collections;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Timing;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>
/// The three active quests: the catalogue of nine quest types and their events, drawing a set
/// that lives two hours, counting the events and paying the rewards. The stored form, the
/// timer's arithmetic and what the panel shows are in the small classes beside it.
/// </summary>
public sealed class Quests : Component
{
    public const int KillEnemy = 0;
    public const int MakeHeadShot = 1;
    public const int BossKilled = 2;
    public const int AcquireWeapon = 3;
    public const int AcquireSkin = 4;
    public const int SaveHostage = 5;
    public const int CompleteBonusLevel = 6;
    public const int CompleteLevel = 7;
    public const int WinArenaLevel = 8;

    public const string RewardGettingKey = "rewardGetting";
    public const int QuestCoins = 25;
    public const int QuestCrystals = 3;
    public const int PrizeCoins = 500;
    public static readonly TimeSpan SetLifetime = QuestTimer.SetLifetime;

    public static Action<int>? OnKillEnemy;
    public static Action<int>? OnMakeHeadShot;
    public static Action<int>? OnBossKilled;
    public static Action<int>? OnAcquireWeapon;
    public static Action<int>? OnAcquireSkin;
    public static Action<int>? OnSaveHostage;
    public static Action<int>? OnCompleteBonusLevel;
    public static Action<int>? OnCompleteLevel;
    public static Action<int>? OnWinArenaLevel;

    public SaveManager saveManager = null!;
    public GameManager gameManager = null!;

    public string _questKillEnemiesText = "Kill enemies";
    public string _questMakeHeadshotsText = "Make headshots";
    public string _questKillBossesText = "Kill bosses";
    public string _questAcquireWeaponText = "Acquire weapon";
    public string _questAcquireSkinText = "Acquire skin";
    public string _questSaveHostageText = "Save hostage";
    public string _questCompleteBonusLevelsText = "Complete bonus levels";
    public string _questCompleteLevelsText = "Complete levels";
    public string _questWinArenaLevelsText = "Win arena levels";

    public int[] _questKillEnemiesLimit = [5, 25];
    public int[] _questMakeHeadshotsLimit = [3, 10];
    public int[] _questKillBossesLimit = [1, 3];
    public int[] _questAcquireWeaponLimit = [1, 1];
    public int[] _questAcquireSkinLimit = [1, 1];
    public int[] _questSaveHostageLimit = [1, 3];
    public int[] _questCompleteBonusLevelsLimit = [1, 3];
    public int[] _questCompleteLevelsLimit = [3, 10];
    public int[] _questWinArenaLevelsLimit = [1, 5];

    public int _activeQuestsCount = 3;
    public int _totalQuests = 9;

    public TextLabel? _timeText;
    public TextLabel[] _questDescriptions = [];
    public TextLabel[] _progressText = [];
    public Image[] _bars = [];
    public Image? _mainBar;
    public Image[] _checkBoxes = [];

    /// <summary>Indexed by a quest's reward value: open, taken, coins waiting, crystals waiting.</summary>
    public Sprite?[] _checkBoxIcons = [];
    public RewardGlow?[] _rewardGlows = [];
    public SceneObject? _mainPrize;

    private int[][] _questLimitsList = [];
    private string[] _descriptionsList = [];
    private Quest[] _currentQuests = [];
    private List<int> _currentQuestNumbers = [];
    private DateTimeOffset _prevDate;

    /// <summary>The active set, slot by slot (empty until the level scene has started it).</summary>
    public IReadOnlyList<Quest> CurrentQuests => _currentQuests;

    /// <summary>The quest types still counting.</summary>
    public IReadOnlyList<int> CountingQuestNumbers => _currentQuestNumbers;

    /// <summary>Local time comes from the registered time provider, so tests set the hour.</summary>
    private TimeProvider Time => Runtime.Services.Get<TimeProvider>() ?? TimeProvider.System;

    private DateTimeOffset Now => Time.GetLocalNow();

    protected override void Start()
    {
        _questLimitsList = InitializeQuestLimitsList();
        _currentQuests = new Quest[_activeQuestsCount];
        _currentQuestNumbers = [];
        OnKillEnemy += TriggerTarget;
        OnMakeHeadShot += TriggerTarget;
        OnBossKilled += TriggerTarget;
        OnAcquireWeapon += TriggerTarget;
        OnAcquireSkin += TriggerTarget;
        OnSaveHostage += TriggerTarget;
        OnCompleteBonusLevel += TriggerTarget;
        OnCompleteLevel += TriggerTarget;
        OnWinArenaLevel += TriggerTarget;

        if (Runtime.ActiveSceneName == SceneNames.Arena)
        {
            return;
        }

        InitializeData();
        InitializeQuests();
        StartRoutine(StartTimer());
    }

    protected override void OnDestroy()
    {
        OnKillEnemy -= TriggerTarget;
        OnMakeHeadShot -= TriggerTarget;
        OnBossKilled -= TriggerTarget;
        OnAcquireWeapon -= TriggerTarget;
        OnAcquireSkin -= TriggerTarget;
        OnSaveHostage -= TriggerTarget;
        OnCompleteBonusLevel -= TriggerTarget;
        OnCompleteLevel -= TriggerTarget;
        OnWinArenaLevel -= TriggerTarget;
    }

    public int[][] InitializeQuestLimitsList() =>
    [
        _questKillEnemiesLimit, _questMakeHeadshotsLimit, _questKillBossesLimit,
        _questAcquireWeaponLimit, _questAcquireSkinLimit, _questSaveHostageLimit,
        _questCompleteBonusLevelsLimit, _questCompleteLevelsLimit, _questWinArenaLevelsLimit,
    ];

    public void InitializeData() => _descriptionsList =
    [
        _questKillEnemiesText, _questMakeHeadshotsText, _questKillBossesText,
        _questAcquireWeaponText, _questAcquireSkinText, _questSaveHostageText,
        _questCompleteBonusLevelsText, _questCompleteLevelsText, _questWinArenaLevelsText,
    ];

    /// <summary>Restores the stored set while it is younger than two hours, otherwise draws a new one.</summary>
    public void InitializeQuests()
    {
        var now = Now;
        if (ReadDrawDate(now) is { } drawn && QuestTimer.Holds(drawn, now) && ReadStoredSet() is { } stored)
        {
            _prevDate = drawn;
            for (var i = 0; i < _activeQuestsCount; i++)
            {
                _currentQuests[i] = stored[i];
                _currentQuestNumbers.Add(stored[i].questNumber);
            }

            // The prize is taken only once every quest is complete, so "taken" on a set still open
            // is a hand edit that would lose the set's prize for good.
            if (!AllComplete() && Settings.GetInt(RewardGettingKey) != 0)
            {
                Log.Error($"Stored \"{RewardGettingKey}\" says the main prize was taken while quests of the set are still open; it was reset to 0.");
                Settings.SetInt(RewardGettingKey, 0);
            }

            InitialInitializeUI();
            UpdateUI();
            CheckTheReward();
            return;
        }

        GetNewQuests();
        InitialInitializeUI();
        UpdateUI();
        _prevDate = now;
        saveManager.SaveQuestDate(QuestSetCodec.FormatDate(_prevDate));
        Settings.SetInt(RewardGettingKey, 0);
    }

    public void GetNewQuests()
    {
        for (var i = 0; i < _activeQuestsCount; i++)
        {
            var number = GenerateRandomLevelNumber();
            var limits = _questLimitsList[number];
            _currentQuests[i] = new Quest(number, 0, Random.Range(limits[0], limits[1]), Quest.Open);
            _currentQuestNumbers.Add(number);
        }

        SaveProgression();
    }

    /// <summary>A quest type not yet in the set, each remaining one equally likely.</summary>
    public int GenerateRandomLevelNumber()
    {
        int number;
        do
        {
            number = Random.Range(0, _totalQuests);
        }
        while (_currentQuestNumbers.Contains(number));

        return number;
    }

    public void SaveProgression()
    {
        saveManager.SaveQuestNumbers([.. _currentQuests.Select(q => q.questNumber)]);
        saveManager.SaveQuestProgress([.. _currentQuests.Select(q => q.progress)]);
        saveManager.SaveQuestGoals([.. _currentQuests.Select(q => q.goal)]);
        saveManager.SaveQuestsRewardType([.. _currentQuests.Select(q => q.reward)]);
    }

    /// <summary>Handler of all nine quest events.</summary>
    public void TriggerTarget(int questNumber)
    {
        // Every quest event passes here: a tracing line, kept out of the log in ordinary play and
        // not even written then, as each kill and head shot would make its text.
        if (Log.Verbose)
        {
            Log.Debug($"{questNumber} arena progress");
        }

        if (!_currentQuestNumbers.Contains(questNumber))
        {
            return;
        }

        var quest = _currentQuests[GetQuestIndex(questNumber)];
        quest.progress = Saturating.Add(quest.progress, 1);
        UpdateUI();
        SaveProgression();
    }

    public int GetQuestIndex(int questNumber) =>
        Array.FindIndex(_currentQuests, q => q is not null && q.questNumber == questNumber);

    public void InitialInitializeUI() => QuestsDraw.Descriptions(_questDescriptions, _currentQuests, _descriptionsList);

    /// <summary>Marks the quests that just completed with their drawn reward, then shows every slot.</summary>
    public void UpdateUI()
    {
        var drawn = false;
        foreach (var quest in _currentQuests)
        {
            if (quest.IsComplete)
            {
                _currentQuestNumbers.Remove(quest.questNumber);
                if (quest.reward == Quest.Open)
                {
                    quest.reward = Random.Range(Quest.CoinsWaiting, Quest.CrystalsWaiting + 1);
                    drawn = true;
                }
            }
        }

        QuestsDraw.Progress(_progressText, _bars, _mainBar, _currentQuests);
        for (var slot = 0; slot < _currentQuests.Length; slot++)
        {
            ShowCheckBox(slot);
        }

        // A reward kind drawn while a set is restored (progress stored elsewhere) must not change at the next start.
        if (drawn)
        {
            SaveProgression();
        }
    }

    /// <summary>A restored set whose main prize was already taken keeps it hidden.</summary>
    public void CheckTheReward()
    {
        if (AllComplete() && Settings.GetInt(RewardGettingKey) != 0)
        {
            _mainPrize?.SetActive(false);
        }
    }

    /// <summary>A slot's reward button: pays a waiting reward once.</summary>
    public void GetReward(int slot)
    {
        if (slot < 0 || slot >= _currentQuests.Length || _currentQuests[slot] is not { } quest)
        {
            return;
        }

        switch (quest.reward)
        {
            case Quest.CoinsWaiting:
                gameManager.GetCoins(QuestCoins);
                Glow(slot)?.Claimed(QuestCoins);
                break;
            case Quest.CrystalsWaiting:
                gameManager.GetCrystals(QuestCrystals);
                Glow(slot)?.Claimed(QuestCrystals);
                break;
            default:
                return;
        }

        quest.reward = Quest.Taken;
        ShowCheckBox(slot);
        SaveProgression();
    }

    /// <summary>The main prize's button: 500 coins once every quest of the set is complete.</summary>
    public void GetPrize()
    {
        // The stored flag also guards a second press before the prize has hidden.
        if (!AllComplete() || Settings.GetInt(RewardGettingKey) != 0)
        {
            return;
        }

        gameManager.GetCoins(PrizeCoins);
        _mainPrize?.SetActive(false);
        Settings.SetInt(RewardGettingKey, 1);
    }

    // The timer waits a second at a time, every second: one wait serves them all.
    private readonly WaitForSeconds _oneSecond = new(1f);
    private TimeSpan _remaining;
    private bool _timeUnwritten;

    /// <summary>
    /// Writes the time left once a second of game time, until the set has run out. A hidden
    /// timer is written when it shows: a new text every second is new garbage every second.
    /// </summary>
    public IEnumerator StartTimer()
    {
        while (true)
        {
            yield return _oneSecond;
            var remaining = QuestTimer.Remaining(_prevDate, Now);
            if (remaining < TimeSpan.Zero)
            {
                yield break;
            }

            _remaining = remaining;
            _timeUnwritten = true;
            WriteTimeIfShown();
        }
    }

    protected override void LateUpdate()
    {
        if (_timeUnwritten)
        {
            WriteTimeIfShown();
        }
    }

    private void WriteTimeIfShown()
    {
        if (_timeText is { SceneObject.ActiveInHierarchy: true })
        {
            QuestsDraw.Time(_timeText, _remaining);
            _timeUnwritten = false;
        }
    }

    private DateTimeOffset? ReadDrawDate(DateTimeOffset now)
    {
        var date = QuestSetCodec.DecodeDrawDate(saveManager.GetQuestDate(), now, out var error, out var notice);
        if (error is not null)
        {
            Log.Error($"Stored \"{saveManager.saveNameQuestDate}\": {error}");
        }

        if (notice is not null)
        {
            Log.Info(notice);
        }

        return date;
    }

    private Quest[]? ReadStoredSet()
    {
        var set = QuestSetCodec.DecodeSet(
            saveManager.GetQuestNumbers(),
            saveManager.GetQuestsProgress(),
            saveManager.GetQuestGoals(),
            saveManager.GetQuestsRewardType(),
            _activeQuestsCount,
            _totalQuests,
            out var error,
            _questLimitsList);
        if (error is not null)
        {
            Log.Error(error);
        }

        return set;
    }

    private bool AllComplete() => _currentQuests.Length > 0 && _currentQuests.All(q => q is not null && q.IsComplete);

    private void ShowCheckBox(int slot)
    {
        QuestsDraw.CheckBox(_checkBoxes, _checkBoxIcons, _currentQuests[slot], slot);
        Glow(slot)?.Show(_currentQuests[slot].reward);
    }

    private RewardGlow? Glow(int slot) => slot >= 0 && slot < _rewardGlows.Length ? _rewardGlows[slot] : null;
}
