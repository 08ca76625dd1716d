/*
 * Plays levels without a window, turns what the session's recorder wrote into a Recording, and
 * replays it to show that the game reaches the same state hashes again. The first class lets the
 * autoplayer play; the second feeds keys, presses and focus changes through its StartedLevel
 * helper. Services are registered before the first frame, and the bytes are taken from the
 * recorder before the session is disposed. The decoded result goes to a ReplayPlayer, whose
 * PlayToEnd tells whether the recorded hashes matched and whose DivergedAt names the frame where
 * they did not.
 */
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Storage;
using Ragblade.Game.Replays;

namespace Ragblade.Game.Tests.replays;

public class RecordAndReplayTests
{
    /// <summary>
    /// Stops when the recorder closes its first recording or after the given count of frames,
    /// whichever comes first, so callers must not take for granted that the level ended. The same
    /// seed goes to the session and the autoplayer.
    /// </summary>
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

        // Last stays null until a recording is closed; if the frame limit came first, Snapshot
        // encodes the one still running. Either way the bytes are in hand before the session goes.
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
        // Only some frames have a hash, so a change shows no sooner than the next one: with hashes
        // at 59 and 119 the expected answer would be 119. A hash on frame 70 itself counts,
        // because that frame already runs with the new gravity.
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
                // Last holds on to the same array over many frames, and != on arrays compares
                // references, so a file is added only on the frame where a new one appears.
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
        // SkipWhile drops the levels before the first arena recording, so the match must be a
        // main-scene level begun by a level change after the arena, not one from the start of the
        // run.
        Assert.Contains(headers.SkipWhile(h => h.Scene != SceneNames.Arena), h => h.Scene == SceneNames.Main && h.Start == RecordingStart.LevelChange);

        // Back from the arena, the level the main scene builds as it starts is that recording's own:
        // no recording of the scene's first frame alone, under level 0.
        Assert.Contains(headers, h => h.Scene == SceneNames.Main && h.Start == RecordingStart.SceneChange && h.Level > 0 && h.LevelName.Length > 0);
        // The pattern "is var r" matches whatever Decode returns and only gives it a name. Arena
        // recordings pass unchecked; a main-scene one needs a level name and at least two frames.
        Assert.All(recordings, f => Assert.True(RecordingFile.Decode(f) is var r && (r.Header.Scene != SceneNames.Main || (r.Header.LevelName.Length > 0 && r.FrameCount > 1)), $"a main-scene recording of {RecordingFile.Decode(f).FrameCount} frames names no level"));
        foreach (var file in recordings)
        {
            var recording = RecordingFile.Decode(file);
            using var replay = new ReplayPlayer(recording, new Log(), ReplayServices.Register);
            Assert.True(replay.PlayToEnd(), $"level {recording.Header.Level} ({recording.Header.Start}) diverged at frame {replay.DivergedAt} of {recording.FrameCount}");
        }
    }
}

public class KeysRecordAndReplayTests
{
    [Fact]
    public void A_level_played_with_the_keys_and_paused_on_the_way_plays_back_exactly()
    {
        using var play = new StartedLevel(3);
        var runtime = play.Runtime;

        // Swing right and down, pause mid-swing and flip the sound in the menu, resume and swing left.
        play.Keys(InputEvent.KeyDown(KeyCode.Space), InputEvent.KeyDown(KeyCode.Right), InputEvent.KeyDown(KeyCode.S));
        Assert.True(runtime.PointerInput.IsHeld);
        play.Frames(25);
        play.Keys(InputEvent.KeyDown(KeyCode.Escape), InputEvent.KeyUp(KeyCode.Escape));
        Assert.True(runtime.Pause.IsPaused);
        var sound = Options.Instance!.IsMusicOn;
        play.Press(runtime.ScreenLayer.Layout().Last(i => i.Element.Name == "sound" && i.Element.Transform.Parent?.Parent?.SceneObject.Name == "PauseMenu"), framesAfter: 5);
        Assert.NotEqual(sound, Options.Instance!.IsMusicOn);
        // Space is still down from before the pause, so the swing can go on at once. Right and S
        // are let go in the same frame that P resumes, which leaves Left alone to steer.
        play.Keys(InputEvent.KeyDown(KeyCode.P), InputEvent.KeyUp(KeyCode.Right), InputEvent.KeyUp(KeyCode.S), InputEvent.KeyDown(KeyCode.Left));
        Assert.False(runtime.Pause.IsPaused);
        play.Frames(40);
        play.Keys(InputEvent.KeyUp(KeyCode.Space), InputEvent.KeyUp(KeyCode.Left));
        play.Frames(60);

        var recording = play.Recording();
        Assert.Contains(recording.Events, e => e.Kind == InputEventKind.KeyDown && e.Code == (int)KeyCode.Escape);
        Assert.Contains(recording.Events, e => e.Kind == InputEventKind.KeyDown && e.Code == (int)KeyCode.Space);
        play.AssertPlaysBack(recording);
    }

    [Fact]
    public void A_trip_away_from_the_window_mid_fight_and_its_return_advert_play_back_exactly()
    {
        using var play = new StartedLevel(5);
        var runtime = play.Runtime;
        var ads = runtime.Services.Get<LocalServices.LocalAdsService>()!;
        play.Keys(InputEvent.KeyDown(KeyCode.Space), InputEvent.KeyDown(KeyCode.Right));
        play.Frames(20);

        // Away, as the window reports it: the focus goes and the player's Esc pauses; then back.
        play.Keys(InputEvent.Focus(false), InputEvent.KeyDown(KeyCode.Escape), InputEvent.KeyUp(KeyCode.Escape));
        Assert.True(runtime.IsPaused);
        play.Frames(30);
        play.Keys(InputEvent.Focus(true));
        // Two pauses are at work: runtime.IsPaused ends when the focus returns and the advert
        // comes up, while the pause menu has its own flag, checked after the next Esc.
        Assert.False(runtime.IsPaused);
        Assert.Equal(Engine.Services.AdKind.Interstitial, ads.Card?.Kind);

        play.Keys(InputEvent.KeyDown(KeyCode.Escape), InputEvent.KeyUp(KeyCode.Escape));
        Assert.False(runtime.Pause.IsPaused);
        play.Keys(InputEvent.KeyUp(KeyCode.Space), InputEvent.KeyUp(KeyCode.Right));
        play.Frames(20);
        play.Press(runtime.ScreenLayer.Layout().Last(i => i.Element.Name == "closeAd" && i.Element.GetComponent<Engine.Ui.Button>() is not null), framesAfter: 1);
        Assert.Null(ads.Card);
        play.Keys(InputEvent.KeyDown(KeyCode.Space), InputEvent.KeyDown(KeyCode.Left));
        play.Frames(30);
        play.Keys(InputEvent.KeyUp(KeyCode.Space), InputEvent.KeyUp(KeyCode.Left));
        play.Frames(60);

        var recording = play.Recording();
        Assert.Contains(recording.Events, e => e.Kind == InputEventKind.Focus && e.Code == 1);
        play.AssertPlaysBack(recording);
    }

    [Fact]
    public void The_wall_clock_runs_on_through_a_pause_and_a_stall_and_a_replay_reads_the_same_times()
    {
        using var play = new StartedLevel(4);
        var runtime = play.Runtime;
        var wall = runtime.Services.Get<TimeProvider>()!;
        var before = wall.GetUtcNow();
        var gameBefore = runtime.Clock.Time;

        // An hour in the pause menu, then the machine asleep for half a minute mid-fight.
        play.Keys(InputEvent.KeyDown(KeyCode.Escape), InputEvent.KeyUp(KeyCode.Escape));
        Assert.True(runtime.Pause.IsPaused);
        play.Frames(6, 600f);
        play.Keys(InputEvent.KeyDown(KeyCode.P), InputEvent.KeyUp(KeyCode.P));
        Assert.False(runtime.Pause.IsPaused);
        play.Frames(1, 30f);
        play.Frames(10);

        // The quests' two hours run by this clock; the game itself took a stall's worth at most.
        var after = wall.GetUtcNow();
        // 3600 seconds paused (6 frames of 600), 30 stalled, and 12 ordinary frames of a sixtieth:
        // one for each of the two Keys calls and ten at the end. That gives 3630.2, compared to
        // three decimals.
        Assert.Equal(3630.0 + (12.0 / 60.0), (after - before).TotalSeconds, 3);
        // The ordinary frames come to about 0.2 seconds, so the 30-second frame must have moved
        // the game clock by only a fraction of a second, but by more than nothing.
        Assert.InRange(runtime.Clock.Time - gameBefore, 0.4, 0.6);

        var recording = play.Recording();
        // Hashed before the player is made, so that the live state is read while the live
        // session's own single instances are still in place.
        var played = StateHash.Of(runtime);
        using var replay = new ReplayPlayer(recording, new Log(), ReplayServices.Register);
        Assert.True(replay.PlayToEnd(), $"diverged at frame {replay.DivergedAt} of {recording.FrameCount}");
        Assert.Equal(played, replay.Hash);
        Assert.Equal(after, replay.Session.Time.GetUtcNow());
    }

    /// <summary>A first level with the ads question answered, started by a tap and ready for keys.</summary>
    private sealed class StartedLevel : IDisposable
    {
        private readonly GameSession _session;

        /// <summary>
        /// Consent is stored before the session exists and the services are registered before the
        /// first frame, so the ads question is not in the way when the start button is looked up.
        /// </summary>
        public StartedLevel(int seed)
        {
            var store = new InMemorySettingsStore();
            store.SetInt(LocalServices.LocalAdsService.ConsentKey, (int)Engine.Services.ConsentStatus.Accepted);
            _session = new GameSession(store, new Log(), seed);
            ReplayServices.Register(_session.Runtime, store, "Ready");
            Frames(30);
            var start = Runtime.ScreenLayer.Layout().Last(i => i.Element.Name == "tap to start" && i.Element.GetComponent<Engine.Ui.Button>() is { IsClickable: true });
            // Press and release are fed with no frame between them, unlike in Press, so both are
            // waiting when the first of the two frames below is played.
            Runtime.PointerInput.Feed(true, start.ToScreen(start.LocalRect.Center));
            Runtime.PointerInput.Feed(false, start.ToScreen(start.LocalRect.Center));
            Frames(2);
        }

        public Engine.Runtime Runtime => _session.Runtime;

        public void Frames(int count, float seconds = GameSession.HeadlessFrameTime)
        {
            for (var i = 0; i < count; i++)
            {
                _session.Frame(seconds);
            }
        }

        /// <summary>
        /// Queues the events in the order given and then plays one frame, so they share that frame.
        /// Keys that must fall in separate frames need separate calls.
        /// </summary>
        public void Keys(params InputEvent[] events)
        {
            foreach (var e in events)
            {
                Runtime.Input.Enqueue(e);
            }

            Frames(1);
        }

        /// <summary>Down one frame, up the next, then <paramref name="framesAfter"/> frames.</summary>
        public void Press(Engine.Ui.ScreenItem item, int framesAfter)
        {
            Runtime.PointerInput.Feed(true, item.ToScreen(item.LocalRect.Center));
            Frames(1);
            Runtime.PointerInput.Feed(false, item.ToScreen(item.LocalRect.Center));
            Frames(framesAfter);
        }

        public Recording Recording() => RecordingFile.Decode(_session.Recorder!.Snapshot());

        /// <summary>
        /// PlayToEnd checks the hashes stored in the recording; the second assertion compares with
        /// the live session as it stands now. No frame may therefore be played between Recording()
        /// and this call, or the live state would be ahead of the replay.
        /// </summary>
        public void AssertPlaysBack(Recording recording)
        {
            var played = StateHash.Of(Runtime);
            using var replay = new ReplayPlayer(recording, new Log(), ReplayServices.Register);
            Assert.True(replay.PlayToEnd(), $"diverged at frame {replay.DivergedAt} of {recording.FrameCount}");
            Assert.Equal(played, replay.Hash);
        }

        public void Dispose() => _session.Dispose();
    }
}
