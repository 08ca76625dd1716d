using BenchmarkDotNet.Attributes;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game;

namespace Ragblade.Bench;

/// <summary>
/// The whole game, physics included, played by the autoplayer: ten simulated seconds from a
/// level's main screen on, through the tap to start, the fight, the result screen and the levels
/// that follow.
/// </summary>
[MemoryDiagnoser]
public class FightBenchmarks
{
    private const int Frames = 600;

    [Params(1, 3)]
    public int Level { get; set; }

    [Benchmark]
    public int TenSecondsOfPlay()
    {
        using var session = new GameSession(new InMemorySettingsStore(), new Log(), seed: 1, level: Level);
        session.StartAutoplay(1);
        for (var i = 0; i < Frames; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }

        return session.Summarize(0).EnemiesKilled;
    }
}
