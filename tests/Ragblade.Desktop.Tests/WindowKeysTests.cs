using Ragblade.Desktop.Window;
using Ragblade.Engine.Input;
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
    [InlineData("dUp dEnter uEnter uUp | - | -", new[] { "Up,KpEnter||1", "|KpEnter|0", "||0" })]
    [InlineData("dUp | - | dSpace uUp", new[] { "Up,Space|Up,Space|1", "|Up,Space|1", "|Space|0" })]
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

    private static List<KeyboardKey> Keys(string names) =>
        [.. names.Split(',', StringSplitOptions.RemoveEmptyEntries).Where(n => n != "-").Select(Enum.Parse<KeyboardKey>)];
}
