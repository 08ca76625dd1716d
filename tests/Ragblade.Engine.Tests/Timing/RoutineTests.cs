/*
 * Tests how routines and fixed steps advance when a Runtime is driven by hand, one Frame call with
 * a chosen length at a time. A test attaches a Host component, starts an iterator on it, and
 * checks in which frame or at what time the iterator went on. Starting a routine runs it at once
 * to its first yield; later steps happen inside Frame. The tests cover time scale, float rounding,
 * stopping, step length and the reuse of handles.
 */
using System.Collections;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Timing;

namespace Ragblade.Engine.Tests.Timing;

public class RoutineTests
{
    private sealed class Host : Component
    {
    }

    private static IEnumerator WaitThen(float seconds, Action done)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }

    /// <summary>
    /// Records the frame number before each yield, so the first entry is made by the start itself
    /// and n entries need only n - 1 frames.
    /// </summary>
    private static IEnumerator CountFrames(List<long> frames, Runtime runtime, int count)
    {
        for (var i = 0; i < count; i++)
        {
            frames.Add(runtime.Clock.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void A_wait_of_game_seconds_stretches_under_a_lowered_time_scale()
    {
        var runtime = new Runtime();
        var host = runtime.CreateObject("host").AddComponent<Host>();
        runtime.Clock.TimeScale = 0.18f;
        double? doneAt = null;
        host.StartRoutine(WaitThen(0.116f, () => doneAt = runtime.Clock.UnscaledTime));

        // 400 frames of 0.002 s give 0.8 real seconds, more than the 0.644 needed, so a wait that
        // fails to end stops the loop and is caught by the null check.
        for (var i = 0; i < 400 && doneAt is null; i++)
        {
            runtime.Frame(0.002f);
        }

        // 0.116 game seconds at 0.18 is 0.644 real seconds.
        Assert.NotNull(doneAt);
        // The wait may overrun by at most the frame in which it ends; the slack of 0.0025 is one
        // 0.002 s frame plus a margin for rounding.
        Assert.InRange(doneAt.Value, 0.116 / 0.18, (0.116 / 0.18) + 0.0025);
    }

    // Frame times as a window gives them, in whole microseconds: a wait as long as some frames
    // together ends in the last of them, never a frame later for the floats' rounding.
    [Theory]
    [InlineData(0.3f, new[] { 100_000, 100_000, 100_000 })] // ten frames a second
    [InlineData(0.6f, new[] { 50_000, 50_000, 50_000, 50_000, 50_000, 50_000, 50_000, 50_000, 50_000, 50_000, 50_000, 50_000 })]
    [InlineData(0.2f, new[] { 16_667, 16_666, 16_667, 16_667, 16_666, 16_667, 16_667, 16_666, 16_667, 16_667, 16_666, 16_667 })]
    [InlineData(1f, new[] { 250_000, 100_000, 33_333, 16_667, 300_000, 300_000 })] // a stall inside the wait
    [InlineData(0.75f, new[] { 7_000, 743_000 })] // most of it in one long frame
    public void A_wait_that_the_frames_fill_exactly_ends_in_the_frame_that_fills_it(float seconds, int[] microseconds)
    {
        var runtime = new Runtime();
        // The longest frame below is 0.743 s and has to count in full, not be cut to a smaller
        // maximum.
        runtime.Clock.MaximumDeltaTime = 1f;
        var host = runtime.CreateObject("host").AddComponent<Host>();

        // Started well into the run, as the game's waits are.
        for (var i = 0; i < 1000; i++)
        {
            runtime.Frame(0.016667f);
        }

        long? doneIn = null;
        host.StartRoutine(WaitThen(seconds, () => doneIn = runtime.Clock.FrameCount));
        var started = runtime.Clock.FrameCount;
        foreach (var frame in microseconds)
        {
            runtime.Frame((float)(frame / 1e6));
        }

        // The first frame after the start still has the number read into started, hence the minus
        // one: three frames from 1000 are 1000, 1001 and 1002, and the wait must end in 1002.
        Assert.Equal(started + microseconds.Length - 1, doneIn);
    }

    [Fact]
    public void A_wait_ends_no_sooner_than_its_length_by_a_microsecond()
    {
        var runtime = new Runtime();
        var host = runtime.CreateObject("host").AddComponent<Host>();
        var done = false;
        host.StartRoutine(WaitThen(0.3f, () => done = true));
        runtime.Frame(0.1f);
        runtime.Frame(0.1f);
        // The three frames add up to 0.299999 s, one microsecond short, so any tolerance for
        // rounding has to be smaller than that.
        runtime.Frame(0.099999f);
        Assert.False(done);
        runtime.Frame(0.000001f);
        Assert.True(done);
    }

    [Fact]
    public void Null_waits_one_frame_and_the_routine_runs_at_once_up_to_its_first_wait()
    {
        var runtime = new Runtime();
        var host = runtime.CreateObject("host").AddComponent<Host>();
        var frames = new List<long>();
        host.StartRoutine(CountFrames(frames, runtime, 3));
        Assert.Equal([0L], frames);
        runtime.Frame(0.02f);
        runtime.Frame(0.02f);
        // Zero appears twice because the start records it before any frame, and the first Frame
        // still runs with the count at 0.
        Assert.Equal([0L, 0L, 1L], frames);
    }

    [Fact]
    public void Routines_stop_by_handle_and_with_their_object()
    {
        var runtime = new Runtime();
        var first = runtime.CreateObject("first").AddComponent<Host>();
        var second = runtime.CreateObject("second").AddComponent<Host>();
        var ran = new List<string>();
        var handle = first.StartRoutine(WaitThen(0.05f, () => ran.Add("first")));
        var other = second.StartRoutine(WaitThen(0.05f, () => ran.Add("second")));
        // Shares its component with the stopped routine, which shows that stopping by handle
        // leaves the others on that component alone.
        var survivor = first.StartRoutine(WaitThen(0.05f, () => ran.Add("survivor")));

        first.StopRoutine(handle);
        runtime.Destroy(second.SceneObject);
        for (var i = 0; i < 10; i++)
        {
            runtime.Frame(0.02f);
        }

        Assert.Equal(["survivor"], ran);
        Assert.False(handle.IsRunning);
        Assert.False(other.IsRunning);
        // This one is no longer running because it finished: ten frames of 0.02 s far outlast its
        // 0.05 s wait.
        Assert.False(survivor.IsRunning);
    }

    [Fact]
    public void A_step_length_changed_mid_run_applies_from_the_next_step()
    {
        var runtime = new Runtime();
        var stepper = runtime.CreateObject("s").AddComponent<StepLengths>();
        for (var i = 0; i < 10; i++)
        {
            runtime.Frame(0.02f);
        }

        runtime.Clock.TimeScale = 0.18f;
        // 0.0036 is 0.02 times 0.18, so a frame of 0.02 s still holds about one step.
        runtime.Clock.FixedDeltaTime = 0.0036f;
        for (var i = 0; i < 50; i++)
        {
            runtime.Frame(0.02f);
        }

        Assert.Equal(10, stepper.Lengths.Count(l => l == 0.02f));
        Assert.All(stepper.Lengths.Skip(10), l => Assert.Equal(0.0036f, l));

        // 50 frames of 0.02 s at 0.18 is 0.18 game seconds: 50 steps of 0.0036 s.
        Assert.InRange(stepper.Lengths.Count - 10, 49, 50);
        // The bounds follow from 49 or 50 steps: 49 times 0.0036 is 0.1764 and 50 times is 0.18,
        // with 0.0001 for rounding. Rounding may push the last step beyond the final frame.
        Assert.InRange(runtime.Clock.FixedTime, 0.2 + 0.1764, 0.2 + 0.1801);
    }

    private sealed class StepLengths : Component
    {
        public List<float> Lengths { get; } = [];

        /// <summary>
        /// During a fixed step Clock.DeltaTime gives the length of that step, which is what gets
        /// recorded.
        /// </summary>
        protected internal override void FixedUpdate() => Lengths.Add(Clock.DeltaTime);
    }

    [Fact]
    public void A_routine_stops_through_its_own_runs_runner_and_not_through_another()
    {
        var runtime = new Runtime();
        var other = new Runtime();
        var host = runtime.CreateObject("host").AddComponent<Host>();
        var frames = new List<long>();
        var handle = host.StartRoutine(CountFrames(frames, runtime, 100));

        // A handle belongs to the runner that started it, so this call must have no effect on it.
        other.Routines.Stop(handle);
        runtime.Frame(1f / 60f);
        Assert.True(handle.IsRunning);

        runtime.Routines.Stop(handle);
        runtime.Frame(1f / 60f);
        Assert.False(handle.IsRunning);
        // One entry comes from the start and one from the first frame; the frame after the real
        // stop adds none.
        Assert.Equal(2, frames.Count);
    }

    /// <summary>
    /// Logs its name at the start and once per frame until stopped, so the log shows the order in
    /// which routines run.
    /// </summary>
    private static IEnumerator Record(List<string> log, string name)
    {
        while (true)
        {
            log.Add(name);
            yield return null;
        }
    }

    [Fact]
    public void A_spare_handle_is_reused_only_once_the_run_list_has_let_go_of_it_and_runs_where_a_new_one_would()
    {
        var runtime = new Runtime();
        var host = runtime.CreateObject("host").AddComponent<Host>();
        var stranger = runtime.CreateObject("stranger").AddComponent<Host>();
        var log = new List<string>();
        var spare = host.StartRoutine(Record(log, "spare"));
        host.StartRoutine(Record(log, "other"));

        // Running, or stopped but still listed this frame: a new handle, the spare left stopped.
        var whileRunning = host.StartRoutine(Record(log, "a"), spare);
        host.StopRoutine(spare);
        var whileListed = host.StartRoutine(Record(log, "b"), spare);
        Assert.NotSame(spare, whileRunning);
        Assert.NotSame(spare, whileListed);
        Assert.False(spare.IsRunning);
        host.StopRoutine(whileRunning);
        host.StopRoutine(whileListed);
        // Stopped routines leave the run list during a frame, so after this one the spare is free
        // to be reused.
        runtime.Frame(0.02f);

        // Another component's handle is never taken over.
        Assert.NotSame(spare, stranger.StartRoutine(Record(log, "c"), spare));

        log.Clear();
        var reused = host.StartRoutine(Record(log, "spare again"), spare);
        Assert.Same(spare, reused);
        Assert.True(spare.IsRunning);
        runtime.Frame(0.02f);
        // The first entry is logged by the start itself. In the frame the reused handle then comes
        // last, after "other" and "c", just as a new routine would, and not at its earlier place
        // at the front.
        Assert.Equal(["spare again", "other", "c", "spare again"], log);
    }
}
