/*
 * Drives AdsManager against the local ads service through a ServiceHarness, whose Wait lets the
 * run's time pass. Consent comes first: until it is answered, the manager ignores requests. After
 * that the tests follow rewarded videos, interstitials and the banner, checking which callback
 * runs, what is on screen and which error lines are logged. Answers are kept in the settings
 * store, so two harnesses sharing a store act as two runs of the app.
 */
using Ragblade.Engine.Services;
using Ragblade.Engine.Storage;
using Ragblade.Game.LocalServices;

namespace Ragblade.Game.Tests.services;

public class AdsManagerTests
{
    /// <summary>
    /// Length in seconds of a rewarded video's countdown as these tests expect it; they wait a
    /// little less or more to land on either side of its end.
    /// </summary>
    private const float Rewarded = 3f;

    /// <summary>A run whose consent was answered on an earlier run, so the wrapper starts initialised.</summary>
    private static ServiceHarness Consented(AdsAvailability ads = AdsAvailability.Ready)
    {
        var store = new InMemorySettingsStore();
        // The answer must be in the store before the harness is created, as it is the harness that
        // starts the services.
        store.SetInt(LocalAdsService.ConsentKey, (int)ConsentStatus.Accepted);
        return new ServiceHarness(store, ads);
    }

    [Fact]
    public void Before_consent_nothing_is_shown_nothing_is_called_and_nothing_is_logged()
    {
        using var h = new ServiceHarness();
        var calls = new List<string>();

        Assert.NotNull(h.Ads.ConsentDialog);
        h.AdsManager.ShowRewarded(() => calls.Add("paid"), () => calls.Add("not paid"));
        h.AdsManager.ShowInterstitial();
        h.AdsManager.ShowBanner(BannerSize.AdaptiveFullWidth);
        // Waits past a full countdown, so a callback that merely came late would be noticed too.
        h.Wait(Rewarded + 1f);

        Assert.False(h.AdsManager.isInited);
        Assert.Empty(calls);
        Assert.Null(h.Ads.Card);
        Assert.Null(h.Ads.VisibleBanner);
        Assert.Empty(h.Log.Lines);
    }

    [Theory]
    [InlineData(true, ConsentStatus.Accepted)]
    [InlineData(false, ConsentStatus.Declined)]
    public void Answering_consent_starts_the_ads_and_the_answer_is_kept_for_the_next_run(bool accept, ConsentStatus status)
    {
        var store = new InMemorySettingsStore();
        // The first run is disposed before the second starts, leaving the store as the only thing
        // they share.
        using (var first = new ServiceHarness(store))
        {
            if (accept)
            {
                first.Ads.ConsentDialog!.Accept();
            }
            else
            {
                first.Ads.ConsentDialog!.Decline();
            }

            // Declining also initialises the ads; the answer only changes SaleOptIn and the stored
            // status.
            Assert.True(first.AdsManager.isInited);
            Assert.Null(first.Ads.ConsentDialog);
            Assert.Equal(accept, first.Ads.SaleOptIn);
            Assert.True(first.Ads.ShowAdsOnAppReturn);
            Assert.Same(first.AdsManager.bannerView, first.Ads.VisibleBanner);
        }

        using var second = new ServiceHarness(store);
        Assert.Equal(status, second.Ads.ConsentStatus);
        Assert.Null(second.Ads.ConsentDialog);
        Assert.True(second.AdsManager.isInited);
    }

    [Fact]
    public void A_rewarded_video_pays_when_its_countdown_runs_out_and_not_when_closed_early()
    {
        using var h = Consented();
        var paid = 0;

        h.AdsManager.ShowRewarded(() => paid++, null);
        // Stops at 2.5 of 3 seconds, so about half a second is left. The range below is wider to
        // allow for frame steps.
        h.Wait(Rewarded - 0.5f);
        var card = h.Ads.Card!;
        Assert.Equal(AdKind.Rewarded, card.Kind);
        Assert.InRange(card.SecondsLeft, 0.01f, 1f);
        card.Close();
        // Waits out the full countdown again to show that a closed card does not go on counting
        // and pay later.
        h.Wait(Rewarded);
        Assert.Equal(0, paid);
        Assert.Null(h.Ads.Card);

        h.AdsManager.ShowRewarded(() => paid++, null);
        h.Wait(Rewarded + 0.1f);
        Assert.Equal(1, paid);
        // The reward is paid when the countdown ends, with the card still up; closing it
        // afterwards must not pay again.
        Assert.True(h.Ads.Card!.RewardEarned);
        h.Ads.Card.Close();
        Assert.Equal(1, paid);
        Assert.Equal(0, h.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void A_second_rewarded_request_replaces_the_callbacks_of_the_first()
    {
        using var h = Consented();
        var calls = new List<string>();

        h.AdsManager.ShowRewarded(() => calls.Add("first paid"), () => calls.Add("first not paid"));
        // Closing early calls neither callback, which is why the list below holds nothing from the
        // first pair.
        h.Ads.Card!.Close();
        h.AdsManager.ShowRewarded(() => calls.Add("second paid"), () => calls.Add("second not paid"));
        h.Wait(Rewarded + 0.1f);

        Assert.Equal(["second paid"], calls);

        // A rewarded ad that cannot go up after all reaches the pair stored last.
        h.AdsManager.ShowRewarded(() => calls.Add("third paid"), () => calls.Add("third not paid"));
        Assert.Equal(["second paid", "third not paid"], calls);
        Assert.Equal([AdsManager.RewardedError + LocalAdsManager.AnotherAdOnScreen], h.Log.Errors);
    }

    // A service that cannot take its video off the screen may still report it complete later:
    // the abandoned pair is gone by then. An interstitial on screen is not the video and stays.
    [Fact]
    public void An_abandoned_rewarded_video_closes_unpaid_and_a_late_completion_reaches_no_one()
    {
        using var h = Consented();
        var calls = new List<string>();

        h.AdsManager.ShowRewarded(() => calls.Add("paid"), () => calls.Add("not paid"));
        h.Wait(Rewarded - 0.5f);
        h.AdsManager.AbandonRewarded();
        Assert.Null(h.Ads.Card);
        // Calls the completion handlers directly, as a late service would; with the pair cleared,
        // neither may reach a callback.
        h.AdsManager.RewardedSuccessful();
        h.AdsManager.RewardedUnsuccessful(" late");
        h.Wait(Rewarded);
        Assert.Empty(calls);

        h.AdsManager.ShowInterstitial();
        h.AdsManager.AbandonRewarded();
        Assert.Equal(AdKind.Interstitial, h.Ads.Card?.Kind);
    }

    [Fact]
    public void With_no_ad_ready_the_failure_callback_runs_before_the_error_line()
    {
        using var h = Consented(AdsAvailability.None);
        var errorsWhenCalled = new List<int>();

        // Records how many errors were logged at the moment of the callback: 0 means that the
        // callback ran before the error line was written.
        h.AdsManager.ShowRewarded(() => Assert.Fail("nothing to watch"), () => errorsWhenCalled.Add(h.Log.Errors.Count()));
        // A null failure callback is allowed, and the error line is logged all the same.
        h.AdsManager.ShowRewarded(() => Assert.Fail("nothing to watch"), null);

        Assert.Equal([0], errorsWhenCalled);
        Assert.Equal([AdsManager.RewardedNotReady, AdsManager.RewardedNotReady], h.Log.Errors);
        Assert.Equal("Rewarded Video Ad are not ready. Please try again later.", AdsManager.RewardedNotReady);
        Assert.Null(h.Ads.Card);
    }

    [Theory]
    [InlineData(AdsAvailability.Ready, "")]
    [InlineData(AdsAvailability.None, "Interstitial Ad are not ready. Please try again later.")]
    public void Every_interstitial_request_shows_the_banner_first(AdsAvailability ads, string error)
    {
        using var h = Consented(ads);
        // Hides the banner that starting the ads put up, so the later check proves that the
        // request itself showed it again.
        h.AdsManager.HideBanner();
        Assert.Null(h.Ads.VisibleBanner);

        h.AdsManager.ShowInterstitial();

        Assert.NotNull(h.Ads.VisibleBanner);
        // The banner appears in both cases; only the interstitial depends on an ad being ready.
        Assert.Equal(error == "" ? [] : [error], h.Log.Errors);
        Assert.Equal(ads == AdsAvailability.Ready, h.Ads.Card is { Kind: AdKind.Interstitial });
        h.Ads.Card?.Close();
        Assert.False(h.Ads.BlocksInput);
    }

    [Fact]
    public void Coming_back_to_the_app_shows_an_interstitial_once_the_switch_is_on()
    {
        using var h = Consented();

        h.Runtime.SetPaused(true);
        Assert.Null(h.Ads.Card);
        // The ad belongs to the return, not to the leaving: pausing shows nothing, resuming does.
        h.Runtime.SetPaused(false);
        Assert.Equal(AdKind.Interstitial, h.Ads.Card!.Kind);

        h.Ads.Card.Close();
        // With the switch off, the same pause and resume must show nothing.
        h.AdsManager.SetAppReturnState(false);
        h.Runtime.SetPaused(true);
        h.Runtime.SetPaused(false);
        Assert.Null(h.Ads.Card);
    }

    [Fact]
    public void The_autoplayer_accepts_consent_closes_interstitials_and_sits_through_rewarded_videos()
    {
        using var h = new ServiceHarness();
        var paid = 0;

        // Tap returns false even though it accepts the consent dialog here; it returns true below
        // while a rewarded video is still counting down.
        Assert.False(AdsAutoplay.Tap(h.Ads));
        Assert.True(h.AdsManager.isInited);

        h.AdsManager.ShowRewarded(() => paid++, null);
        Assert.True(AdsAutoplay.Tap(h.Ads));
        h.Wait(Rewarded + 0.1f);
        // With the reward earned there is nothing left to sit through, so Tap returns false again.
        Assert.False(AdsAutoplay.Tap(h.Ads));
        Assert.Equal(1, paid);

        h.AdsManager.ShowInterstitial();
        // An interstitial pays nothing, so Tap closes it at once instead of waiting.
        Assert.False(AdsAutoplay.Tap(h.Ads));
        Assert.Null(h.Ads.Card);
    }
}
