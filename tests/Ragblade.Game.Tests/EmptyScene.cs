using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Tests;

/// <summary>
/// An empty scene over a fresh store with a fixed seed and a captured log, for tests that place
/// their own objects. Disposing it unloads the scene and checks that no game event kept a
/// subscriber, so the fixture around it must drop its own subscriptions first.
/// </summary>
internal sealed class EmptyScene : IDisposable
{
    public const float FrameTime = 1f / 50f;

    public EmptyScene()
    {
        Runtime = new Runtime(new Engine.Storage.InMemorySettingsStore(), seed: 1);
        Runtime.Log.AddSink(Log);
        Runtime.RegisterScene(new SceneDefinition("Test", _ => { }));
        Runtime.RegisterScene(new SceneDefinition("Empty", _ => { }));
        Runtime.LoadScene("Test");
    }

    public Runtime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(FrameTime);
        }
    }

    public void Dispose()
    {
        Runtime.LoadScene("Empty");
        EventHygiene.AssertClean();
    }
}
