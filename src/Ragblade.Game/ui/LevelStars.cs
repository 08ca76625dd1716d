using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// The result screen's three stars, each for something the player did: cleared the level, took
/// no damage, and beat the level's par time (a few seconds per enemy).
/// </summary>
public readonly record struct LevelStars(bool Untouched, bool Swift, float Seconds, float ParSeconds)
{
    public const float ParBase = 10f;
    public const float ParPerEnemy = 4f;

    public static readonly string[] Reasons = ["Cleared", "No damage", "Under {0} s"];

    /// <summary>Stars earned, 1 to 3: clearing always earns the first.</summary>
    public int Count => 1 + (Untouched ? 1 : 0) + (Swift ? 1 : 0);

    /// <summary>Whether star <paramref name="index"/> (0 to 2) is earned.</summary>
    public bool Earned(int index) => index switch
    {
        0 => true,
        1 => Untouched,
        _ => Swift,
    };

    /// <summary>The par time for a level that started with <paramref name="enemies"/> enemies, in whole seconds.</summary>
    public static float Par(int enemies) => ParBase + (ParPerEnemy * Math.Max(0, enemies));

    public static LevelStars Rate(bool damaged, float seconds, int enemies)
    {
        var par = Par(enemies);
        var swift = float.IsFinite(seconds) && seconds >= 0f && seconds <= par;
        return new LevelStars(!damaged, swift, seconds, par);
    }

    public string Reason(int index) => index < 2 ? Reasons[index] : string.Format(System.Globalization.CultureInfo.InvariantCulture, Reasons[2], (int)ParSeconds);
}

/// <summary>
/// Watches the fight for the stars: when it started, with how many enemies, and whether the
/// fighter was hurt. Kept on an always-shown canvas, since the result panel is hidden meanwhile.
/// </summary>
public sealed class LevelWatch : Component
{
    private double _startTime;
    private int _enemies;
    private bool _damaged;
    private bool _started;
    private float _lastHealth;

    public GameManager? gameManager;

    protected override void Awake()
    {
        GameManager.OnGameStart += OnGameStart;
        LevelLoader.OnLevelChange += OnLevelChange;
    }

    protected override void OnDestroy()
    {
        GameManager.OnGameStart -= OnGameStart;
        LevelLoader.OnLevelChange -= OnLevelChange;
    }

    /// <summary>The stars for the fight just won.</summary>
    public LevelStars Rate()
    {
        Watch();
        var seconds = _started ? (float)(Clock.Time - _startTime) : 0f;
        return LevelStars.Rate(_damaged, seconds, _enemies);
    }

    protected override void Update() => Watch();

    private void Watch()
    {
        if (!_started || gameManager?.player is not { } fighter)
        {
            return;
        }

        if (fighter.CurrentHealth < _lastHealth - 0.001f)
        {
            _damaged = true;
        }

        _lastHealth = fighter.CurrentHealth;
    }

    private void OnGameStart(bool isStart)
    {
        if (!isStart)
        {
            return;
        }

        _started = true;
        _startTime = Clock.Time;
        _enemies = gameManager?.EnemiesOnLevel.Count ?? 0;
        _damaged = false;
        _lastHealth = gameManager?.player?.CurrentHealth ?? 0f;
    }

    private void OnLevelChange(Level level, bool isBonus)
    {
        _ = (level, isBonus);
        _started = false;
        _damaged = false;
    }
}
