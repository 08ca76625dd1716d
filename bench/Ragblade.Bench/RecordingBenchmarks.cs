using BenchmarkDotNet.Attributes;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game;

namespace Ragblade.Bench;

/// <summary>
/// What recording costs: the same ten seconds of autoplayed headless play, recorded and not,
/// side by side (the level changes inside them finish and encode recordings too).
/// </summary>
[MemoryDiagnoser]
public class RecordingBenchmarks
{
    private const int Frames = 600;

    [Params(false, true)]
    public bool Record { get; set; }

    [Benchmark]
    public int TenSecondsOfPlay()
    {
        using var session = new GameSession(new InMemorySettingsStore(), new Log(), seed: 1, level: 1, record: Record);
        session.StartAutoplay(1);
        for (var i = 0; i < Frames; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }

        return session.Summarize(0).EnemiesKilled;
    }
}
