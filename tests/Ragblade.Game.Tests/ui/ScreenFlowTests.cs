/*
 * Plays the level scene as a user does, pressing controls by name, and checks which panels are
 * shown and what the level label, coins, stored settings and analytics events say. Each test
 * builds its own LevelSceneHarness, optionally with values put in the store first and with adverts
 * ready, and disposes it at the end. Wins go through the harness, whereas game over is raised on
 * the static GameManager event and followed by a frame before the panels are read. Without ready
 * adverts, the long run calls the method behind a reward directly.
 */
using Ragblade.Engine.Services;
using Ragblade.Game.LocalServices;

namespace Ragblade.Game.Tests.ui;

/// <summary>
/// ShownPanels is mostly compared as a whole list, so a panel left open by mistake fails a test
/// just as a missing one does.
/// </summary>
public class ScreenFlowTests
{
    [Fact]
    public void A_scripted_run_goes_through_every_screen_of_the_level_scene()
    {
        using var h = new LevelSceneHarness();

        // Scene start: the main screen over level 1, every other panel and the hand hidden.
        Assert.Equal(["MainScreen"], h.ShownPanels);
        Assert.Equal("Level 1", h.LevelName);
        Assert.Equal("0", h.Hud._coinsText!.Text);
        Assert.False(h.Hud.buttonBack!.ActiveSelf);

        // Starting takes two steps: this tap only brings up the hand, and the first press after it
        // begins the fight and shows the back control.
        h.Press("tap to start");
        Assert.Equal(["Tutorial"], h.ShownPanels);

        h.FirstPress();
        Assert.Empty(h.ShownPanels);
        Assert.True(h.Hud.buttonBack.ActiveSelf);

        h.DefeatEveryEnemy();
        Assert.Equal(["LevelComplete"], h.ShownPanels);
        Assert.Equal(UIManager.LevelCompletePanel, h.Ui.OpenPanel);
        Assert.False(h.Hud.buttonBack.ActiveSelf);
        // The base reward is paid as soon as the result screen opens, before any choice on it. The
        // balance began at 0, so it must equal the reward exactly.
        var reward = h.Result.InitialCoinsValue;
        Assert.Equal(reward, h.Coins);
        Assert.Equal(reward.ToString(), h.Hud._coinsText.Text);
        // The event is named after the loader's realLevelNumber, not the number on the label, so
        // the expected text is read from the loader.
        Assert.Contains($"Complete Level_{h.Loader.realLevelNumber}", h.Analytics.Events);

        h.Press("no thanks");
        Assert.Equal(["MainScreen"], h.ShownPanels);
        Assert.Equal("Level 2", h.LevelName);

        // Plays level 2 from the main screen through to the next one.
        h.PlayLevel();
        Assert.Equal("Level 3", h.LevelName);

        // Level 3 done: the bonus offer replaces the main screen; taking it builds the bonus level.
        h.PlayLevel();
        Assert.Equal(["BonusLevel"], h.ShownPanels);
        Assert.Equal("Level 3", h.LevelName);

        // No ad is ready here: the offer stays open.
        h.Press("start bonus");
        Assert.Equal(["BonusLevel"], h.ShownPanels);

        // Cleared so that the exact lists below hold only what happens from the bonus level on.
        h.Analytics.Events.Clear();
        // Stands in for a watched video, as this harness has no advert ready.
        h.Ui._bonusLevelScreen!.GetComponent<BonusLevelScreen>()!.AdvertisementComplete();
        h.Frame();
        Assert.Equal(["MainScreen"], h.ShownPanels);
        Assert.Equal("Bonus level", h.LevelName);

        // The bonus level starts and completes under its own name, not as a replay of the level before.
        Assert.Equal(["Start Bonus_3"], h.Analytics.Events);
        h.PlayLevel();
        // The list is built after the level has been played, so realLevelNumber here already
        // belongs to the level that follows the bonus one.
        Assert.Equal(["Start Bonus_3", "Complete Bonus_3", $"Start Level_{h.Loader.realLevelNumber}"], h.Analytics.Events);
        Assert.Equal("Level 4", h.LevelName);

        // Levels 4, 5 and 6; the offer returns after 6 as it did after 3. Declining it leads
        // straight to level 7.
        h.PlayLevel();
        h.PlayLevel();
        h.PlayLevel();
        Assert.Equal(["BonusLevel"], h.ShownPanels);
        h.Press("no thanks");
        Assert.Equal(["MainScreen"], h.ShownPanels);
        Assert.Equal("Level 7", h.LevelName);

        // Game over, then revive: the level is built again behind the main screen.
        h.StartLevel();
        // Read before the game over, so it names the level that failed whatever the loader does
        // afterwards.
        var failedTemplate = h.Loader.realLevelNumber;
        GameManager.OnGameOver?.Invoke(false);
        h.Frame();
        Assert.Equal(["GameOver"], h.ShownPanels);
        Assert.Contains($"Fail Level_{failedTemplate}", h.Analytics.Events);
        h.Press("revive");
        Assert.Equal(["GameOver"], h.ShownPanels);

        // The label stays at "Level 7" through a rebuild, so only comparing instances can show
        // that a new level was made. ReloadLevel is called directly because the revive control did
        // nothing without an advert.
        var deadLevel = h.Loader.CurrentLevelInstance;
        h.Game.ReloadLevel();
        h.Frame();
        Assert.Equal(["MainScreen"], h.ShownPanels);
        Assert.NotSame(deadLevel, h.Loader.CurrentLevelInstance);
        Assert.Equal("Level 7", h.LevelName);
        Assert.Empty(h.Log.Errors);

        // Another scene is loaded first, so that the check does not run while the level scene is
        // still the current one.
        h.Runtime.LoadScene("Empty");
        EventHygiene.AssertClean();
    }

    [Fact]
    public void With_ads_ready_the_rewarded_videos_pay_for_the_multiplier_the_bonus_level_and_the_revive()
    {
        // Starting at level 3 makes the first win lead to the bonus offer, which lets one run
        // cover all three rewarded videos.
        using var h = new LevelSceneHarness(s => s.SetInt("currentLevel", 3), AdsAvailability.Ready);
        Assert.Equal("Level 3", h.LevelName);
        h.WinLevel();
        h.CloseInterstitial();

        // The video is running: only the base reward is the player's, and only it is shown.
        var reward = h.Result.InitialCoinsValue;
        h.Press("claim");
        Assert.Equal(reward, h.Coins);
        Assert.Equal(reward.ToString(), h.Result._earnCoins!.Text);
        h.WatchRewarded();
        // The multiplier applies to the whole reward and is not added on top: one reward came with
        // the win, and the video adds one more to make two.
        Assert.Equal(2 * reward, h.Coins);
        Assert.Equal((2 * reward).ToString(), h.Result._earnCoins.Text);

        h.Press("continue");
        Assert.Equal(["BonusLevel"], h.ShownPanels);
        h.Press("start bonus");
        Assert.Equal(["BonusLevel"], h.ShownPanels);
        h.WatchRewarded();
        Assert.Equal(["MainScreen"], h.ShownPanels);
        Assert.Equal("Bonus level", h.LevelName);

        h.StartLevel();
        GameManager.OnGameOver?.Invoke(false);
        h.Frame();
        Assert.Contains("Fail Bonus_3", h.Analytics.Events);
        h.Press("revive");
        Assert.Equal(["GameOver"], h.ShownPanels);
        h.WatchRewarded();
        Assert.Equal(["MainScreen"], h.ShownPanels);
        // Reviving after a failed bonus level does not bring that level back; the label returns to
        // the regular level 3.
        Assert.Equal("Level 3", h.LevelName);
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void A_rewarded_video_closed_early_pays_nothing_changes_no_label_and_leaves_the_offer_open()
    {
        using var h = new LevelSceneHarness(ads: AdsAvailability.Ready);
        h.WinLevel();
        h.CloseInterstitial();
        var reward = h.Result.InitialCoinsValue;
        h.Press("claim");
        // The video is closed 20 frames in, and the 70 frames after that give a late payment time
        // to show itself.
        h.Frame(20);
        h.Ads!.Card!.Close();
        h.Frame(70);
        Assert.Equal(reward, h.Coins);
        Assert.Equal(reward.ToString(), h.Result._earnCoins!.Text);
        Assert.True(h.Result._adsContainer!.ActiveSelf);
        Assert.False(h.Result._basicContainer!.ActiveSelf);

        // Taken again and watched, it pays the slot the arrow stopped on.
        var multiplier = h.Result.BonusModifier;
        h.Press("claim");
        h.WatchRewarded();
        // The total includes what the win already paid. With a slot of 3 and a reward of 50, the
        // player ends with 150: 50 from the win and 100 from the video.
        Assert.Equal(multiplier * reward, h.Coins);
        Assert.True(h.Result._basicContainer.ActiveSelf);
    }

    [Fact]
    public void The_options_gear_shows_the_switches_and_they_store_and_paint_their_state()
    {
        using var h = new LevelSceneHarness();
        var sound = h.Ui._mainScreen!.Transform.Find("sound")!.SceneObject;
        Assert.False(sound.ActiveSelf);
        h.Press("options");
        Assert.True(sound.ActiveSelf);

        // A switch that is off is painted at alpha 100 of 255. The float is scaled and rounded to
        // compare it as a byte; switched on, it is fully opaque.
        var icon = sound.Transform.GetChild(0).SceneObject.GetComponent<Engine.Ui.Image>()!;
        Assert.Equal(100f, MathF.Round(icon.Color.A * 255f));
        h.Press("sound");
        // The control called "sound" stores its state under the music key.
        Assert.Equal(1, h.Store.GetInt(Options.MusicKey));
        Assert.Equal(1f, icon.Color.A);

        h.Press("options");
        Assert.False(sound.ActiveSelf);
    }

    [Fact]
    public void The_back_control_and_restart_give_up_the_level_behind_the_main_screen()
    {
        using var h = new LevelSceneHarness();
        h.StartLevel();
        var level = h.Loader.CurrentLevelInstance;
        h.Press("back");
        Assert.Equal(["MainScreen"], h.ShownPanels);
        Assert.False(h.Hud.buttonBack!.ActiveSelf);
        // Going back discards the level in progress: a new instance waits behind the main screen,
        // although the label would read the same.
        Assert.NotSame(level, h.Loader.CurrentLevelInstance);

        h.StartLevel();
        GameManager.OnGameOver?.Invoke(false);
        h.Frame();
        h.Press("restart");
        Assert.Equal(["MainScreen"], h.ShownPanels);
        Assert.False(h.Hud.buttonBack.ActiveSelf);
        Assert.Equal("Level 1", h.LevelName);
    }

    [Fact]
    public void A_revive_rebuilds_the_level_behind_the_main_screen_without_the_back_control()
    {
        using var h = new LevelSceneHarness(ads: AdsAvailability.Ready);
        h.StartLevel();
        // Checked while fighting, so that the last assertion proves the revive hid the control and
        // not that it was never shown.
        Assert.True(h.Hud.buttonBack!.ActiveSelf);
        GameManager.OnGameOver?.Invoke(false);
        h.Frame();
        h.Press("revive");
        h.WatchRewarded();
        Assert.Equal(["MainScreen"], h.ShownPanels);
        Assert.False(h.Hud.buttonBack.ActiveSelf);
    }

    [Fact]
    public void The_side_panels_open_over_the_main_screen_and_close_back_to_it()
    {
        using var h = new LevelSceneHarness();
        h.Press("quests");
        Assert.Equal(["Quests"], h.ShownPanels);
        h.Press("close");
        Assert.Equal(["MainScreen"], h.ShownPanels);

        // The shop fades out and switches itself off.
        h.Press("shop");
        Assert.Equal(["Shop"], h.ShownPanels);
        // Gives the shop time to open before it is closed. Right after closing, the shop may still
        // be fading, so only the main screen's presence is checked until 30 more frames have
        // passed.
        h.Frame(20);
        h.Press("close");
        Assert.Contains("MainScreen", h.ShownPanels);
        h.Frame(30);
        Assert.Equal(["MainScreen"], h.ShownPanels);

        // With three keys the chest panel comes before the next level, and its way out loads it.
        h.Game.AddKey(3);
        h.WinLevel();
        // The same control name is pressed twice on different panels. This press leaves the result
        // screen and opens the chests with level 1 still loaded; the next one leaves the chests
        // and loads level 2.
        h.Press("no thanks");
        Assert.Equal(["MainScreen", "Reward chests"], h.ShownPanels);
        Assert.Equal("Level 1", h.LevelName);
        h.Press("no thanks");
        Assert.Equal(["MainScreen"], h.ShownPanels);
        Assert.Equal("Level 2", h.LevelName);
    }

    /// <summary>
    /// The setting doubles as the factor for the expected count: 0 gives no taps, 1 gives four.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_panel_switch_taps_lightly_when_haptics_are_on_and_switches_all_the_same_when_off(int haptics)
    {
        using var h = new LevelSceneHarness(s => s.SetInt(Options.VibrationKey, haptics));
        h.Press("quests");
        h.Press("close");
        h.WinLevel();
        h.Press("no thanks");
        Assert.Equal(["MainScreen"], h.ShownPanels);
        Assert.Equal("Level 2", h.LevelName);

        // Open quests, close quests, open the result screen, close it: four switches.
        var taps = h.Haptics.Requests.Count(r => r == nameof(HapticPattern.LightImpact));
        Assert.Equal(haptics * 4, taps);
    }

    [Fact]
    public void Game_over_in_the_arena_scene_sends_no_failure_event()
    {
        using var h = new LevelSceneHarness();
        h.Runtime.LoadScene(SceneNames.Arena);
        h.Frame();
        // Looked up afresh, because the harness's own reference was used for the level scene and
        // the arena has its own UIManager.
        var arenaUi = h.Runtime.FindObjectOfType<UIManager>()!;
        h.Analytics.Events.Clear();
        arenaUi.Gui_OpenGameOver(false);
        Assert.Empty(h.Analytics.Events);
        // Shows that the game-over call really ran, so the empty event list is not just the result
        // of nothing happening.
        Assert.Contains("gameOver", h.Log.Plain);
    }
}
