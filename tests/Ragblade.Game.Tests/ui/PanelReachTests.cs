/*
 * Lays out the level scene's panels at three window sizes and measures the boxes the screen layer
 * reports for what is on them. Each test builds its own harness, resizes the display, brings up a
 * state, runs frames so the layout catches up, and only then reads it. The first two tests switch
 * panels directly and gather faults into a list asserted at the end, so one run names every
 * offender. The spacing tests share one signed gap measure, divided by the canvas scale so that
 * limits mean the same at each size.
 */
using System.Numerics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Tests.ui;

public class PanelReachTests
{
    [Theory]
    [InlineData(405, 720)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void Every_control_of_every_panel_lies_inside_the_window_and_its_middle_presses_it(int width, int height)
    {
        using var h = new LevelSceneHarness();
        h.Runtime.Display.Resize(width, height);
        var ui = h.Ui;
        var panels = new[] { ui._mainScreen!, ui._shopScreen!, ui._questsScreen!, ui._rewardScreen!, ui._levelCompleteScreen!, ui._gameOverScreen!, ui._bonusLevelScreen! };
        var faults = new List<string>();
        foreach (var shown in panels)
        {
            foreach (var panel in panels)
            {
                panel.SetActive(panel == shown);
            }

            // Sixty frames of 1/60 s give the panel one second, so shorter motions or fades
            // started by the switch are over before measuring.
            h.Frame(60);
            var controls = 0;
            foreach (var item in h.Runtime.ScreenLayer.Layout())
            {
                // The layout is not narrowed to the shown panel: a pressable control outside it is
                // checked too, and reported under that panel's name.
                if (item.Element.GetComponent<Button>() is not { Interactable: true } button || !item.TakesPointer || item.Alpha < 0.5f)
                {
                    continue;
                }

                controls++;
                var (a, b) = (item.ToScreen(item.LocalRect.Min), item.ToScreen(item.LocalRect.Max));
                // Mapping to the screen may swap the corners' order, so each axis takes its own
                // minimum and maximum. One pixel of overshoot is tolerated: at width 405 a right
                // edge of 406 passes, 406.5 does not.
                if (MathF.Min(a.X, b.X) < -1f || MathF.Min(a.Y, b.Y) < -1f || MathF.Max(a.X, b.X) > width + 1f || MathF.Max(a.Y, b.Y) > height + 1f)
                {
                    faults.Add($"{shown.Name}/{item.Element.Name} reaches out of the window ({a} to {b})");
                }

                if (h.Runtime.ScreenLayer.ButtonAt(item.ToScreen(item.LocalRect.Center)) != button)
                {
                    faults.Add($"{shown.Name}/{item.Element.Name} is covered in its middle");
                }
            }

            // With no control found the loop would record no fault, and the panel would pass
            // unchecked.
            Assert.True(controls > 0, $"{shown.Name} showed no control");
        }

        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    [Theory]
    [InlineData(405, 720)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void Neighbours_on_a_screen_keep_clear_of_each_other(int width, int height)
    {
        using var h = new LevelSceneHarness();
        h.Runtime.Display.Resize(width, height);
        var ui = h.Ui;

        // (shown panel, one item, its neighbour, the least gap between them in canvas units)
        var cases = new (SceneObject Panel, string A, string B, float Gap)[]
        {
            (ui._mainScreen!, "version", "level pill", 0f),
            (ui._mainScreen!, "version", "crystals", 0f),
            (ui._gameOverScreen!, "text", "revive", 12f),
            (ui._gameOverScreen!, "text", Scenes.GameIcons.Heart, 0f),
        };
        var panels = new[] { ui._mainScreen!, ui._gameOverScreen! };
        var faults = new List<string>();
        foreach (var (shown, a, b, gap) in cases)
        {
            foreach (var panel in panels)
            {
                panel.SetActive(panel == shown);
            }

            h.Frame(60);
            var layout = h.Runtime.ScreenLayer.Layout();
            var first = layout.Single(i => i.Element.Name == a && i.Alpha > 0f && i.Element.Transform.IsChildOf(shown.Transform));
            // The neighbour may also sit under the game screen, which this loop leaves as it is.
            // Single throws unless exactly one visible item matches.
            var second = layout.Single(i => i.Element.Name == b && i.Alpha > 0f && (i.Element.Transform.IsChildOf(shown.Transform) || i.Element.Transform.IsChildOf(ui._gameScreen!.Transform)));
            var apart = Apart(first, second);
            if (apart < gap)
            {
                faults.Add($"{shown.Name}: {a} and {b} are {apart:0.#} apart, wanted {gap}");
            }
        }

        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    [Theory]
    [InlineData(405, 720)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_gestures_hint_keeps_clear_of_the_fighters_health_bar(int width, int height)
    {
        using var h = new LevelSceneHarness();
        h.Runtime.Display.Resize(width, height);
        using var effects = new FightPresentation(h.Runtime, new FinisherLook(() => Scenes.GameEffects.FinisherCoins, () => Scenes.GameEffects.FinisherConfetti, Scenes.GameIcons.Coin));
        // Only the tap to start is pressed, not the first press that hides the tutorial, so its
        // hints are still up when measured.
        h.Press("tap to start");
        for (var i = 0; i < 30; i++)
        {
            h.Frame();
            // The harness frame drives the runtime alone, so the effects are advanced by the same
            // step here.
            effects.Advance(1f / 60f);
        }

        Assert.True(h.Tutorial.ActiveSelf);
        var layout = h.Runtime.ScreenLayer.Layout();
        var bar = layout.Single(i => i.Element.Name == "Health back");
        foreach (var name in new[] { "hint", "hint detail" })
        {
            var apart = Apart(layout.Single(i => i.Element.Name == name && i.Alpha > 0f), bar);
            Assert.True(apart >= 0f, $"{name} reaches {-apart:0.#} into the health bar");
        }
    }

    /// <summary>The gap between two items' boxes in canvas units: below zero where they overlap.</summary>
    private static float Apart(ScreenItem first, ScreenItem second)
    {
        var (low1, high1) = Box(first);
        var (low2, high2) = Box(second);
        // On each axis the larger difference is the gap, and the larger axis wins: x spans 0–10
        // and 14–20 with equal y spans 0–10 give max(4, -10) = 4, or 2 canvas units at scale 2.
        // Were the second x span 7–20, the result would be -3 before scaling, the shallower
        // overlap.
        return MathF.Max(MathF.Max(low2.X - high1.X, low1.X - high2.X), MathF.Max(low2.Y - high1.Y, low1.Y - high2.Y)) / first.CanvasScale;

        static (Vector2 Low, Vector2 High) Box(ScreenItem item)
        {
            var (p, q) = (item.ToScreen(item.LocalRect.Min), item.ToScreen(item.LocalRect.Max));
            return (Vector2.Min(p, q), Vector2.Max(p, q));
        }
    }
}
