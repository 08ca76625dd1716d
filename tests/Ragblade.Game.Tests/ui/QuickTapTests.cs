using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Ui;
using Ragblade.Game.LocalServices;
using Ragblade.Game.Replays;

namespace Ragblade.Game.Tests.ui;

/// <summary>A click or touchpad tap quicker than a frame: the press and the release arrive before the same frame.</summary>
public class QuickTapTests
{
    private static void TapInsideOneFrame(GameSession session, string control)
    {
        var runtime = session.Runtime;
        // Other elements may share the name, so only one with a Button counts, and the last in
        // layout order is taken.
        var item = runtime.ScreenLayer.Layout().Last(i => i.Element.Name == control && i.Element.GetComponent<Button>() is not null);
        var at = item.ToScreen(item.LocalRect.Center);
        runtime.PointerInput.Feed(true, at);
        runtime.PointerInput.Feed(false, at);
        session.Frame(GameSession.HeadlessFrameTime);
    }

    [Fact]
    public void Accept_and_tap_to_start_answer_a_tap_that_begins_and_ends_between_two_frames()
    {
        var store = new InMemorySettingsStore();
        using var session = new GameSession(store, new Log(), seed: 1);
        ReplayServices.RegisterAds(session.Runtime, store, AdsAvailability.Ready);
        var ads = session.Runtime.Services.Get<LocalAdsService>()!;
        // The consent dialog is expected to be open once these two frames have run.
        session.Frame(GameSession.HeadlessFrameTime);
        session.Frame(GameSession.HeadlessFrameTime);
        Assert.NotNull(ads.ConsentDialog);

        TapInsideOneFrame(session, "accept");
        Assert.Null(ads.ConsentDialog);

        Assert.Null(session.Runtime.FindObjectOfType<Tutorial>());
        TapInsideOneFrame(session, "tap to start");
        Assert.NotNull(session.Runtime.FindObjectOfType<Tutorial>());

        // The hand's first press, also inside one frame, starts the fight: limp, then swinging again.
        var player = session.Runtime.FindObjectOfType<Player>()!;
        var states = new List<Player.PlayerState>();
        Player.onStatusChanging += states.Add;
        try
        {
            session.Runtime.PointerInput.Feed(true, new(300f, 300f));
            session.Runtime.PointerInput.Feed(false, new(300f, 300f));
            session.Frame(GameSession.HeadlessFrameTime);
        }
        finally
        {
            // The event is static, so the handler is removed even if the frame throws; otherwise
            // later fights would keep adding to this list.
            Player.onStatusChanging -= states.Add;
        }

        Assert.True(player.GetComponent<PlayerControl>()!.IsGameStarted);
        // Distinct keeps the order of first appearance, so repeated reports of a state are allowed
        // but swing before fly is not.
        Assert.Equal([Player.PlayerState.fly, Player.PlayerState.swing], states.Distinct());
    }

    [Fact]
    public void A_hand_shown_again_waits_for_a_press_that_begins_while_it_is_shown()
    {
        var store = new InMemorySettingsStore();
        using var session = new GameSession(store, new Log(), seed: 1);
        ReplayServices.RegisterAds(session.Runtime, store, AdsAvailability.Ready);
        session.Frame(GameSession.HeadlessFrameTime);
        session.Frame(GameSession.HeadlessFrameTime);
        TapInsideOneFrame(session, "accept");
        var game = session.Runtime.FindObjectOfType<GameManager>()!;
        PlayerControl Control() => session.Runtime.FindObjectOfType<Player>()!.GetComponent<PlayerControl>()!;

        // The hand has been shown and used once; giving up the level brings the main screen back.
        TapInsideOneFrame(session, "tap to start");
        session.Runtime.PointerInput.Feed(true, new(300f, 300f));
        session.Runtime.PointerInput.Feed(false, new(300f, 300f));
        session.Frame(GameSession.HeadlessFrameTime);
        Assert.True(Control().IsGameStarted);
        game.ReloadLevel();
        session.Frame(GameSession.HeadlessFrameTime);
        session.Frame(GameSession.HeadlessFrameTime);

        // A tap quicker than a frame on the start shows the hand; its press came before the hand.
        TapInsideOneFrame(session, "tap to start");
        Assert.NotNull(session.Runtime.FindObjectOfType<Tutorial>());
        Assert.False(Control().IsGameStarted);
        session.Frame(GameSession.HeadlessFrameTime);
        Assert.False(Control().IsGameStarted);

        // The hand's own press starts the fight.
        session.Runtime.PointerInput.Feed(true, new(300f, 300f));
        session.Frame(GameSession.HeadlessFrameTime);
        Assert.Null(session.Runtime.FindObjectOfType<Tutorial>());
        Assert.True(Control().IsGameStarted);
    }
}
