/*
 * Runs pooled routines frame by frame and compares a log of when each one started and ended. Made
 * builds a runtime, a host component and a pool whose Noted routines write to one shared log. A
 * test takes an instance with Free, names it with Begin, and hands it to Start, in that order.
 */
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Timing;

namespace Ragblade.Engine.Tests.Timing;

public class RoutinePoolTests
{
    private sealed class Host : Component
    {
    }

    /// <summary>Notes the frame each step ran in; waits a tenth of a game second.</summary>
    private sealed class Noted(Runtime runtime, List<string> log) : WaitThen
    {
        /// <summary>
        /// One wait object serves all runs of this instance.
        /// </summary>
        private readonly WaitForSeconds _wait = new(0.1f);
        private string _name = "";

        protected override object Wait => _wait;

        public Noted Begin(string name)
        {
            // An instance that has already run is used again, so it is reset before it takes its
            // new name.
            Reset();
            _name = name;
            return this;
        }

        protected override void Before() => log.Add($"{_name} starts {runtime.Clock.FrameCount}");

        protected override void After() => log.Add($"{_name} ends {runtime.Clock.FrameCount}");
    }

    private static (Runtime Runtime, RoutinePool<Noted> Pool, List<string> Log) Made()
    {
        var runtime = new Runtime();
        var host = runtime.CreateObject("host").AddComponent<Host>();
        var log = new List<string>();
        return (runtime, new RoutinePool<Noted>(host, () => new Noted(runtime, log), madeAhead: 1), log);
    }

    [Fact]
    public void A_finished_run_is_reused_and_overlapping_runs_each_take_their_own()
    {
        var (runtime, pool, log) = Made();
        var first = pool.Free();
        pool.Start(first.Begin("a"));
        runtime.Frame(0.05f);
        var second = pool.Free();
        pool.Start(second.Begin("b"));
        for (var i = 0; i < 10; i++)
        {
            runtime.Frame(0.05f);
        }

        // Both done and let go: the next run takes the first again and runs from its start.
        var third = pool.Free();
        pool.Start(third.Begin("c"));
        for (var i = 0; i < 3; i++)
        {
            runtime.Frame(0.05f);
        }

        Assert.NotSame(first, second);
        Assert.Same(first, third);
        Assert.Equal(2, pool.Count);
        // A 0.1 s wait takes two frames of 0.05 s: "a" starts at count 0 and ends in frame 1.
        // After 1 + 10 frames "c" starts at 11.
        Assert.Equal(["a starts 0", "b starts 1", "a ends 1", "b ends 2", "c starts 11", "c ends 12"], log);
    }

    [Fact]
    public void A_run_stopped_and_restarted_in_one_frame_leaves_the_stopped_one_alone()
    {
        var (runtime, pool, log) = Made();
        var first = pool.Free();
        var handle = pool.Start(first.Begin("a"));
        // Stopping "a" does not make its instance free within the same frame, so the next Free
        // must give another one. "a" never logs an end.
        runtime.Routines.Stop(handle);
        var second = pool.Free();
        var again = pool.Start(second.Begin("b"));
        for (var i = 0; i < 4; i++)
        {
            runtime.Frame(0.05f);
        }

        Assert.NotSame(first, second);
        Assert.NotSame(handle, again);
        Assert.False(handle.IsRunning);
        Assert.Equal(["a starts 0", "b starts 0", "b ends 1"], log);
        // Start refuses an instance that did not come from this pool.
        Assert.Throws<ArgumentException>(() => pool.Start(new Noted(runtime, log)));
    }
}
