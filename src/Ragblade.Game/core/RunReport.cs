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

    public string ToJson() => JsonSerializer.Serialize(this);
}

/// <summary>Counts completed levels, defeated enemies and deaths from the game's events while it lives.</summary>
public sealed class RunReport : IDisposable
{
    public RunReport()
    {
        GameManager.OnLevelComplete += CountLevel;
        GameManager.OnEnemyDefeat += CountEnemy;
        GameManager.OnGameOver += CountDeath;
    }

    public int LevelsCompleted { get; private set; }

    public int EnemiesKilled { get; private set; }

    public int Deaths { get; private set; }

    public void Dispose()
    {
        GameManager.OnLevelComplete -= CountLevel;
        GameManager.OnEnemyDefeat -= CountEnemy;
        GameManager.OnGameOver -= CountDeath;
    }

    private void CountLevel(bool _) => LevelsCompleted++;

    private void CountEnemy(Engine.Scenes.SceneObject _) => EnemiesKilled++;

    private void CountDeath(bool _) => Deaths++;
}
