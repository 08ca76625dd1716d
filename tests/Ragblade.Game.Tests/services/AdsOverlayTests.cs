/*
 * Drives the advert overlay through a real runtime and a local ads service, clicking its buttons
 * by feeding pointer input at the place where they are laid out. xUnit builds a new instance for
 * each test case, so the store, runtime, service and overlay are fresh each time. Tests put the
 * service into a state, run at least one frame so that the overlay can follow it, and then read
 * the panels and texts. Adverts are shown only after consent has been given and the manager
 * initialized.
 */
using Ragblade.Engine;
using Ragblade.Engine.Services;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Ui;
using Ragblade.Game.LocalServices;
using Ragblade.Game.Scenes;

namespace Ragblade.Game.Tests.services;

public sealed class AdsOverlayTests : IDisposable
{
    private readonly InMemorySettingsStore _store = new();
    private readonly Runtime _runtime;
    private readonly LocalAdsService _ads;
    private readonly AdsOverlay _overlay;

    /// <summary>
    /// The service is attached to the runtime before the overlay is built on both, and one frame
    /// runs so that tests start from a settled overlay. The reward time of one second equals sixty
    /// of the frames used here, which the frame counts in the tests rely on.
    /// </summary>
    public AdsOverlayTests()
    {
        _runtime = new Runtime(_store, seed: 1);
        _ads = new LocalAdsService(_store, AdsAvailability.Ready, rewardedSeconds: 1f);
        _ads.AttachTo(_runtime);
        _overlay = AdsOverlayBuild.Build(_runtime, _ads);
        _runtime.Frame(1f / 60f);
    }

    /// <summary>
    /// The runtime is shut down first, so that its objects can let go of their event handlers
    /// before the check for leftovers. A leak therefore fails the test that caused it.
    /// </summary>
    public void Dispose()
    {
        _runtime.Shutdown();
        EventHygiene.AssertClean();
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _runtime.Frame(1f / 60f);
        }
    }

    /// <summary>Presses and releases where the named control is drawn, as a player's click.</summary>
    private void Click(string control)
    {
        // Other elements may share the name, so only those with a Button count, and the last one
        // in layout order is taken. Last throws when no such button is laid out, which fails the
        // test at the click.
        var item = _runtime.ScreenLayer.Layout().Last(i => i.Element.Name == control && i.Element.GetComponent<Button>() is not null);
        var at = item.ToScreen(item.LocalRect.Center);
        // Press and release each get a frame of their own, so a click costs two frames of game
        // time. The assertion between them makes sure that the screen took the press.
        _runtime.PointerInput.Feed(true, at);
        Frames(1);
        Assert.True(_runtime.PointerInput.PressTakenByScreen);
        _runtime.PointerInput.Feed(false, at);
        Frames(1);
    }

    [Fact]
    public void The_consent_question_is_answered_by_clicking_and_the_answer_is_kept()
    {
        Assert.False(_overlay.consentPanel.ActiveSelf);
        var answered = false;
        _ads.PresentConsent(() => answered = true);
        Frames(1);
        Assert.True(_overlay.consentPanel.ActiveSelf);

        Click("accept");

        Assert.True(answered);
        Assert.Equal(ConsentStatus.Accepted, _ads.ConsentStatus);
        Assert.False(_overlay.consentPanel.ActiveSelf);
    }

    // The window pauses the game when the player leaves it, also during the first run's question;
    // an answer given in the pause left the question on screen until the game went on.
    [Theory]
    [InlineData("accept", ConsentStatus.Accepted)]
    [InlineData("decline", ConsentStatus.Declined)]
    public void The_consent_question_answered_during_the_pause_goes_at_once(string control, ConsentStatus status)
    {
        _ads.PresentConsent(() => { });
        Frames(1);
        // The pause comes after the frame that brought up the question, so the click has to work
        // and hide the panel while the game stands still.
        _runtime.Pause.Pause();

        Click(control);

        Assert.True(_runtime.Pause.IsPaused);
        Assert.Equal(status, _ads.ConsentStatus);
        Assert.False(_overlay.consentPanel.ActiveSelf);
    }

    [Fact]
    public void A_rewarded_card_counts_down_pays_and_then_closes_on_click()
    {
        _ads.PresentConsent(() => { });
        // Consent is given through the dialog object here, without a click, because the question
        // itself is not under test.
        _ads.ConsentDialog!.Accept();
        var manager = _ads.CreateManager(0);
        manager.Initialize();
        var paid = 0;
        manager.RewardedCompleted += () => paid++;
        manager.Show(AdKind.Rewarded);
        Frames(1);

        Assert.True(_overlay.cardPanel.ActiveSelf);
        Assert.Equal("REWARDED VIDEO", _overlay.cardTitle.Text);
        Assert.True(_overlay.countdownTrack.ActiveSelf);
        Assert.Equal("Reward in 1", _overlay.countdown.Text);
        Assert.Equal("SKIP", _overlay.closeCaption.Text);

        // With the frame above this makes 71 frames, about 1.18 s, which is past the one-second
        // reward time. A count of exactly one also shows that the frames after it do not pay
        // again.
        Frames(70);
        Assert.Equal(1, paid);
        Assert.Equal("Reward earned!", _overlay.countdown.Text);
        Assert.Equal("CLOSE", _overlay.closeCaption.Text);
        Assert.Equal(1f, _overlay.countdownBar.FillAmount, 3);

        Click("closeAd");
        Assert.Null(_ads.Card);
        Assert.False(_overlay.cardPanel.ActiveSelf);
    }

    [Fact]
    public void An_interstitial_shows_no_countdown_nor_its_empty_track()
    {
        _ads.PresentConsent(() => { });
        _ads.ConsentDialog!.Accept();
        var manager = _ads.CreateManager(0);
        manager.Initialize();
        manager.Show(AdKind.Interstitial);
        Frames(1);

        Assert.True(_overlay.cardPanel.ActiveSelf);
        Assert.Equal("ADVERTISEMENT", _overlay.cardTitle.Text);
        // The track is a separate object from the bar and the text, so it is checked on its own;
        // left active, it would show as an empty bar.
        Assert.False(_overlay.countdown.SceneObject.ActiveSelf);
        Assert.False(_overlay.countdownBar.SceneObject.ActiveSelf);
        Assert.False(_overlay.countdownTrack.ActiveSelf);
        Assert.Equal("CLOSE", _overlay.closeCaption.Text);
    }

    [Fact]
    public void A_rewarded_card_skipped_early_pays_nothing_and_the_banner_waits_behind_cards()
    {
        _ads.PresentConsent(() => { });
        _ads.ConsentDialog!.Accept();
        var manager = _ads.CreateManager(0);
        manager.Initialize();
        manager.GetBannerView(BannerSize.AdaptiveFullWidth).Visible = true;
        Frames(1);
        Assert.True(_overlay.banner.ActiveSelf);

        var paid = 0;
        manager.RewardedCompleted += () => paid++;
        manager.Show(AdKind.Rewarded);
        // Twenty frames are a third of a second, and the click adds two more, so the card is
        // closed well before the reward is due.
        Frames(20);
        Assert.False(_overlay.banner.ActiveSelf);
        Click("closeAd");
        // Another 1.33 s carries the clock past the moment when the reward would have been paid,
        // so a countdown that outlived its card would show up in paid.
        Frames(80);

        Assert.Equal(0, paid);
        Assert.True(_overlay.banner.ActiveSelf);
    }
}
