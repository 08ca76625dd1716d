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

    private static void PressPaused(LevelSceneHarness h, string control) => PausePresses.Press(h.Runtime, control);

    private static void PressPaused(LevelSceneHarness h, Vector2 at) => PausePresses.Press(h.Runtime, at);
}

public class PauseOverAdsTests
{
    [Fact]
    public void A_pause_opened_on_an_ad_card_shows_over_it_and_resuming_finds_the_card_as_it_was()
    {
        var store = new Engine.Storage.InMemorySettingsStore();
        using var session = new GameSession(store, new Engine.Diagnostics.Log(), seed: 1);
        GameSession.RegisterAds(session.Runtime, store, LocalServices.AdsAvailability.Ready);
        var rt = session.Runtime;
        session.Frame(GameSession.HeadlessFrameTime);
        var ads = rt.Services.Get<LocalServices.LocalAdsService>()!;
        ads.ConsentDialog?.Accept();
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
}
