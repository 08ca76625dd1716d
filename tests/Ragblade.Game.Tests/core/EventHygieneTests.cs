/*
 * Checks that static events keep no subscribers once their scene or session has ended, as a
 * leftover handler would go on reacting in the next one. Each test runs some frames, tears down,
 * and then asks EventHygiene for what is left.
 */
using Ragblade.Game.Scenes;

namespace Ragblade.Game.Tests.core;

public class EventHygieneTests
{
    [Fact]
    public void Unloading_the_main_scene_leaves_no_subscriber_behind()
    {
        var runtime = new Engine.Runtime();
        GameScenes.Register(runtime);
        runtime.RegisterScene(new Engine.Scenes.SceneDefinition("Empty", _ => { }));
        runtime.LoadScene(SceneNames.Main);
        for (var i = 0; i < 30; i++)
        {
            runtime.Frame(1f / 60f);
        }

        // Shows that there were subscriptions to lose; without this the clean result below could
        // pass for a scene that never subscribed.
        Assert.NotEmpty(EventHygiene.LiveSubscriptions());
        runtime.LoadScene("Empty");
        EventHygiene.AssertClean();
        Assert.Equal(0, runtime.Log.ErrorCount);

        // The service wrappers outlive scene loads; only the end of the run removes them.
        Assert.NotNull(AdsManager.Instance);
        runtime.Shutdown();
        Assert.Null(AdsManager.Instance);
    }

    [Fact]
    public void Ending_a_session_leaves_no_subscriber_and_no_object_behind()
    {
        var session = new GameSession(new Engine.Storage.InMemorySettingsStore(), new Engine.Diagnostics.Log(), seed: 1, level: 2);
        for (var i = 0; i < 10; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }

        Assert.Equal(2, session.Summarize(0).Level);
        // Disposed by hand rather than with using, because the checks below read the session's
        // runtime after its end.
        session.Dispose();
        EventHygiene.AssertClean();
        Assert.Empty(session.Runtime.Objects);
        Assert.Null(AdsManager.Instance);
    }
}
