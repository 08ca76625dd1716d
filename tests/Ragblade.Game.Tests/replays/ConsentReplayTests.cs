using System.Numerics;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game.Replays;

namespace Ragblade.Game.Tests.replays;

/// <summary>A first run: the ads question answered by hand, then the level started and played by dragging, then watched again.</summary>
public class ConsentReplayTests
{
    [Theory]
    [InlineData("accept")]
    [InlineData("decline")]
    public void A_fresh_run_answered_by_hand_then_dragged_plays_back_exactly(string answer)
    {
        var store = new InMemorySettingsStore();
        using var session = new GameSession(store, new Log(), seed: 4);
        ReplayServices.Register(session.Runtime, store, "Ready");
        var runtime = session.Runtime;
        Frames(20);
        Assert.NotNull(runtime.Services.Get<LocalServices.LocalAdsService>()!.ConsentDialog);

        ScreenTaps.Tap(runtime, answer, () => Frames(1));
        Assert.Null(runtime.Services.Get<LocalServices.LocalAdsService>()!.ConsentDialog);
        Frames(10);
        ScreenTaps.Tap(runtime, "tap to start", () => Frames(1));
        Frames(5);

        // Press, drag across, hold a while, let go.
        var at = new Vector2(400f, 360f);
        runtime.PointerInput.Feed(true, at);
        Frames(1);
        for (var i = 0; i < 40; i++)
        {
            at += new Vector2(12f, -4f);
            runtime.PointerInput.Feed(true, at);
            Frames(1);
        }

        Frames(30);
        runtime.PointerInput.Feed(false, at);
        Frames(60);

        // Played back while the run is still open, as the window's "Replay" and the save key do.
        var recording = RecordingFile.Decode(session.Recorder!.Snapshot());
        var played = StateHash.Of(runtime);
        var liveAds = AdsManager.Instance;
        Assert.NotNull(liveAds);
        using (var replay = new ReplayPlayer(recording, new Log(), ReplayServices.Register))
        {
            Assert.True(replay.PlayToEnd(), $"diverged at frame {replay.DivergedAt} of {recording.FrameCount}");
            Assert.Equal(played, replay.Hash);
            Assert.Equal(
                answer == "accept" ? Engine.Services.ConsentStatus.Accepted : Engine.Services.ConsentStatus.Declined,
                replay.Runtime.Services.Get<LocalServices.LocalAdsService>()!.ConsentStatus);
        }

        // The run gets its own single instances back.
        Assert.Same(liveAds, AdsManager.Instance);

        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                session.Frame(GameSession.HeadlessFrameTime);
            }
        }
    }
}
