/*
 * Shows the panels one at a time at three window sizes, two upright and one wide, and checks that
 * each usable button lies within the window and is what a press on its middle reaches.
 */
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
                // Panels are switched directly, without playing up to them, and the others go off
                // so that they cannot cover the one under test.
                panel.SetActive(panel == shown);
            }

            h.Frame(60);
            var controls = 0;
            foreach (var item in h.Runtime.ScreenLayer.Layout())
            {
                // Buttons that are off, take no pointer or are less than half visible are skipped.
                if (item.Element.GetComponent<Button>() is not { Interactable: true } button || !item.TakesPointer || item.Alpha < 0.5f)
                {
                    continue;
                }

                controls++;
                // Either corner may end up lower or further left on the screen, hence the Min and
                // Max below, with one unit of tolerance at each edge.
                var (a, b) = (item.ToScreen(item.LocalRect.Min), item.ToScreen(item.LocalRect.Max));
                if (MathF.Min(a.X, b.X) < -1f || MathF.Min(a.Y, b.Y) < -1f || MathF.Max(a.X, b.X) > width + 1f || MathF.Max(a.Y, b.Y) > height + 1f)
                {
                    faults.Add($"{shown.Name}/{item.Element.Name} reaches out of the window ({a} to {b})");
                }

                if (h.Runtime.ScreenLayer.ButtonAt(item.ToScreen(item.LocalRect.Center)) != button)
                {
                    faults.Add($"{shown.Name}/{item.Element.Name} is covered in its middle");
                }
            }

            // Without this count, a panel whose buttons were all skipped would pass unchecked.
            Assert.True(controls > 0, $"{shown.Name} showed no control");
        }

        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }
}
