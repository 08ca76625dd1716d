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

    // Seed 6 passes through a bonus level begun from a paid video (its card still on screen),
    // levels begun in slow motion, result screens shown again after their first time, and an
    // arena match and back, whose level is built as its scene starts.
    [Theory]
    [InlineData(6)]
    public void Every_level_of_a_long_run_plays_back_to_its_hash_whatever_came_before_it(int seed)
    {
        var store = new InMemorySettingsStore();
        var recordings = new List<byte[]>();
        using (var session = new GameSession(store, new Log(), seed))
        {
            ReplayServices.Register(session.Runtime, store, "Ready");
            session.StartAutoplay(seed);
            for (var i = 0; i < 6400; i++)
            {
                session.Frame(GameSession.HeadlessFrameTime);
                if (session.Recorder!.Last is { } file && (recordings.Count == 0 || recordings[^1] != file))
                {
                    recordings.Add(file);
                }
            }
        }

        Assert.True(recordings.Count >= 5, $"{recordings.Count} levels");
        var headers = recordings.Select(f => RecordingFile.Decode(f).Header).ToList();
        Assert.Contains(headers, h => h.Bonus && h.Ad is not null);
        Assert.Contains(headers, h => h.SlowMotionUntil is not null);
        Assert.Contains(headers, h => h.Scene == SceneNames.Arena && h.Start == RecordingStart.SceneChange);
        Assert.Contains(headers.SkipWhile(h => h.Scene != SceneNames.Arena), h => h.Scene == SceneNames.Main && h.Start == RecordingStart.LevelChange);
        foreach (var file in recordings)
        {
            var recording = RecordingFile.Decode(file);
            using var replay = new ReplayPlayer(recording, new Log(), ReplayServices.Register);
            Assert.True(replay.PlayToEnd(), $"level {recording.Header.Level} ({recording.Header.Start}) diverged at frame {replay.DivergedAt} of {recording.FrameCount}");
        }
    }
}
