using BenchmarkDotNet.Attributes;
using Ragblade.Desktop.Window;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game;

namespace Ragblade.Bench;

/// <summary>
/// One frame of a real level's opening screen (enemies standing, physics running, every panel of
/// the screen layer laid out and routed): the allocated column must read 0 B.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private GameSession _session = null!;

    [Params(1, 6)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _session = new GameSession(new InMemorySettingsStore(), new Log(), seed: 1, level: Level);
        for (var i = 0; i < 240; i++)
        {
            _session.Frame(GameSession.HeadlessFrameTime);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    [Benchmark]
    public void HeadlessFrame() => _session.Frame(GameSession.HeadlessFrameTime);
}

/// <summary>The same level in the window: game frame, scene and screen layer drawn. Needs an X display.</summary>
[MemoryDiagnoser]
public class LevelWindowBenchmarks
{
    private GameSession _session = null!;
    private GameWindow _window = null!;
    private Action<float> _step = null!;

    [GlobalSetup]
    public void Setup()
    {
        _session = new GameSession(new InMemorySettingsStore(), new Log(), seed: 1, level: 6);
        _session.Runtime.Clock.TargetFrameRate = 0;
        _window = new GameWindow(_session.Runtime, 1280, 720, fullscreen: false, "ragblade-bench");
        _step = _session.Frame;
        for (var i = 0; i < 240; i++)
        {
            _window.Frame(_step);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _window.Dispose();
        _session.Dispose();
    }

    [Benchmark]
    public void WindowFrame() => _window.Frame(_step);
}
