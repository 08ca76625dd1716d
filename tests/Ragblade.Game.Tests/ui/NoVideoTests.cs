/*
 * Checks the controls that are paid for with a rewarded video, with and without one to show. Reach
 * plays the level scene up to the panel that holds the control, then the test presses it and looks
 * for the "no video" label or the advert. Both tests start at stored level 3, which the bonus
 * offer depends on.
 */
using Ragblade.Engine.Services;
using Ragblade.Game.LocalServices;

namespace Ragblade.Game.Tests.ui;

/// <summary>Controls paid for with a video say so when none can be shown, and their panel stays.</summary>
public class NoVideoTests
{
    /// <summary>Brings up the panel of the control: the bonus offer after level 3, the game over, the shop or the chests.</summary>
    private static void Reach(LevelSceneHarness h, string control)
    {
        if (control is "free coins" or "free crystals")
        {
            h.Press("shop");
            h.Frame(20);
            return;
        }

        if (control == "free keys")
        {
            h.Game.AddKey(3);
            h.WinLevel();
            // With videos ready, an interstitial opens over the result screen and has to be closed
            // first; without them there is no card.
            if (h.Ads?.Card is not null)
            {
                h.CloseInterstitial();
            }

            // The first refusal leaves the result screen, the second declines the bonus offer that
            // follows level 3. The three keys added before the win then bring up the chests.
            h.Press("no thanks");
            h.Press("no thanks");
            Assert.Contains("Reward chests", h.ShownPanels);
            return;
        }

        if (control == "start bonus")
        {
            h.WinLevel();
            if (h.Ads?.Card is not null)
            {
                h.CloseInterstitial();
            }

            h.Press("no thanks");
            Assert.Equal(["BonusLevel"], h.ShownPanels);
            return;
        }

        // Whatever is left, here "revive", needs a lost fight: ten times the full health in one
        // hit ends it.
        h.StartLevel();
        h.Game.player!.TakeDamage(h.Game.player._maxHealth * 10f);
        h.Frame();
        Assert.Equal(["GameOver"], h.ShownPanels);
    }

    [Theory]
    [InlineData("start bonus", "BonusLevel")]
    [InlineData("revive", "GameOver")]
    [InlineData("free coins", "Shop")]
    [InlineData("free crystals", "Shop")]
    [InlineData("free keys", "Reward chests")]
    public void Without_a_video_the_control_says_so_and_its_panel_stays(string control, string panel)
    {
        // None still registers an ads service, one without a video to offer, whereas a null would
        // leave the service out.
        using var h = new LevelSceneHarness(store => store.SetInt("currentLevel", 3), ads: AdsAvailability.None);
        Reach(h, control);
        // The label must be absent before the press, or finding it afterwards would prove nothing.
        var notice = h.Runtime.ScreenLayer.Layout().Where(i => i.Element.Name == "no video").Select(i => i.Element).ToArray();
        Assert.Empty(notice);

        h.Press(control);
        Assert.Contains(panel, h.ShownPanels);
        var shown = Assert.Single(h.Runtime.ScreenLayer.Layout(), i => i.Element.Name == "no video");
        Assert.Equal(NoVideoNotice.Text, ((Engine.Ui.TextLabel)shown.Graphic!).Text);
        // The control has to answer with the notice without the ads manager logging its not-ready
        // error.
        Assert.DoesNotContain(h.Log.Errors, e => e.Contains(AdsManager.RewardedNotReady, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("start bonus")]
    [InlineData("revive")]
    [InlineData("free coins")]
    [InlineData("free keys")]
    public void With_a_video_the_control_plays_it_and_says_nothing(string control)
    {
        using var h = new LevelSceneHarness(store => store.SetInt("currentLevel", 3), ads: AdsAvailability.Ready);
        Reach(h, control);
        h.Press(control);
        Assert.Equal(AdKind.Rewarded, h.Ads!.Card?.Kind);
        Assert.DoesNotContain(h.Runtime.ScreenLayer.Layout(), i => i.Element.Name == "no video");
    }
}
