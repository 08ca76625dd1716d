using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game.Replays;

namespace Ragblade.Game.Tests.replays;

public class RecordAndReplayTests
{
    private static Recording PlayOneLevel(int seed, int frames)
    {
        var store = new InMemorySettingsStore();
        var session = new GameSession(store, new Log(), seed);
        ReplayServices.Register(session.Runtime, store, "Ready");
        session.StartAutoplay(seed);
        for (var i = 0; i < frames && session.Recorder!.Last is null; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }

        var file = session.Recorder!.Last ?? session.Recorder.Snapshot();
        session.Dispose();
        return RecordingFile.Decode(file);
    }

    [Fact]
    public void A_recorded_level_plays_back_to_the_hash_it_was_recorded_with()
    {
        var recording = PlayOneLevel(seed: 2, frames: 3000);
        Assert.True(recording.FrameCount > 120, $"{recording.FrameCount} frames");
        Assert.NotEmpty(recording.Hashes);
        Assert.Contains(recording.Events, e => e.Kind == Engine.Input.InputEventKind.PointerDown);

        using var replay = new ReplayPlayer(recording, new Log(), ReplayServices.Register);
        Assert.True(replay.PlayToEnd(), $"diverged at frame {replay.DivergedAt}");
        Assert.Equal(recording.FinalHash, replay.Hash);
    }

    [Fact]
    public void A_rule_changed_after_a_frame_is_caught_at_the_first_hash_that_follows_it()
    {
        var recording = PlayOneLevel(seed: 2, frames: 3000);
        using var replay = new ReplayPlayer(recording, new Log(), ReplayServices.Register);
        while (replay.Frame < 70)
        {
            replay.Step();
        }

        // Heavier gravity from frame 70 on: the replay must name the first hashed frame after it.
        replay.Runtime.Physics.Gravity *= 1.5f;
        Assert.False(replay.PlayToEnd());
        Assert.Equal(recording.Hashes.Keys.Where(f => f >= 70).Min(), replay.DivergedAt);
    }
}
