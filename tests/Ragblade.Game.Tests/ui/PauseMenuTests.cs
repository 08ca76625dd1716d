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
