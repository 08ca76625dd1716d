using System.Numerics;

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
        PressPaused(h, PausePresses.BlankOfCard(h.Runtime));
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

    // A give-up builds the level anew with a fighter that starts only on the next frame; a pause
    // straight after it and a second rebuild from the menu once left that fighter standing beside
    // the new one, two swordsmen in the level.
    [Theory]
    [InlineData("back", "restart")]
    [InlineData("back", "main screen")]
    [InlineData("main screen", "restart")]
    [InlineData("main screen", "main screen")]
    public void Two_rebuilds_before_a_frame_leave_one_fighter(string first, string second)
    {
        using var h = new LevelSceneHarness();
        h.StartLevel();
        h.Frame(30);
        if (first == "back")
        {
            h.Press("back");
        }
        else
        {
            h.Runtime.Pause.Pause();
            PressPaused(h, first);
        }

        h.Runtime.Pause.Pause();
        PressPaused(h, second);
        h.Frame(3);
        var fighters = h.Runtime.FindObjectsOfType<Player>();
        Assert.Single(fighters);
        Assert.Same(fighters[0], h.Game.player);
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
        Assert.False(PausePresses.Item(h.Runtime, "restart").Element.GetComponent<Engine.Ui.Button>()!.IsClickable);
        Assert.False(PausePresses.Item(h.Runtime, "main screen").Element.GetComponent<Engine.Ui.Button>()!.IsClickable);
        h.Runtime.FindObjectOfType<PauseMenu>()!.Restart();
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
        Assert.True(PausePresses.Item(h.Runtime, "restart").Element.GetComponent<Engine.Ui.Button>()!.IsClickable);
        PressPaused(h, "restart");
        h.Frame();
        Assert.Equal(["Tutorial"], h.ShownPanels);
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

    private static void PressPaused(LevelSceneHarness h, string control) => PausePresses.Press(h.Runtime, control);

    private static void PressPaused(LevelSceneHarness h, Vector2 at) => PausePresses.Press(h.Runtime, at);
}

public class PauseOverAdsTests
{
    /// <summary>The game as the launcher builds it, ads ready, the first run's question answered.</summary>
    private static GameSession WithAds()
    {
        var store = new Engine.Storage.InMemorySettingsStore();
        var session = new GameSession(store, new Engine.Diagnostics.Log(), seed: 1);
        GameSession.RegisterAds(session.Runtime, store, LocalServices.AdsAvailability.Ready);
        session.Frame(GameSession.HeadlessFrameTime);
        session.Runtime.Services.Get<LocalServices.LocalAdsService>()!.ConsentDialog?.Accept();
        return session;
    }

    [Fact]
    public void A_pause_opened_on_an_ad_card_shows_over_it_and_resuming_finds_the_card_as_it_was()
    {
        using var session = WithAds();
        var rt = session.Runtime;
        var ads = rt.Services.Get<LocalServices.LocalAdsService>()!;
        var manager = ads.CreateManager(0);
        manager.Initialize();
        manager.Show(Engine.Services.AdKind.Rewarded);
        session.Frame(GameSession.HeadlessFrameTime);
        var card = ads.Card!;
        var left = card.SecondsLeft;

        rt.Pause.Pause();
        foreach (var control in new[] { "resume", "quit" })
        {
            var item = PausePresses.Item(rt, control);
            Assert.Same(item.Element.GetComponent<Engine.Ui.Button>(), rt.ScreenLayer.ButtonAt(item.ToScreen(item.LocalRect.Center)));
        }

        PausePresses.Press(rt, "resume");
        Assert.False(rt.Pause.IsPaused);
        Assert.Same(card, ads.Card);
        Assert.Equal(left, card.SecondsLeft);
    }

    // The window pauses the game when the player leaves it, and the ads service opens its advert of
    // the return meanwhile: drawn only at the end of an unpaused frame, it stayed unseen under the
    // menu and sprang up on Resume. It shows at once, waits under the menu, and closes after.
    [Fact]
    public void The_advert_of_a_return_to_the_game_shows_at_once_under_the_pause()
    {
        using var session = WithAds();
        var rt = session.Runtime;
        session.Frame(GameSession.HeadlessFrameTime);
        var ads = rt.Services.Get<LocalServices.LocalAdsService>()!;
        var overlay = rt.FindObjectOfType<LocalServices.AdsOverlay>()!;

        rt.Pause.Pause();
        rt.SetPaused(true);
        session.Frame(GameSession.HeadlessFrameTime);
        rt.SetPaused(false);
        var time = rt.Clock.Time;
        session.Frame(GameSession.HeadlessFrameTime);
        Assert.Equal(Engine.Services.AdKind.Interstitial, ads.Card?.Kind);
        Assert.True(overlay.cardPanel.ActiveSelf);
        Assert.Equal(time, rt.Clock.Time);

        PausePresses.Press(rt, "resume");
        var close = rt.ScreenLayer.Layout().Last(i => i.Element.Name == "closeAd");
        PausePresses.Press(rt, close.ToScreen(close.LocalRect.Center));
        Assert.Null(ads.Card);
        Assert.False(overlay.cardPanel.ActiveSelf);
    }

    // After Resume the fight ran on under the advert of the return, where nobody can play it,
    // until CLOSE was tapped. It stands still as in the pause, and goes on once the card closes.
    [Fact]
    public void A_fight_under_the_advert_of_a_return_stands_still_until_the_card_closes()
    {
        using var session = WithAds();
        var rt = session.Runtime;
        var ads = rt.Services.Get<LocalServices.LocalAdsService>()!;
        PausePresses.Press(rt, Centre(rt, "tap to start"));
        GameManager.OnGameStart?.Invoke(true);
        Frames(session, 30);
        Assert.True(rt.FindObjectOfType<PlayerControl>()!.IsGameStarted);

        rt.Pause.Pause();
        rt.SetPaused(true);
        session.Frame(GameSession.HeadlessFrameTime);
        rt.SetPaused(false);
        PausePresses.Press(rt, "resume");
        Assert.False(rt.Pause.IsPaused);
        Assert.NotNull(ads.Card);

        var (time, steps) = (rt.Clock.Time, rt.Clock.FixedStepCount);
        Frames(session, 60);
        Assert.Equal((time, steps), (rt.Clock.Time, rt.Clock.FixedStepCount));

        PausePresses.Press(rt, Centre(rt, "closeAd"));
        Assert.Null(ads.Card);
        Frames(session, 10);
        Assert.True(rt.Clock.FixedStepCount > steps, "the fight did not go on after the card closed");
        Assert.True(rt.Clock.Time > time);
    }

    private static Vector2 Centre(Engine.Runtime rt, string control)
    {
        var item = rt.ScreenLayer.Layout().Last(i => i.Element.Name == control && i.Element.GetComponent<Engine.Ui.Button>() is not null);
        return item.ToScreen(item.LocalRect.Center);
    }

    private static void Frames(GameSession session, int count)
    {
        for (var i = 0; i < count; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }
    }
}
