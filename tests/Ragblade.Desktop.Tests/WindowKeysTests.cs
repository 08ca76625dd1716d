using Ragblade.Desktop.Window;
using Ragblade.Engine.Input;
using Ragblade.Game;
using Raylib_cs;

namespace Ragblade.Desktop.Tests;

/// <summary>The window's keys as the game's input events: taps inside a frame, keys held through a beat the player watches.</summary>
public class WindowKeysTests
{
    // Each frame: the keys the window queued as pressed, the keys held when it polls, whether the
    // gesture is held back (a beat the player watches); first the events the game gets, frame by
    // frame (d = down, u = up, '-' = none).
    [Theory]
    [InlineData("dSpace uSpace", new[] { "Space|-|0" })]
    [InlineData("dEnter | - | uEnter", new[] { "Enter|Enter|0", "|Enter|0", "||0" })]
    // Menu keys pressed while a beat holds are not taken, not even once it ends; a new press after is.
    [InlineData("- | - | - | dEnter", new[] { "Up,Enter|Enter|1", "|Enter|0", "||0", "Enter|Enter|0" })]
    [InlineData("dEscape uEscape", new[] { "Escape||1" })]
    [InlineData("dRight | - | uRight", new[] { "Right|Right|0", "|Right|1", "||1" })]
    [InlineData("- | - | dSpace", new[] { "Up,Space|Up,Space|1", "|Up,Space|1", "|Space|0" })]
    [InlineData("dSpace | uSpace | dSpace", new[] { "Space|Space|0", "|Space|1", "|Space|0" })]
    public void Presses_and_held_keys_become_downs_and_ups(string expected, string[] frames)
    {
        var keys = new WindowKeys();
        var runtime = new Engine.Runtime();
        var input = runtime.Input;
        var seen = new List<string>();
        foreach (var frame in frames)
        {
            var parts = frame.Split('|');
            var pressed = Keys(parts[0]);
            var held = Keys(parts[1]).ToHashSet();
            keys.Feed(input, pressed, parts[2] == "1", held.Contains);
            runtime.Frame(1f / 60f);
            seen.Add(input.ThisFrame.Count == 0 ? "-" : string.Join(" ", input.ThisFrame.Select(e => (e.Kind == InputEventKind.KeyDown ? "d" : "u") + (KeyCode)e.Code)));
        }

        Assert.Equal(expected, string.Join(" | ", seen));
    }

    [Fact]
    public void Enter_during_the_finisher_presses_nothing_and_presses_the_result_panel_once_it_shows()
    {
        using var session = new GameSession(new Engine.Storage.InMemorySettingsStore(), new Engine.Diagnostics.Log(), seed: 3, level: 1);
        var effects = session.StartEffects();
        var runtime = session.Runtime;
        var keys = new WindowKeys();
        var clicks = 0;
        var beatFrames = 0;
        var pressedAfter = false;
        for (var frame = 0; frame < 600 && !pressedAfter; frame++)
        {
            var game = runtime.FindObjectOfType<GameManager>()!;
            if (!game.IsLevelComplete)
            {
                foreach (var enemy in game.EnemiesOnLevel.ToArray())
                {
                    enemy.GetComponent<Enemy>()?.TakeDamage(1e6f);
                }
            }

            // The walk and the press, as a player hammering the keys through the beat would.
            var holds = runtime.Presentation.HoldsInput && !runtime.Pause.IsPaused;
            var watching = effects.CurrentBeat is { Kind: BeatKind.Finisher };
            if (watching && beatFrames++ == 0)
            {
                var panel = runtime.FindObjectOfType<UIManager>()!._levelCompleteScreen!;
                Assert.True(panel.ActiveInHierarchy);
                foreach (var button in panel.GetComponentsInChildren<Engine.Ui.Button>())
                {
                    button.AddListener(() => clicks++);
                }
            }

            List<KeyboardKey> pressed = beatFrames == 0 ? [] : frame % 2 == 0 ? [KeyboardKey.Down] : [KeyboardKey.Enter];
            keys.Feed(runtime.Input, pressed, holds, _ => false);
            session.Frame(GameSession.HeadlessFrameTime);
            effects.Advance(GameSession.HeadlessFrameTime);
            if (holds)
            {
                Assert.Equal(0, clicks);
            }
            else if (beatFrames > 0)
            {
                pressedAfter = clicks > 0;
            }
        }

        Assert.True(beatFrames > 30, $"{beatFrames} frames of the finisher");
        Assert.True(pressedAfter, "Enter never pressed the result panel once it was shown");
    }

    private static List<KeyboardKey> Keys(string names) =>
        [.. names.Split(',', StringSplitOptions.RemoveEmptyEntries).Where(n => n != "-").Select(Enum.Parse<KeyboardKey>)];
}
