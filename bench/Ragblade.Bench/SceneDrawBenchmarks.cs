using BenchmarkDotNet.Attributes;
using Ragblade.Desktop.Window;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game;

namespace Ragblade.Bench;

/// <summary>
/// Drawing one window frame of the game's own scenes at 1280×720, the picture held still: a
/// level in its fight and the arena in its fight with three bots, both reached by the built-in
/// player. Needs an X display (run under xvfb-run); the two means compare the scenes' frame rates.
/// </summary>
[MemoryDiagnoser]
public class SceneDrawBenchmarks
{
    private GameSession _session = null!;
    private GameWindow _window = null!;

    [Params("level", "arena")]
    public string Scene { get; set; } = "level";

    [GlobalSetup]
    public void OpenWindow()
    {
        var store = new InMemorySettingsStore();
        _session = new GameSession(store, new Log(), 1, Scene == "arena" ? SceneNames.Arena : SceneNames.Main, 2);
        _session.StartAutoplay(1);

        // Into the fight: the arena's intro is over by 4 s, a level's first swing comes sooner.
        for (var i = 0; i < 300; i++)
        {
            _session.Frame(GameSession.HeadlessFrameTime);
        }

        _window = new GameWindow(_session.Runtime, 1280, 720, fullscreen: false, "ragblade-bench");
    }

    [GlobalCleanup]
    public void CloseWindow()
    {
        _window.Dispose();
        _session.Dispose();
    }

    [Benchmark]
    public void DrawFrame() => _window.Frame(static _ => { });
}
