using Ragblade.Engine.Scenes;
using Ragblade.Engine.Timing;

namespace Ragblade.Game;

/// <summary>
/// The hub of a running scene: currency, the enemies left on the level and its completion,
/// slow motion, the registered fighter and the level requests.
/// </summary>
[RunOrder(-100)]
public sealed class GameManager : Component
{
    public const float NormalStep = 0.02f;
    public const float SlowTimeScale = 0.18f;
    public const int MaxKeys = 3;
    public const string ArenaCheckKey = "arenaCheck";

    public static Action<bool>? OnGameStart;
    public static Action? OnTutorialStart;
    public static Action<float>? ActivateSlowMotion;
    public static Action<int, int, int, int>? OnCurrencyChanging;
    public static Action<bool>? OnGameOver;
    public static Action<bool>? OnLevelComplete;
    public static Action<SceneObject>? OnEnemyDefeat;
    public static Action<int>? OnKeyPickingUp;
    public static Action<int>? OnBonusEnemyDying;

    public Tutorial? tutorial;
    public SaveManager saveManager = null!;
    public UIManager uiManager = null!;
    public PointerController pointerController = null!;
    public SkinManager? skinManager;
    public Player? player;
    public float duration_slowMotion = 1.16f;

    private RoutineHandle? _slowMotionRoutine;
    private double? _slowMotionEndsAt;
    private RoutinePool<SlowMotionEnd>? _slowMotionEnds;
    private int[]? _skins;
    private bool _isGameOver;
    private bool _isLost;
    private int _coinsAmount;
    private int _crystalsAmount;
    private int _hammersAmount;
    private int _keysAmount;
    private List<SceneObject> _enemiesOnLevel = [];

    /// <summary>The enemies of the current level not yet defeated.</summary>
    public IReadOnlyList<SceneObject> EnemiesOnLevel => _enemiesOnLevel;

    /// <summary>The game time at which the slow motion under way ends; null when there is none.</summary>
    public double? SlowMotionEndsAt => _slowMotionRoutine is { IsRunning: true } ? _slowMotionEndsAt : null;

    /// <summary>True from the level's completion until the next level change.</summary>
    public bool IsLevelComplete => _isGameOver;

    /// <summary>True from the fighter's death until the next level change: the level can no longer be won.</summary>
    public bool IsLevelLost => _isLost;

    protected override void Start()
    {
        Clock.TargetFrameRate = 60;
        _enemiesOnLevel = [];
        _slowMotionEnds = SlowMotionEnds();
        Initialize();
        SetCurrency(saveManager.GetCurrency());

        ActivateSlowMotion += StartSlowMotion;
        OnTutorialStart += StartTutorial;
        OnEnemyDefeat += UpdateEnemyList;
        LevelLoader.OnLevelChange += UpdateLevelData;
        Player.OnPlayerCreating += InitializePlayer;
        OnKeyPickingUp += AddKey;
        OnBonusEnemyDying += GetCoins;
        LevelLoader.OnLevelChange += ResetParameters;
        OnGameOver += MarkLevelLost;

        AnnounceCurrency();
        Settings.SetInt(ArenaCheckKey, Runtime.ActiveSceneName == "Arena" ? 1 : 0);
    }

    protected override void OnDestroy()
    {
        ActivateSlowMotion -= StartSlowMotion;
        OnTutorialStart -= StartTutorial;
        OnEnemyDefeat -= UpdateEnemyList;
        LevelLoader.OnLevelChange -= UpdateLevelData;
        Player.OnPlayerCreating -= InitializePlayer;
        OnKeyPickingUp -= AddKey;
        OnBonusEnemyDying -= GetCoins;
        LevelLoader.OnLevelChange -= ResetParameters;
        OnGameOver -= MarkLevelLost;
    }

    public bool SpendCoins(int amount)
    {
        if (_coinsAmount < amount)
        {
            return false;
        }

        _coinsAmount -= amount;
        SaveAndAnnounce();
        return true;
    }

    public bool SpendCrystals(int amount)
    {
        if (_crystalsAmount < amount)
        {
            return false;
        }

        _crystalsAmount -= amount;
        SaveAndAnnounce();
        return true;
    }

    /// <summary>Receives coins.</summary>
    public void GetCoins(int amount)
    {
        _coinsAmount = Saturating.Add(_coinsAmount, amount);
        SaveAndAnnounce();
    }

    /// <summary>Receives crystals.</summary>
    public void GetCrystals(int amount)
    {
        _crystalsAmount = Saturating.Add(_crystalsAmount, amount);
        SaveAndAnnounce();
    }

    public bool SpendKey()
    {
        if (_keysAmount <= 0)
        {
            return false;
        }

        _keysAmount -= 1;
        SaveAndAnnounce();
        return true;
    }

    public void AddKey(int amount)
    {
        _keysAmount = Math.Min(_keysAmount + amount, MaxKeys);
        SaveAndAnnounce();
    }

    public int GetKeysCount() => _keysAmount;

    public int[] GetCurrency() => [_coinsAmount, _crystalsAmount, _hammersAmount, _keysAmount];

    /// <summary>Coins, crystals, hammers and keys without a new array, for what reads them every few frames.</summary>
    public (int Coins, int Crystals, int Hammers, int Keys) Currency => (_coinsAmount, _crystalsAmount, _hammersAmount, _keysAmount);

    /// <summary>Assigns coins, crystals, hammers and keys; stores and announces nothing.</summary>
    public void SetCurrency(int[] currency)
    {
        _coinsAmount = currency[0];
        _crystalsAmount = currency[1];
        _hammersAmount = currency[2];
        _keysAmount = currency[3];
    }

    /// <summary>The result screen's continue; the flag is not needed to decide the next load.</summary>
    public void NextLevel(bool isBonusLevel)
    {
        _ = isBonusLevel;
        LevelLoader.OnLevelLoad?.Invoke(LevelMode.next);
    }

    /// <summary>Bound to the game-over screen's revive: a completed rewarded ad reloads the level.</summary>
    public void Revive() => AdsManager.Instance?.ShowRewarded(ReloadLevel, null);

    public void ReloadLevel()
    {
        LevelLoader.OnLevelReload?.Invoke();
        uiManager.Gui_CloseGameOver();
    }

    public void StartSlowMotion(float power)
    {
        // Every activation restarts the whole effect; the strength does not matter.
        _ = power;
        if (_slowMotionRoutine is not null)
        {
            StopRoutine(_slowMotionRoutine);
        }

        Clock.TimeScale = SlowTimeScale;
        Clock.FixedDeltaTime = Clock.TimeScale * NormalStep;
        _slowMotionRoutine = StartSlowMotionEnd(Clock.Time + (duration_slowMotion * 0.1f));
    }

    /// <summary>Takes up a slow motion that ends at <paramref name="endsAt"/>, as a replay starting in the middle of one needs.</summary>
    public void ResumeSlowMotion(double endsAt)
    {
        if (_slowMotionRoutine is not null)
        {
            StopRoutine(_slowMotionRoutine);
        }

        Clock.TimeScale = SlowTimeScale;
        Clock.FixedDeltaTime = Clock.TimeScale * NormalStep;
        _slowMotionRoutine = StartSlowMotionEnd(endsAt);
    }

    public void StartTutorial() => tutorial?.SceneObject.SetActive(true);

    public void UpdateEnemyList(SceneObject enemy)
    {
        _enemiesOnLevel.Remove(enemy);

        // One outcome per level: an enemy that falls after the fighter died (a bleed, a barrel)
        // does not win a level that is already lost.
        if (_enemiesOnLevel.Count > 0 || _isGameOver || _isLost)
        {
            return;
        }

        _isGameOver = true;
        Options.Instance?.Vibrate(VibrationType.success);
        OnLevelComplete?.Invoke(false);
    }

    public void UpdateLevelData(Level level, bool isBonus)
    {
        _enemiesOnLevel.Clear();
        foreach (var child in level.entityContainer.Children)
        {
            if (child.SceneObject.GetComponent<Enemy>() is not null)
            {
                _enemiesOnLevel.Add(child.SceneObject);
            }
        }

        if (!isBonus)
        {
            pointerController.RecreatePointers(level, _enemiesOnLevel);
        }
    }

    public void ResetParameters(Level level, bool mode)
    {
        _ = (level, mode);
        _isGameOver = false;
        _isLost = false;
    }

    private void MarkLevelLost(bool isStart)
    {
        _ = isStart;
        _isLost = true;
    }

    public void InitializePlayer(Player _player)
    {
        player = _player;
        skinManager = _player.GetComponent<SkinManager>();
        _skins = saveManager.GetEquipedSkins();
        if (_skins is not null && skinManager is not null)
        {
            skinManager.ChangeSkin(_skins[0]);
            skinManager.ChangeWeapon(_skins[1]);
        }
    }

    /// <summary>Destroys the registered fighter before a new one is placed.</summary>
    public void RemovePlayer()
    {
        if (player is not null && !player.SceneObject.IsDestroyed)
        {
            Destroy(player.SceneObject);
        }
    }

    /// <summary>A scene left in slow motion (a last hit, then continue) must not hand the slow step to the next scene.</summary>
    private void Initialize()
    {
        Clock.TimeScale = 1f;
        Clock.FixedDeltaTime = NormalStep;
    }

    // Made ahead, two as a restart stops one the run list still holds: hits slow the game
    // again and again mid-play, where nothing may make garbage.
    private RoutineHandle StartSlowMotionEnd(double endsAt)
    {
        var ends = _slowMotionEnds ??= SlowMotionEnds();
        return ends.Start(ends.Free().Begin(endsAt));
    }

    private RoutinePool<SlowMotionEnd> SlowMotionEnds() => new(this, () => new SlowMotionEnd(this), madeAhead: 2);

    /// <summary>Normal speed again once the game clock reaches the end.</summary>
    private sealed class SlowMotionEnd(GameManager manager) : WaitThen
    {
        private readonly WaitUntilGameTime _wait = new(0d);

        protected override object Wait => _wait;

        public SlowMotionEnd Begin(double endsAt)
        {
            Reset();
            _wait.Time = endsAt;
            return this;
        }

        protected override void Before() => manager._slowMotionEndsAt = _wait.Time;

        protected override void After()
        {
            manager._slowMotionEndsAt = null;
            manager.Clock.TimeScale = 1f;
            manager.Clock.FixedDeltaTime = NormalStep;
        }
    }

    private void SaveAndAnnounce()
    {
        saveManager.SaveCurrency(_coinsAmount, _crystalsAmount, _hammersAmount, _keysAmount);
        AnnounceCurrency();
    }

    private void AnnounceCurrency() => OnCurrencyChanging?.Invoke(_coinsAmount, _crystalsAmount, _hammersAmount, _keysAmount);
}
