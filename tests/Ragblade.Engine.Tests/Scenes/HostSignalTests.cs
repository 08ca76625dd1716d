/*
 * Checks what the runtime tells its host: pause changes, the end of a frame, and the clean-up at
 * shutdown. Handlers and components write into lists, so missing, extra or repeated signals show
 * up in the comparison.
 */
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Tests.Scenes;

public class HostSignalTests
{
    private sealed class Quitter : Component
    {
        public List<string> Calls { get; } = [];

        protected internal override void OnDestroy() => Calls.Add(Name);
    }

    [Fact]
    public void Pause_changes_are_passed_on_only_when_they_change_something()
    {
        var runtime = new Runtime();
        var seen = new List<bool>();
        runtime.PauseChanged += seen.Add;

        // A runtime starts unpaused, so this first call changes nothing and raises no event, just
        // like the repeated true.
        runtime.SetPaused(false);
        runtime.SetPaused(true);
        runtime.SetPaused(true);
        runtime.SetPaused(false);

        Assert.Equal([true, false], seen);
        Assert.False(runtime.IsPaused);
    }

    [Fact]
    public void Every_frame_ends_with_its_unscaled_seconds_whatever_the_time_scale()
    {
        var runtime = new Runtime();
        var seen = new List<float>();
        runtime.FrameFinished += seen.Add;
        runtime.Clock.TimeScale = 0.18f;

        runtime.Frame(0.25f);
        // Five seconds is cut to the clock's maximum, while 0.25 passes through whole; neither is
        // multiplied by the 0.18 time scale.
        runtime.Frame(5f);

        Assert.Equal([0.25f, runtime.Clock.MaximumDeltaTime], seen);
    }

    [Fact]
    public void Shutting_down_destroys_the_objects_kept_across_loads_too()
    {
        var runtime = new Runtime();
        runtime.RegisterScene(new SceneDefinition("A", _ => { }));
        var kept = runtime.CreateObject("kept").AddComponent<Quitter>();
        runtime.KeepOnSceneLoad(kept.SceneObject);
        var child = runtime.CreateObject("child", kept.Transform).AddComponent<Quitter>();
        runtime.LoadScene("A");
        Assert.False(kept.IsDestroyed);

        runtime.Shutdown();

        // One entry per list also proves that OnDestroy ran once, for the child as well.
        Assert.Equal(["kept"], kept.Calls);
        Assert.Equal(["child"], child.Calls);
        Assert.Empty(runtime.Objects);
    }
}
