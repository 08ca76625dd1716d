/*
 * Checks the order and timing of component callbacks, object destruction, scene loading and
 * lookups in the runtime. Most tests attach Recorder components that write into a shared Journal,
 * run frames by hand, and compare the entries with an exact list. Entries from set-up are often
 * cleared first, so a comparison covers one frame alone. Probe and OnNextUpdate run an action from
 * inside an Update, for changes that must happen in the middle of a frame.
 */
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>
    /// Several recorders can share one journal, which makes the order between components visible
    /// and not just the order within one.
    /// </summary>
    private sealed class Journal
    {
        public List<string> Entries { get; } = [];
    }

    private class Recorder : Component
    {
        public Journal Journal { get; set; } = new();

        public string Label { get; set; } = "";

        /// <summary>
        /// Fixed updates are counted and kept out of the journal, because a frame may run none or
        /// several and exact comparisons of entries would then depend on the step length.
        /// </summary>
        public int FixedUpdates { get; private set; }

        protected internal override void Awake() => Journal.Entries.Add($"{Label}.Awake");

        protected internal override void OnEnable() => Journal.Entries.Add($"{Label}.OnEnable");

        protected internal override void Start() => Journal.Entries.Add($"{Label}.Start");

        protected internal override void FixedUpdate() => FixedUpdates++;

        protected internal override void Update() => Journal.Entries.Add($"{Label}.Update");

        protected internal override void LateUpdate() => Journal.Entries.Add($"{Label}.LateUpdate");

        protected internal override void OnDisable() => Journal.Entries.Add($"{Label}.OnDisable");

        protected internal override void OnDestroy() => Journal.Entries.Add($"{Label}.OnDestroy");
    }

    /// <summary>
    /// A lower run order goes first. RecorderPair puts this one on the child, so running by order
    /// and running by creation give opposite results and can be told apart.
    /// </summary>
    [RunOrder(-10)]
    private sealed class EarlyRecorder : Recorder
    {
    }

    /// <summary>
    /// The "built" entry is written last in the builder, so any callback that ran during
    /// construction would show up before it.
    /// </summary>
    private static Template RecorderPair(Journal journal) => new("pair", rt =>
    {
        var root = rt.CreateObject("root");
        root.AddComponent(new Recorder { Journal = journal, Label = "late" });
        var child = rt.CreateObject("child", root.Transform);
        child.AddComponent(new EarlyRecorder { Journal = journal, Label = "early" });
        journal.Entries.Add("built");
        return root;
    });

    [Fact]
    public void A_frame_runs_awake_enable_start_by_run_order_then_update_and_destroys_at_its_end()
    {
        var runtime = new Runtime();
        var journal = new Journal();
        // Waking goes through the tree from the root, each component getting Awake and then
        // OnEnable; run order plays no part yet, which is why "late" comes first here.
        var root = runtime.Instantiate(RecorderPair(journal));

        // Awake and OnEnable wait until the builder has finished the tree.
        Assert.Equal(["built", "late.Awake", "late.OnEnable", "early.Awake", "early.OnEnable"], journal.Entries);

        journal.Entries.Clear();
        // Run order decides from here on, and each pass finishes for both components before the
        // next pass begins.
        runtime.Frame(1f / 60f);
        Assert.Equal(["early.Start", "late.Start", "early.Update", "late.Update", "early.LateUpdate", "late.LateUpdate"], journal.Entries);

        journal.Entries.Clear();
        var recorder = root.GetComponent<Recorder>()!;
        // The probe was created last and has no run order of its own, so it asks for the
        // destruction after both recorders have updated. They still get LateUpdate; OnDisable and
        // OnDestroy follow at the end of the frame, root before child.
        var destroyedDuringFrame = new Probe(() =>
        {
            runtime.Destroy(root);
            journal.Entries.Add($"requested, destroyed={root.IsDestroyed}");
        });
        runtime.CreateObject("probe").AddComponent(destroyedDuringFrame);
        runtime.Frame(1f / 60f);

        Assert.True(root.IsDestroyed);
        Assert.True(recorder.IsDestroyed);
        Assert.Equal(
            ["early.Update", "late.Update", "requested, destroyed=False", "early.LateUpdate", "late.LateUpdate",
             "late.OnDisable", "late.OnDestroy", "early.OnDisable", "early.OnDestroy"],
            journal.Entries);
        Assert.DoesNotContain(runtime.Objects, o => o.Name is "root" or "child");
    }

    /// <summary>
    /// Runs an action once, in the next Update after it is set. Next is cleared before the call, so
    /// an action that sets a new one keeps it for the following Update.
    /// </summary>
    private sealed class OnNextUpdate : Component
    {
        public Action? Next { get; set; }

        protected internal override void Update()
        {
            var next = Next;
            Next = null;
            next?.Invoke();
        }
    }

    private sealed class Probe(Action onFirstUpdate) : Component
    {
        private bool _done;

        protected internal override void Update()
        {
            if (!_done)
            {
                // Set before the call, so an action that throws is not tried again on the next
                // frame.
                _done = true;
                onFirstUpdate();
            }
        }
    }

    /// <summary>
    /// Steps are frames × frame time × time scale / step. Row one: 600 / 60 = 10 seconds, and 10 /
    /// 0.02 = 500. Row two: 1.8 scaled seconds / 0.0036 is 500 again. Row three: 0.5 / 0.02 = 25.
    /// The check allows one step either way for rounding in the sums.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02f, 1f / 60f, 600, 500)]
    [InlineData(0.18f, 0.0036f, 1f / 60f, 600, 500)]
    [InlineData(1f, 0.02f, 0.05f, 10, 25)]
    [InlineData(0f, 0.02f, 1f / 60f, 100, 0)]
    public void Fixed_steps_follow_scaled_time(float timeScale, float step, float frameTime, int frames, int expectedSteps)
    {
        var runtime = new Runtime();
        runtime.Clock.TimeScale = timeScale;
        runtime.Clock.FixedDeltaTime = step;
        var recorder = runtime.CreateObject("r").AddComponent<Recorder>();
        for (var i = 0; i < frames; i++)
        {
            runtime.Frame(frameTime);
        }

        Assert.InRange(recorder.FixedUpdates, expectedSteps - 1, expectedSteps + 1);
    }

    [Fact]
    public void A_long_stall_runs_at_most_the_capped_number_of_steps()
    {
        var runtime = new Runtime();
        runtime.Clock.MaxFixedStepsPerFrame = 5;
        var recorder = runtime.CreateObject("r").AddComponent<Recorder>();
        runtime.Frame(1f);
        Assert.Equal(5, recorder.FixedUpdates);
        // The time that the capped frame could not step through is dropped, not owed: this short
        // frame adds one step, taking the count from 5 to 6.
        runtime.Frame(0.02f);
        Assert.Equal(6, recorder.FixedUpdates);
    }

    [Fact]
    public void Inactive_objects_wake_on_activation_and_disable_with_their_parent()
    {
        var runtime = new Runtime();
        var journal = new Journal();
        var parent = runtime.CreateObject("parent");
        var child = runtime.CreateObject("child", parent.Transform);
        parent.SetActive(false);
        // The child is active itself but its parent is not, so adding the component wakes nothing
        // and the frame leaves the journal empty.
        child.AddComponent(new Recorder { Journal = journal, Label = "c" });
        runtime.Frame(0.02f);
        Assert.Empty(journal.Entries);

        parent.SetActive(true);
        runtime.Frame(0.02f);
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate"], journal.Entries);

        journal.Entries.Clear();
        // Only OnDisable is recorded, with no update in the frame after it. The child keeps its
        // own active flag, so it would come back along with its parent.
        parent.SetActive(false);
        runtime.Frame(0.02f);
        Assert.Equal(["c.OnDisable"], journal.Entries);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void A_delayed_destroy_waits_in_game_time()
    {
        var runtime = new Runtime();
        runtime.Clock.TimeScale = 0.5f;
        var doomed = runtime.CreateObject("doomed");
        runtime.Destroy(doomed, 1f);
        for (var i = 0; i < 110; i++)
        {
            runtime.Frame(0.01f);
        }

        // 1.1 real seconds at half speed is 0.55 game seconds.
        Assert.False(doomed.IsDestroyed);
        // Now 210 frames have run: 2.1 real seconds, or 1.05 game seconds, just past the delay of
        // 1.
        for (var i = 0; i < 100; i++)
        {
            runtime.Frame(0.01f);
        }

        Assert.True(doomed.IsDestroyed);
    }

    [Fact]
    public void Finding_by_tag_and_type_skips_inactive_and_destroyed_objects()
    {
        // The hidden object is created first, so a search that ignored the active state would
        // probably meet it before the shown one.
        var runtime = new Runtime();
        var hidden = runtime.CreateObject("hidden");
        hidden.Tag = "SaveManager";
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        var shown = runtime.CreateObject("shown");
        shown.Tag = "SaveManager";
        shown.AddComponent<Recorder>();

        Assert.Same(shown, runtime.FindWithTag("SaveManager"));
        Assert.Same(shown, runtime.FindObjectOfType<Recorder>()!.SceneObject);

        // No frame runs before the lookups. A destruction that has been asked for already hides
        // the object from searches, even though it is carried out at the end of a frame.
        runtime.Destroy(shown);
        Assert.Null(runtime.FindWithTag("SaveManager"));
        Assert.Null(runtime.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void Loading_a_scene_replaces_its_objects_but_keeps_survivors()
    {
        var runtime = new Runtime();
        var journal = new Journal();
        runtime.RegisterScene(new SceneDefinition("A", rt =>
        {
            rt.CreateObject("a-local").AddComponent(new Recorder { Journal = journal, Label = "a" });
            var keeper = rt.CreateObject("keeper");
            rt.KeepOnSceneLoad(keeper);
        }));
        runtime.RegisterScene(new SceneDefinition("B", rt => rt.CreateObject("b-local")));

        runtime.LoadScene("A");
        Assert.Equal("A", runtime.ActiveSceneName);
        runtime.Frame(0.02f);
        // The load takes effect within the call: the checks follow without another frame. The
        // survivor stays ahead of the new scene's objects in the list, and the local object of the
        // old scene gets its OnDestroy.
        runtime.LoadScene("B");

        Assert.Equal("B", runtime.ActiveSceneName);
        Assert.Equal(["keeper", "b-local"], runtime.Objects.Select(o => o.Name));
        Assert.Contains("a.OnDestroy", journal.Entries);
        Assert.Throws<ArgumentException>(() => runtime.LoadScene("Nowhere"));
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        var runtime = new Runtime();
        var sink = new Diagnostics.MemoryLogSink();
        runtime.Log.AddSink(sink);
        // The failing component is created before the good one, so its exception comes first and
        // would cut off the good one's Update if the runtime let it through.
        runtime.CreateObject("bad").AddComponent(new Probe(() => throw new InvalidOperationException("boom")));
        var journal = new Journal();
        runtime.CreateObject("good").AddComponent(new Recorder { Journal = journal, Label = "g" });
        runtime.Frame(0.02f);

        Assert.Equal(1, runtime.Log.ErrorCount);
        Assert.Contains("boom", sink.Errors.Single());
        Assert.Contains("g.Update", journal.Entries);
    }

    // A hidden object shown during a frame: one started ahead of time takes that frame's passes
    // exactly as one that had been shown before; one shown for the first time waits a frame.
    [Fact]
    public void An_object_started_while_hidden_joins_the_frame_it_is_shown_in_like_one_shown_before()
    {
        // Returns what the recorder logs in the frame that shows the panel. The shower is created
        // before the panel, so the panel is activated while that frame's Update pass is still
        // under way.
        List<string> ShownDuringAFrame(Action<Runtime, SceneObject> beforehand)
        {
            var runtime = new Runtime();
            var journal = new Journal();
            var shower = new OnNextUpdate();
            runtime.CreateObject("shows it").AddComponent(shower);
            var panel = runtime.CreateObject("panel");
            panel.SetActive(false);
            panel.AddComponent(new Recorder { Journal = journal, Label = "r" });
            beforehand(runtime, panel);
            // The journal is cleared and Next is set only after the preparation, because
            // beforehand may run a frame that would log entries and use up the action.
            journal.Entries.Clear();
            shower.Next = () => panel.SetActive(true);
            runtime.Frame(1f / 60f);
            return journal.Entries;
        }

        // A full show and hide gets Awake and Start out of the way, so showing the panel again
        // logs OnEnable and the two update passes.
        var shownBefore = ShownDuringAFrame((runtime, panel) =>
        {
            panel.SetActive(true);
            runtime.Frame(1f / 60f);
            panel.SetActive(false);
        });
        // StartComponents does that work while the panel is still hidden, and the result must
        // match the case above. Without either, the panel gets Awake and OnEnable at once, but
        // Start and the updates are left for a later frame.
        var startedHidden = ShownDuringAFrame((runtime, panel) => runtime.StartComponents([panel]));
        var neverShown = ShownDuringAFrame((_, _) => { });

        Assert.Equal(["r.OnEnable", "r.Update", "r.LateUpdate"], shownBefore);
        Assert.Equal(shownBefore, startedHidden);
        Assert.Equal(["r.Awake", "r.OnEnable"], neverShown);
    }
}
