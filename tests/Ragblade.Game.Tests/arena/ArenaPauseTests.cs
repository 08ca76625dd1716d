/*
 * Checks the pause menu over a running arena: what opens and closes it, that the game stands still
 * beneath it, and what its buttons do. Keys and pad buttons are queued as input events, while
 * PausePresses works the menu by control name or screen point. Stillness is judged by the clock's
 * time and by one hash over the runtime's state, both taken just after the menu opens.
 */
using Ragblade.Engine.Input;
using Ragblade.Game.Tests.ui;

namespace Ragblade.Game.Tests.arena;

public class ArenaPauseTests
{
    [Fact]
    public void Esc_P_or_Start_open_the_menu_over_a_fight_that_stands_still_until_a_press_outside_esc_or_b_resumes()
    {
        using var h = new ArenaHarness();
        var menu = h.Runtime.FindObjectOfType<PauseMenu>()!;
        Assert.True(h.Runtime.Pause.HasMenu);
        h.SkipIntro();
        h.Frame(30);

        Key(h, KeyCode.Escape);
        Assert.True(menu.IsOpen);
        var time = h.Runtime.Clock.Time;
        var poses = Poses(h);

        // A press on the card, and frames meanwhile, move nothing.
        PausePresses.Press(h.Runtime, PausePresses.BlankOfCard(h.Runtime));
        h.Frame(20);
        Assert.True(h.Runtime.Pause.IsPaused);
        Assert.Equal(time, h.Runtime.Clock.Time);
        // Equal hashes mean that nothing covered by them changed in 20 paused frames. The next
        // check shows that this doesn't come from making the fighter's body kinematic.
        Assert.Equal(poses, Poses(h));
        Assert.False(h.Fighter.body.IsKinematic);

        // A point near the screen's corner lies outside the card, so this press resumes, unlike
        // the one on the card's blank part.
        PausePresses.Press(h.Runtime, new System.Numerics.Vector2(8f, 8f));
        Assert.False(h.Runtime.Pause.IsPaused);
        Assert.False(menu.IsOpen);
        h.Frame();
        Assert.True(h.Runtime.Clock.Time > time);

        Key(h, KeyCode.P);
        Assert.True(menu.IsOpen);
        Key(h, KeyCode.Escape);
        Assert.False(menu.IsOpen);

        // The pad's Start opens it, B resumes.
        Pad(h, PadButton.Start);
        Assert.True(menu.IsOpen);
        Pad(h, PadButton.East);
        Assert.False(menu.IsOpen);
    }

    /// <summary>
    /// Ten seconds' worth of paused frames must not start the fight. SkipIntro fails once the
    /// clock's frame count reaches 600, so the test also relies on paused frames not being counted
    /// there.
    /// </summary>
    [Fact]
    public void The_intro_waits_under_the_pause()
    {
        using var h = new ArenaHarness();
        h.Frame(30);
        h.Runtime.Pause.Pause();
        h.Frame(600);
        Assert.False(h.Bots[0].IsGameStarted);
        h.Runtime.Pause.Resume();
        h.SkipIntro();
    }

    [Fact]
    public void The_switches_restart_main_screen_and_quit_do_what_they_say_in_the_arena()
    {
        using var h = new ArenaHarness();
        h.SkipIntro();
        var options = Options.Instance!;
        var menu = h.Runtime.FindObjectOfType<PauseMenu>()!;
        h.Runtime.Pause.Pause();
        // The switches are read first because each press must flip whatever was set, whichever way
        // that was.
        var (sound, vibration) = (options.IsMusicOn, options.IsVibrationOn);
        PausePresses.Press(h.Runtime, "sound");
        PausePresses.Press(h.Runtime, "vibration");
        Assert.Equal((!sound, !vibration), (options.IsMusicOn, options.IsVibrationOn));
        Assert.Equal(!sound ? "Sound: on" : "Sound: off", menu.soundText!.Text);
        Assert.Equal(!vibration ? 1 : 0, h.Store.GetInt(Options.VibrationKey));
        Assert.True(h.Runtime.Pause.IsPaused);

        // Restart: a new match from its intro, three fresh bots, the old fighter gone.
        Assert.Equal("Restart match", Caption(h, "restart"));
        // h.Fighter goes through the manager found when the harness was built, so the old fighter
        // is kept here and the new match's manager is looked up afresh below.
        var fighter = h.Fighter;
        PausePresses.Press(h.Runtime, "restart");
        h.Frame();
        Assert.False(h.Runtime.Pause.IsPaused);
        Assert.Equal(SceneNames.Arena, h.Runtime.ActiveSceneName);
        var manager = h.Runtime.FindObjectOfType<ArenaManager>()!;
        Assert.NotSame(fighter, manager.Player);
        Assert.True(fighter.SceneObject.IsDestroyed);
        Assert.Equal(3, manager.EnemiesList.Count);
        // Bots that haven't started yet show that the restarted match begins with its intro again.
        Assert.All(manager.EnemiesList, b => Assert.False(b.IsGameStarted));
        Assert.True(h.Runtime.Pause.HasMenu);

        // Main screen: back to the levels, as the defeat card's button goes.
        h.Runtime.Pause.Pause();
        PausePresses.Press(h.Runtime, "main screen");
        h.Frame();
        Assert.False(h.Runtime.Pause.IsPaused);
        Assert.Equal(SceneNames.Main, h.Runtime.ActiveSceneName);
        Assert.True(h.Runtime.FindObjectOfType<UIManager>()!._mainScreen!.ActiveSelf);
        Assert.True(h.Runtime.Pause.HasMenu);

        // Neither restarting nor leaving for the main screen may ask to quit; the quit button only
        // raises this flag, which is read here without ending the run.
        Assert.False(h.Runtime.Pause.QuitRequested);
        h.Runtime.LoadScene(SceneNames.Arena);
        h.Frame();
        h.Runtime.Pause.Pause();
        PausePresses.Press(h.Runtime, "quit");
        Assert.True(h.Runtime.Pause.QuitRequested);
    }

    /// <summary>
    /// Queues the press and the release together and runs a single frame, so one call is one
    /// complete keystroke.
    /// </summary>
    private static void Key(ArenaHarness h, KeyCode key)
    {
        h.Runtime.Input.Enqueue(InputEvent.KeyDown(key));
        h.Runtime.Input.Enqueue(InputEvent.KeyUp(key));
        h.Frame();
    }

    private static void Pad(ArenaHarness h, PadButton button)
    {
        h.Runtime.Input.Enqueue(InputEvent.PadButtonDown(button));
        h.Runtime.Input.Enqueue(InputEvent.PadButtonUp(button));
        h.Frame();
    }

    /// <summary>
    /// Reads the caption from the label on the control's first child, so the text must stay the
    /// first child of its button.
    /// </summary>
    private static string Caption(ArenaHarness h, string control) =>
        PausePresses.Item(h.Runtime, control).Element.Transform.GetChild(0).SceneObject.GetComponent<Engine.Ui.TextLabel>()!.Text;

    /// <summary>Every body's pose and velocity and the game's counters.</summary>
    private static ulong Poses(ArenaHarness h) => Replays.StateHash.Of(h.Runtime);
}
