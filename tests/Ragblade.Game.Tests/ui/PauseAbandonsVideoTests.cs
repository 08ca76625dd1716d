using Ragblade.Engine.Services;
using Ragblade.Game.LocalServices;

namespace Ragblade.Game.Tests.ui;

// A rewarded video can be paused over, and the pause's restart and main screen leave the level
// under it. Its reward used to come when the countdown ran out anyway: coins paid on a screen
// long gone, the bonus level loaded over the level restarted, the revive reloading the level again.
public class PauseAbandonsVideoTests
{
    [Theory]
    [InlineData("revive", "restart")]
    [InlineData("revive", "main screen")]
    [InlineData("multiplier", "restart")]
    [InlineData("multiplier", "main screen")]
    [InlineData("bonus offer", "restart")]
    [InlineData("bonus offer", "main screen")]
    [InlineData("free coins", "restart")]
    [InlineData("free coins", "main screen")]
    [InlineData("free crystals", "restart")]
    [InlineData("free crystals", "main screen")]
    [InlineData("free keys", "restart")]
    [InlineData("free keys", "main screen")]
    public void Leaving_the_level_through_the_pause_abandons_the_video_and_its_reward(string place, string control)
    {
        using var h = new LevelSceneHarness(ads: AdsAvailability.Ready);
        var currency = StartVideo(h, place);
        h.Frame(20);
        Assert.Equal(AdKind.Rewarded, h.Ads!.Card?.Kind);

        h.Runtime.Pause.Pause();
        PausePresses.Press(h.Runtime, control);
        h.Frame();

        var left = h.Ads.Card;
        var level = h.Loader.CurrentLevelInstance;
        var name = h.LevelName;

        // Long past the video's end, nothing of it acts on the screens that followed.
        h.Frame(120);
        Assert.Equal(currency, h.Game.GetCurrency());
        Assert.Same(level, h.Loader.CurrentLevelInstance);
        Assert.Equal(name, h.LevelName);
        Assert.NotEqual("Bonus level", name);
        Assert.Equal([control == "restart" ? "Tutorial" : "MainScreen"], h.ShownPanels);
        Assert.False(h.Ui._rewardScreen!.GetComponent<RewardScreen>()!._isFreeKeysUsed);
        Assert.Empty(h.Log.Errors);

        // It closed on the way out, not at its end.
        Assert.Null(left);
    }

    // What follows an abandoned video is as after one closed early: the next one pays for itself only.
    [Fact]
    public void After_an_abandoned_video_the_next_one_pays_its_own_reward()
    {
        using var h = new LevelSceneHarness(ads: AdsAvailability.Ready);
        StartVideo(h, "free keys");
        h.Runtime.Pause.Pause();
        PausePresses.Press(h.Runtime, "main screen");
        h.Frame();

        var coins = h.Coins;
        var keys = h.Game.GetKeysCount();
        h.Press("shop");
        h.Frame(20);
        h.Press("free coins");
        h.WatchRewarded();
        Assert.Equal(coins + ShopDisplay.FreeCoins, h.Coins);
        Assert.Equal(keys, h.Game.GetKeysCount());
    }

    /// <summary>Takes the rewarded video offered at <paramref name="place"/>; returns the currency as it stands while it plays.</summary>
    private static int[] StartVideo(LevelSceneHarness h, string place)
    {
        switch (place)
        {
            case "revive":
                h.StartLevel();
                GameManager.OnGameOver?.Invoke(false);
                h.Frame();
                Assert.Equal(["GameOver"], h.ShownPanels);
                h.Press("revive");
                break;
            case "multiplier":
                h.WinLevel();
                h.CloseInterstitial();
                h.Press("claim");
                break;
            case "bonus offer":
                for (var i = 0; i < 3; i++)
                {
                    h.WinLevel();
                    h.CloseInterstitial();
                    h.Press("no thanks");
                }

                Assert.Equal(["BonusLevel"], h.ShownPanels);
                h.Press("start bonus");
                break;
            case "free coins":
            case "free crystals":
                h.Press("shop");
                h.Frame(20);
                h.Press(place);
                break;
            case "free keys":
                h.Game.AddKey(GameManager.MaxKeys);
                h.WinLevel();
                h.CloseInterstitial();
                h.Press("no thanks");
                Assert.Contains("Reward chests", h.ShownPanels);

                // One key spent first, so three more would show.
                var chests = h.Ui._rewardScreen!.GetComponent<RewardScreen>()!;
                h.Press("chest 0");
                for (var i = 0; i < 300 && chests.OpeningChests > 0; i++)
                {
                    h.Frame();
                }

                Assert.Equal(GameManager.MaxKeys - 1, h.Game.GetKeysCount());
                h.Press("free keys");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(place), place, null);
        }

        Assert.Equal(AdKind.Rewarded, h.Ads!.Card?.Kind);
        return h.Game.GetCurrency();
    }
}
