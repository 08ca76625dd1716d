/*
 * Plays a level headlessly with the built-in player, takes a snapshot of the session's recording
 * and runs it through a ReplayWatch until that is over. The recorded frame numbers, decoded from
 * the same snapshot, give the expected count of shown frames. One test checks the slowed last kill
 * and that the watching session is left untouched, with effects off and on. The other checks that
 * idle time around the fight is hurried through while the fight is not. The session stays alive
 * during the watch, so both runs exist side by side and share static events such as
 * GameManager.OnEnemyDefeat.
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
        while (ui.OpenPanel != UIManager.LevelCompletePanel)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }

        var before = session.Summarize(0);
        var hash = StateHash.Of(session.Runtime);
        // The handler list is static, so a replay in the same process would reach the session's
        // listeners. Keeping the reference lets the test see it replaced while the watch lives and
        // put back once the watch is disposed.
        var defeats = GameManager.OnEnemyDefeat;
        var snapshot = session.Recorder!.Snapshot();
        var recording = RecordingFile.Decode(snapshot);
        // Without a recorded kill the slow window further down would have no real centre, and the
        // frame count would prove nothing.
        Assert.True(recording.LastKillFrame > 0);

        var shown = 0;
        var skipped = 0;
        var finisherSeen = false;
        var framed = false;
        using (var watch = new ReplayWatch(snapshot, new Log(), effects))
        {
            Assert.NotSame(defeats, GameManager.OnEnemyDefeat);
            Assert.Equal(effects, watch.Effects is not null);
            while (!watch.Over)
            {
                watch.Advance(GameSession.HeadlessFrameTime);
                shown++;
                // A beat and a camera offset last only for some frames, so each is latched with
                // |=. With effects off, Effects is null, the comparison yields false and the latch
                // stays down.
                finisherSeen |= watch.Effects?.CurrentBeat?.Kind == BeatKind.Finisher;
                framed |= Engine.Rendering.Camera.FindMain(watch.Player.Runtime) is { } camera && camera.DrawnOffset != System.Numerics.Vector3.Zero;
            }

            // Read before the using block ends, because the expected length is worked out after
            // the watch is disposed.
            skipped = watch.Skipped;

            // The effects draw the replay as it was played, and change nothing of what plays.
            Assert.True(watch.Player.Matches, $"diverged at {watch.Player.DivergedAt}");
            Assert.Equal(effects, finisherSeen);
            Assert.Equal(effects, framed);
            Assert.Equal(UIManager.LevelCompletePanel, watch.Player.Runtime.FindObjectOfType<UIManager>()!.OpenPanel);
        }

        // Counting over the real frame range clips the slow window where it runs past the end of
        // the recording, so a kill near the last frame expects fewer slowed frames.
        var slowFrames = Enumerable.Range(0, recording.FrameCount)
            .Count(f => f >= recording.LastKillFrame - ReplayWatch.SlowBefore && f <= recording.LastKillFrame + ReplayWatch.SlowAfter);
        // A slowed frame is shown SlowFactor times, once already in FrameCount, hence the minus
        // one. With a factor of 4, ten slowed frames would add 30. Skipped frames are taken off
        // and the final hold is added.
        var expected = recording.FrameCount - skipped + ((ReplayWatch.SlowFactor - 1) * slowFrames) + ReplayWatch.HoldFrames;
        Assert.InRange(shown, expected - ReplayWatch.SlowFactor, expected + ReplayWatch.SlowFactor);

        // The run that watched is where it was, hears its own events again, and counted nothing of the replay.
        Assert.Same(defeats, GameManager.OnEnemyDefeat);
        Assert.Equal(hash, StateHash.Of(session.Runtime));
        Assert.Equal(before, session.Summarize(0) with { WallSeconds = 0 });
        // Moving on to the next level shows that the session is still playable after the watch,
        // beyond having an equal state hash.
        session.Runtime.FindObjectOfType<ResultScreen>()!.Continue();
        session.Frame(GameSession.HeadlessFrameTime);
        Assert.Equal(before.Level + 1, session.Summarize(0).Level);
    }

    [Fact]
    public void A_long_look_round_the_menus_before_the_level_and_at_the_result_after_it_passes_quickly_and_the_fight_does_not()
    {
        var store = new InMemorySettingsStore();
        using var session = new GameSession(store, new Log(), seed: 3);
        ReplayServices.Register(session.Runtime, store, "Ready");
        var ui = session.Runtime.FindObjectOfType<UIManager>()!;
        var game = session.Runtime.FindObjectOfType<GameManager>()!;

        // A minute on the main screen before the tap to start; the built-in player then plays.
        const int before = 3600;
        const int after = 1800;
        Frames(before);
        session.StartAutoplay(3);
        var handAt = -1;
        var frames = before;
        while (ui.OpenPanel != UIManager.LevelCompletePanel)
        {
            session.Frame(GameSession.HeadlessFrameTime);
            frames++;
            // Keeps only the first frame at which the tutorial object is active. The count starts
            // at the 3600 waiting frames, so handAt is comparable with frame numbers in the
            // recording.
            if (handAt < 0 && game.tutorial!.SceneObject.ActiveSelf)
            {
                handAt = frames;
            }
        }

        // Half a minute more on the result, an advert left open.
        session.StopAutoplay();
        Frames(after);
        var recording = RecordingFile.Decode(session.Recorder!.Snapshot());
        Assert.Equal(frames + after, recording.FrameCount);

        var shown = 0;
        var rushed = 0;
        using (var watch = new ReplayWatch(session.Recorder.Snapshot(), new Log()))
        {
            while (!watch.Over)
            {
                var at = watch.Player.Frame;
                watch.Advance(GameSession.HeadlessFrameTime);
                shown++;
                // The position is taken before the advance, so the difference is how many recorded
                // frames this shown frame consumed. More than one inside the fight means that
                // something was left out; a slowed frame may consume none and is not counted.
                if (at >= handAt && at <= recording.LastKillFrame && watch.Player.Frame - at > 1)
                {
                    rushed++;
                }
            }

            Assert.True(watch.Player.Matches, $"diverged at {watch.Player.DivergedAt}");
        }

        // From the hand to the last kill every recorded frame is shown; the waits around it pass
        // at thirty frames a shown frame, but for the moment the result takes to come in.
        Assert.InRange(handAt, before, before + 600);
        Assert.Equal(0, rushed);
        // At thirty frames a shown frame, 3600 + 1800 waiting frames come to 180 shown ones,
        // before the frames for the end and the hold.
        var waits = ((handAt + after) / ReplayWatch.WaitingPace) + ReplayWatch.AfterEnd + ReplayWatch.HoldFrames;
        var fight = recording.LastKillFrame - handAt + ((ReplayWatch.SlowFactor - 1) * (ReplayWatch.SlowBefore + ReplayWatch.SlowAfter + 1));
        // The fight alone is the lower bound, since none of it may be hurried. The 300 on top
        // leaves room for the result panel coming in at normal speed.
        Assert.InRange(shown, fight, fight + waits + 300);
        Assert.True(shown < recording.FrameCount / 4, $"{shown} frames shown of {recording.FrameCount}");

        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                session.Frame(GameSession.HeadlessFrameTime);
            }
        }
    }
}
