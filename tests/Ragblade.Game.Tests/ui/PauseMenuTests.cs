using System.Numerics;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Tests.ui;

public class PauseMenuTests
{
    [Fact]
    public void The_pause_stands_the_fight_still_and_only_the_menu_takes_presses()
    {
        using var h = new LevelSceneHarness();
        var menu = h.Runtime.FindObjectOfType<PauseMenu>()!;
        Assert.False(menu.IsOpen);
        h.StartLevel();
        h.Frame(30);

        h.Runtime.Pause.Pause();
        Assert.True(menu.IsOpen);
        Assert.True(h.Runtime.Pause.HasMenu);
        var time = h.Runtime.Clock.Time;
        var pelvis = h.Game.player!.body.Transform.Position;

        // A press on the card between its controls keeps the menu; nothing moved meanwhile.
        var card = Item(h, "card");
        var blank = card.ToScreen(card.LocalRect.Center + new Vector2((card.LocalRect.Width * 0.5f) - 12f, 0f));
        PressPaused(h, blank);
        Assert.True(h.Runtime.Pause.IsPaused);
        Assert.Equal(time, h.Runtime.Clock.Time);
        Assert.Equal(pelvis, h.Game.player.body.Transform.Position);

        // Outside the card resumes, as the Resume button does.
        PressPaused(h, new Vector2(8f, 8f));
        Assert.False(h.Runtime.Pause.IsPaused);
        Assert.False(menu.IsOpen);

        h.Runtime.Pause.Pause();
        PressPaused(h, "resume");
        Assert.False(h.Runtime.Pause.IsPaused);
        Assert.False(menu.IsOpen);
        Assert.Empty(h.ShownPanels);
    }

    [Fact]
    public void The_switches_flip_the_stored_options_and_say_so()
    {
        using var h = new LevelSceneHarness();
        var options = Options.Instance!;
        var menu = h.Runtime.FindObjectOfType<PauseMenu>()!;
        h.Runtime.Pause.Pause();
        var (sound, vibration) = (options.IsMusicOn, options.IsVibrationOn);
        Assert.Equal(sound ? "Sound: on" : "Sound: off", menu.soundText!.Text);

        PressPaused(h, "sound");
        PressPaused(h, "vibration");
        Assert.Equal((!sound, !vibration), (options.IsMusicOn, options.IsVibrationOn));
        Assert.Equal(!sound ? "Sound: on" : "Sound: off", menu.soundText.Text);
        Assert.Equal(!vibration ? "Vibration: on" : "Vibration: off", menu.vibrationText!.Text);
        Assert.Equal(!vibration ? 1 : 0, h.Store.GetInt(Options.VibrationKey));
        Assert.True(h.Runtime.Pause.IsPaused);
    }

    [Fact]
    public void Restart_main_screen_and_quit_do_what_they_say()
    {
        using var h = new LevelSceneHarness();
        h.PlayLevel();
        Assert.Equal("Level 2", h.LevelName);

        // Restart: the same level built anew, straight back into play.
        h.StartLevel();
        var fighter = h.Game.player;
        h.Runtime.Pause.Pause();
        PressPaused(h, "restart");
        h.Frame();
        Assert.False(h.Runtime.Pause.IsPaused);
        Assert.Equal("Level 2", h.LevelName);
        Assert.NotSame(fighter, h.Game.player);
        Assert.Equal(["Tutorial"], h.ShownPanels);

        // Main screen: the level given up, waiting behind the main screen; also from the result panel.
        h.FirstPress();
        h.Runtime.Pause.Pause();
        PressPaused(h, "main screen");
        h.Frame();
        Assert.Equal(["MainScreen"], h.ShownPanels);
        Assert.Equal("Level 2", h.LevelName);
        Assert.False(h.Hud.buttonBack!.ActiveSelf);

        h.WinLevel();
        h.Runtime.Pause.Pause();
        PressPaused(h, "main screen");
        h.Frame();
        Assert.Equal(["MainScreen"], h.ShownPanels);

        Assert.False(h.Runtime.Pause.QuitRequested);
        h.Runtime.Pause.Pause();
        PressPaused(h, "quit");
        Assert.True(h.Runtime.Pause.QuitRequested);
    }

    // Every screen the pause can open over: restart and main screen leave it for the level, and
    // nothing of it stays on screen to be pressed during the fight (a bonus offer over level 3
    // once let a tap on "no thanks" skip the level being replayed).
    [Theory]
    [InlineData("shop", "restart", "Tutorial")]
    [InlineData("shop", "main screen", "MainScreen")]
    [InlineData("quests", "restart", "Tutorial")]
    [InlineData("quests", "main screen", "MainScreen")]
    [InlineData("bonus offer", "restart", "Tutorial")]
    [InlineData("bonus offer", "main screen", "MainScreen")]
    [InlineData("chests", "restart", "Tutorial")]
    [InlineData("chests", "main screen", "MainScreen")]
    [InlineData("tutorial", "main screen", "MainScreen")]
    public void Restart_and_main_screen_leave_whatever_screen_the_pause_opened_over(string screen, string control, string shown)
    {
        using var h = new LevelSceneHarness();
        var level = OpenOver(h, screen);
        var keys = h.Game.GetKeysCount();

        h.Runtime.Pause.Pause();
        PressPaused(h, control);
        h.Frame(30);
        Assert.Equal([shown], h.ShownPanels);
        Assert.Equal("", h.Ui.OpenPanel);
        Assert.Equal(level, h.LevelName);
        Assert.Equal(keys, h.Game.GetKeysCount());
    }

    // A chest opening has its key spent and its prize unpaid: the ways out of the pause wait, look
    // off, and the chest still pays once the game goes on.
    [Fact]
    public void A_chest_still_opening_keeps_the_chest_screen_through_the_pause()
    {
        using var h = new LevelSceneHarness();
        OpenOver(h, "chests");
        var chests = h.Ui._rewardScreen!.GetComponent<RewardScreen>()!;
        h.Press("chest 0");
        Assert.Equal(1, chests.OpeningChests);

        h.Runtime.Pause.Pause();
        Assert.False(Item(h, "restart").Element.GetComponent<Button>()!.IsClickable);
        Assert.False(Item(h, "main screen").Element.GetComponent<Button>()!.IsClickable);
        h.Runtime.FindObjectOfType<PauseMenu>()!.RestartLevel();
        for (var i = 0; i < 300 && chests.OpeningChests > 0; i++)
        {
            h.Frame();
        }

        Assert.Equal(0, chests.OpeningChests);
        Assert.True(chests._rewardBlocks[0].isOpened);
        Assert.Contains("Reward chests", h.ShownPanels);
        Assert.Equal(UIManager.RewardPanel, h.Ui.OpenPanel);

        // Once it has paid, the pause leaves the chests as from any other screen.
        h.Runtime.Pause.Pause();
        Assert.True(Item(h, "restart").Element.GetComponent<Button>()!.IsClickable);
        PressPaused(h, "restart");
        h.Frame();
        Assert.Equal(["Tutorial"], h.ShownPanels);
    }

    // The window pauses the game when the player leaves it; the advert the ads service opens on the
    // return must show over that pause and close there: drawn only at the end of an unpaused
    // frame, it came up on Resume instead, over a fight running under it.
    [Fact]
    public void The_advert_of_a_return_to_the_game_shows_and_closes_over_the_pause()
    {
        using var h = new LevelSceneHarness(ads: LocalServices.AdsAvailability.Ready);
        var overlay = Scenes.AdsOverlayBuild.Build(h.Runtime, h.Ads!);
        h.Frame();
        h.StartLevel();
        h.Frame(10);

        h.Runtime.Pause.Pause();
        h.Runtime.SetPaused(true);
        h.Frame(3);
        h.Runtime.SetPaused(false);
        var time = h.Runtime.Clock.Time;
        h.Frame();
        Assert.Equal(Engine.Services.AdKind.Interstitial, h.Ads!.Card?.Kind);
        Assert.True(overlay.cardPanel.ActiveSelf);

        var close = h.Runtime.ScreenLayer.Layout().Last(i => i.Element.Name == "closeAd");
        PressPaused(h, close.ToScreen(close.LocalRect.Center));
        Assert.Null(h.Ads.Card);
        Assert.False(overlay.cardPanel.ActiveSelf);
        Assert.True(h.Runtime.Pause.IsPaused);
        Assert.Equal(time, h.Runtime.Clock.Time);

        PressPaused(h, "resume");
        h.Frame();
        Assert.Null(h.Ads.Card);
        Assert.Empty(h.ShownPanels);
    }

    /// <summary>Brings up the screen named, from level 1; returns the level name behind it.</summary>
    private static string OpenOver(LevelSceneHarness h, string screen)
    {
        switch (screen)
        {
            case "shop":
                h.Press("shop");
                h.Frame(20);
                Assert.Equal(UIManager.ShopPanel, h.Ui.OpenPanel);
                break;
            case "quests":
                h.Press("quests");
                Assert.Equal(UIManager.QuestsPanel, h.Ui.OpenPanel);
                break;
            case "bonus offer":
                h.PlayLevel();
                h.PlayLevel();
                h.PlayLevel();
                Assert.Equal(["BonusLevel"], h.ShownPanels);
                break;
            case "chests":
                h.Game.AddKey(GameManager.MaxKeys);
                h.PlayLevel();
                Assert.Equal(["MainScreen", "Reward chests"], h.ShownPanels);
                break;
            case "tutorial":
                h.Press("tap to start");
                Assert.Equal(["Tutorial"], h.ShownPanels);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(screen), screen, null);
        }

        return h.LevelName;
    }

    private static ScreenItem Item(LevelSceneHarness h, string name) =>
        h.Runtime.ScreenLayer.Layout().Last(i => i.Element.Name == name && IsInPause(i));

    private static bool IsInPause(ScreenItem item)
    {
        for (var t = item.Element.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Name == "PauseMenu")
            {
                return true;
            }
        }

        return false;
    }

    private static void PressPaused(LevelSceneHarness h, string control)
    {
        var item = Item(h, control);
        PressPaused(h, item.ToScreen(item.LocalRect.Center));
    }

    private static void PressPaused(LevelSceneHarness h, Vector2 at)
    {
        foreach (var down in new[] { true, false })
        {
            h.Runtime.PointerInput.Feed(down, at);
            h.Runtime.Frame(1f / 60f);
        }
    }
}
