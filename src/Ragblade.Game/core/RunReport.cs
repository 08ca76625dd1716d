using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ragblade.Game;

/// <summary>The one-line summary of a run: what was played and how it went.</summary>
public sealed record RunSummary(
    [property: JsonPropertyName("frames")] long Frames,
    [property: JsonPropertyName("simSeconds")] double SimSeconds,
    [property: JsonPropertyName("wallSeconds")] double WallSeconds,
    [property: JsonPropertyName("scene")] string Scene,
    [property: JsonPropertyName("level")] int Level,
    [property: JsonPropertyName("levelsCompleted")] int LevelsCompleted,
    [property: JsonPropertyName("enemiesKilled")] int EnemiesKilled,
    [property: JsonPropertyName("deaths")] int Deaths,
    [property: JsonPropertyName("errors")] int Errors)
{
    /// <summary>The state hash at the end: every body's pose and velocity and the game's counters.</summary>
    [JsonPropertyName("stateHash")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? StateHash { get; init; }

    /// <summary>Window runs only: the median time between drawn frames, in milliseconds.</summary>
    [JsonPropertyName("frameMsP50")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public double? FrameMsP50 { get; init; }

    /// <summary>Window runs only: the 99th-percentile time between drawn frames, in milliseconds.</summary>
    [JsonPropertyName("frameMsP99")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public double? FrameMsP99 { get; init; }

    /// <summary>Window runs only: bytes the game's step allocated a frame, on average.</summary>
    [JsonPropertyName("stepBytesPerFrame")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public double? StepBytesPerFrame { get; init; }

    /// <summary>Window runs only: bytes the effects around the fight allocated a frame, on average.</summary>
    [JsonPropertyName("effectsBytesPerFrame")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public double? EffectsBytesPerFrame { get; init; }

    /// <summary>Window runs only: bytes the window's own work (input, drawing, sound, pacing) allocated a frame, on average.</summary>
    [JsonPropertyName("windowBytesPerFrame")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public double? WindowBytesPerFrame { get; init; }

    /// <summary>Window runs only: frames in which the window's own work allocated anything.</summary>
    [JsonPropertyName("windowFramesAllocating")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public long? WindowFramesAllocating { get; init; }

    /// <summary>Which build played the run, so a report pasted into a bug names it.</summary>
    [JsonPropertyName("version")]
    public string Version { get; init; } = GameVersion.Current.Text;

    /// <summary>Changes that were only in memory when the run ended, because the store would not take them.</summary>
    [JsonPropertyName("unsavedWrites")]
    public int UnsavedWrites { get; init; }

    /// <summary>Arena matches begun (a fighter created in the arena).</summary>
    [JsonPropertyName("arenaMatches")]
    public int ArenaMatches { get; init; }

    /// <summary>Arena matches won (the win screen shown).</summary>
    [JsonPropertyName("arenaWins")]
    public int ArenaWins { get; init; }

    public string ToJson() => JsonSerializer.Serialize(this);

    /// <summary>Levels that ended both in a game over and in a completion: 0 in a sound run.</summary>
    [JsonPropertyName("levelsLostAndWon")]
    public int LevelsLostAndWon { get; init; }
}

/// <summary>Counts completed levels, defeated enemies, deaths and levels with two outcomes from the game's events while it lives.</summary>
public sealed class RunReport : IDisposable
{
    private bool _lost;
    private bool _won;
    private bool _counted;

    public RunReport()
    {
        LevelLoader.OnLevelChange += StartLevel;
        GameManager.OnLevelComplete += MarkWon;
        GameManager.OnGameOver += MarkLost;
        GameManager.OnLevelComplete += CountLevel;
        GameManager.OnEnemyDefeat += CountEnemy;
        GameManager.OnGameOver += CountDeath;
        ArenaManager.OnPlayerCreated += CountArenaMatch;
        Quests.OnWinArenaLevel += CountArenaWin;
    }

    public int ArenaMatches { get; private set; }

    public int ArenaWins { get; private set; }

    public int LevelsCompleted { get; private set; }

    public int EnemiesKilled { get; private set; }

    public int Deaths { get; private set; }

    /// <summary>Levels that ended both in a game over and in a completion: each should have one outcome.</summary>
    public int LevelsLostAndWon { get; private set; }

    public void Dispose()
    {
        LevelLoader.OnLevelChange -= StartLevel;
        GameManager.OnLevelComplete -= MarkWon;
        GameManager.OnGameOver -= MarkLost;
        GameManager.OnLevelComplete -= CountLevel;
        GameManager.OnEnemyDefeat -= CountEnemy;
        GameManager.OnGameOver -= CountDeath;
        ArenaManager.OnPlayerCreated -= CountArenaMatch;
        Quests.OnWinArenaLevel -= CountArenaWin;
    }

    private void StartLevel(Level level, bool isBonus) => (_lost, _won, _counted) = (false, false, false);

    private void MarkWon(bool isBonus)
    {
        _won = true;
        CountBothOutcomes();
    }

    private void MarkLost(bool isStart)
    {
        _lost = true;
        CountBothOutcomes();
    }

    private void CountBothOutcomes()
    {
        if (_lost && _won && !_counted)
        {
            _counted = true;
            LevelsLostAndWon++;
        }
    }

    private void CountLevel(bool _) => LevelsCompleted++;

    private void CountEnemy(Engine.Scenes.SceneObject _) => EnemiesKilled++;

    private void CountDeath(bool _) => Deaths++;

    private void CountArenaMatch(Player _) => ArenaMatches++;

    private void CountArenaWin(int _) => ArenaWins++;
}
