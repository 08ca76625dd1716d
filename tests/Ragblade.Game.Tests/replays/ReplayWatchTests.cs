/*
 * Plays a level to its end, then watches its recording in a ReplayWatch while the first session is
 * still alive. The replay must match the recording and slow down around the last kill. Once the
 * watch is disposed, the session must have its event handlers, state hash and summary back and be
 * able to go on.
 */
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game.Replays;

namespace Ragblade.Game.Tests.replays;

public class ReplayWatchTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Watching_the_level_again_slows_the_last_kill_and_leaves_the_run_as_it_was(bool effects)
    {
        var store = new InMemorySettingsStore();
        using var session = new GameSession(store, new Log(), seed: 2);
        ReplayServices.Register(session.Runtime, store, "Ready");
        session.StartAutoplay(2);
        var ui = session.Runtime.FindObjectOfType<UIManager>()!;
        // Autoplay has no frame limit here: the loop ends only when the level is completed.
        while (ui.OpenPanel != UIManager.LevelCompletePanel)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }

        // Summary, state hash and event delegate are taken before the watch exists, to be compared
        // after it is gone.
        var before = session.Summarize(0);
        var hash = StateHash.Of(session.Runtime);
        var defeats = GameManager.OnEnemyDefeat;
        var snapshot = session.Recorder!.Snapshot();
        var recording = RecordingFile.Decode(snapshot);
        Assert.True(recording.LastKillFrame > 0);

        var shown = 0;
        var finisherSeen = false;
        var framed = false;
        using (var watch = new ReplayWatch(snapshot, new Log(), effects))
        {
            // OnEnemyDefeat is static and thus shared by both runs, so the watch has to swap it
            // out while it plays.
            Assert.NotSame(defeats, GameManager.OnEnemyDefeat);
            Assert.Equal(effects, watch.Effects is not null);
            while (!watch.Over)
            {
                watch.Advance(GameSession.HeadlessFrameTime);
                shown++;
                // Gathered over the whole replay, because the finisher and the camera offset need
                // to appear in just some of the frames.
                finisherSeen |= watch.Effects?.CurrentBeat?.Kind == BeatKind.Finisher;
                framed |= Engine.Rendering.Camera.FindMain(watch.Player.Runtime) is { } camera && camera.DrawnOffset != System.Numerics.Vector3.Zero;
            }

            // The effects draw the replay as it was played, and change nothing of what plays.
            Assert.True(watch.Player.Matches, $"diverged at {watch.Player.DivergedAt}");
            Assert.Equal(effects, finisherSeen);
            Assert.Equal(effects, framed);
            Assert.Equal(UIManager.LevelCompletePanel, watch.Player.Runtime.FindObjectOfType<UIManager>()!.OpenPanel);
        }

        var slowFrames = Enumerable.Range(0, recording.FrameCount)
            .Count(f => f >= recording.LastKillFrame - ReplayWatch.SlowBefore && f <= recording.LastKillFrame + ReplayWatch.SlowAfter);
        // Each slow frame is shown SlowFactor times, which adds SlowFactor - 1 to its one normal
        // showing; the hold at the end comes on top. The check allows one SlowFactor either way.
        var expected = recording.FrameCount + ((ReplayWatch.SlowFactor - 1) * slowFrames) + ReplayWatch.HoldFrames;
        Assert.InRange(shown, expected - ReplayWatch.SlowFactor, expected + ReplayWatch.SlowFactor);

        // The run that watched is where it was, hears its own events again, and counted nothing of the replay.
        Assert.Same(defeats, GameManager.OnEnemyDefeat);
        Assert.Equal(hash, StateHash.Of(session.Runtime));
        Assert.Equal(before, session.Summarize(0) with { WallSeconds = 0 });
        // Going on to the next level shows that the session still runs, beyond merely comparing
        // equal.
        session.Runtime.FindObjectOfType<ResultScreen>()!.Continue();
        session.Frame(GameSession.HeadlessFrameTime);
        Assert.Equal(before.Level + 1, session.Summarize(0).Level);
    }
}
