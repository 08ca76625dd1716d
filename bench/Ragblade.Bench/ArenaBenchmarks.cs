using BenchmarkDotNet.Attributes;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game;

namespace Ragblade.Bench;

/// <summary>
/// The arena played by the autoplayer, physics included: ten simulated seconds from the scene's
/// load, the intro and six seconds of the fight against three bots. Real time divided by the
/// mean is the headless speed-up.
/// </summary>
[MemoryDiagnoser]
public class ArenaBenchmarks
{
    private const int Frames = 600;

    [Benchmark]
    public int TenSecondsOfArena()
    {
        using var session = new GameSession(new InMemorySettingsStore(), new Log(), seed: 1, scene: SceneNames.Arena);
        session.StartAutoplay(1);
        for (var i = 0; i < Frames; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }

        return session.Summarize(0).ArenaWins;
    }
}
