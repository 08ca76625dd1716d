/*
 * Checks who survives when components that allow one instance are created again. The service
 * wrappers outlive scene changes, and later copies give way to the first; Options is replaced
 * together with its scene. The tests load scenes repeatedly through ServiceHarness or the real
 * main scene, compare the static Instance values before and after, and count the objects left in
 * the runtime.
 */
using Ragblade.Game.Scenes;

namespace Ragblade.Game.Tests.services;

public class SingleInstanceTests
{
    [Fact]
    public void Loading_the_level_scene_again_keeps_the_first_wrappers_and_replaces_the_options()
    {
        using var h = new ServiceHarness();
        var ads = AdsManager.Instance;
        var analytics = AnalyticsManager.Instance;
        var attribution = AttributionManager.Instance;
        var options = Options.Instance;

        // Both scenes build their own wrappers, so by the end three sets have been created, and
        // only the first may remain.
        h.Runtime.LoadScene("Other");
        h.Frame();
        h.Runtime.LoadScene("Test");
        h.Frame();

        Assert.Same(ads, AdsManager.Instance);
        Assert.Same(analytics, AnalyticsManager.Instance);
        Assert.Same(attribution, AttributionManager.Instance);
        Assert.Single(h.Runtime.FindObjectsOfType<AdsManager>());
        Assert.Single(h.Runtime.FindObjectsOfType<AnalyticsManager>());
        Assert.Single(h.Runtime.FindObjectsOfType<AttributionManager>());
        // Counts scene objects by name, so an extra copy must lose its whole object and not just
        // its component.
        Assert.Single(h.Runtime.Objects, o => o.Name == "AdsManager");

        // Options belong to their scene: the new scene's options are the ones reached.
        Assert.NotSame(options, Options.Instance);
        Assert.Single(h.Runtime.FindObjectsOfType<Options>());
    }

    [Fact]
    public void The_main_scene_twice_gives_one_of_each_wrapper_and_quitting_clears_them()
    {
        ServiceHarness.ShutDownLeftovers();
        var runtime = new Engine.Runtime();
        GameScenes.Register(runtime);

        runtime.LoadScene(SceneNames.Main);
        runtime.Frame(1f / 60f);
        // Loads the scene directly over itself, with no other scene in between.
        runtime.LoadScene(SceneNames.Main);
        runtime.Frame(1f / 60f);

        Assert.Single(runtime.FindObjectsOfType<AdsManager>());
        Assert.Single(runtime.FindObjectsOfType<AnalyticsManager>());
        Assert.Single(runtime.FindObjectsOfType<AttributionManager>());
        Assert.Equal(0, runtime.Log.ErrorCount);

        // Shutdown must clear the static instances as well as the objects, or the next run in this
        // process would meet dead wrappers.
        runtime.Shutdown();
        Assert.Null(AdsManager.Instance);
        Assert.Null(AnalyticsManager.Instance);
        Assert.Null(AttributionManager.Instance);
        Assert.Null(Options.Instance);
        Assert.Empty(runtime.Objects);
    }

    [Fact]
    public void The_options_of_a_run_left_without_a_quit_give_way_to_the_next_runs()
    {
        // This runtime is neither stepped nor shut down, as after a run that broke off. Its
        // Options becomes the Instance as soon as it is added, without a frame.
        var abandoned = new Engine.Runtime();
        var stale = abandoned.CreateObject("Options").AddComponent<Options>();
        Assert.Same(stale, Options.Instance);

        var runtime = new Engine.Runtime();
        var options = runtime.CreateObject("Options").AddComponent<Options>();
        // Two rules meet here: Options from a newer runtime takes over from an older runtime's,
        // but within one runtime the first stays and the second is destroyed.
        var duplicate = runtime.CreateObject("Options").AddComponent<Options>();
        runtime.Frame(1f / 60f);

        Assert.Same(options, Options.Instance);
        Assert.True(duplicate.IsDestroyed);
        // Ending the current run leaves no instance at all, rather than handing it back to the
        // abandoned one. That one is shut down last so it leaves nothing behind for other tests.
        runtime.Shutdown();
        Assert.Null(Options.Instance);
        abandoned.Shutdown();
    }
}
