/*
 * Opens the quests panel in a real level scene at three window sizes, measures the boxes of the
 * laid-out elements, then completes a quest by hand to watch its reward box pulse.
 */
using Ragblade.Game.Tests.shop;
using Ragblade.Game.Tests.ui;

namespace Ragblade.Game.Tests.quests;

public class QuestsLayoutTests
{
    [Theory]
    [InlineData(405, 720)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void Held_upright_the_quests_card_uses_the_height_its_rows_stay_apart_and_a_waiting_reward_breathes(int width, int height)
    {
        using var h = new LevelSceneHarness();
        h.Runtime.Display.Resize(width, height);
        h.Ui.Gui_OpenQuests();
        h.Frame(30);
        // Elements still fading in are dropped here, so the 30 frames above must be enough for the
        // panel to appear; otherwise the Single calls below throw.
        var items = h.Runtime.ScreenLayer.Layout().Where(i => PausePresses.IsUnder(i, "Quests") && i.Alpha > 0.99f).ToList();
        var card = ShopLayoutTests.Box(items.Single(i => i.Element.Name == "card"));
        if (height > width)
        {
            // At 405 by 720 the card must be 468 to 720 high; at 1280 by 720 the other branch asks
            // for 360 to 648.
            Assert.InRange(card.Height, 0.65f * height, height);
        }
        else
        {
            Assert.InRange(card.Height, 0.5f * height, 0.9f * height);
        }

        // The layer's y runs up. The three rows, then the main prize, top to bottom, none over another and all inside the card.
        var rows = new[] { "quest 0", "quest 1", "quest 2", "main prize" }
            .Select(name => ShopLayoutTests.Box(items.Single(i => i.Element.Name == name)))
            .ToList();
        for (var i = 0; i < rows.Count; i++)
        {
            Assert.True(card.Contains(rows[i]), $"row {i} at {rows[i]} leaves the card {card}");
            if (i > 0)
            {
                // Bottom is the larger y of a box, which is its upper edge on screen because y
                // runs up. The row's upper edge may pass the lower edge of the row above by one
                // unit at most.
                Assert.True(rows[i].Bottom <= rows[i - 1].Top + 1f, $"row {i} at {rows[i]} overlaps the one above at {rows[i - 1]}");
            }
        }

        // Inside each quest row the description sits above its bar.
        foreach (var slot in Enumerable.Range(0, 3))
        {
            var row = items.Where(i => PausePresses.IsUnder(i, $"quest {slot}")).ToList();
            var description = ShopLayoutTests.Box(row.Single(i => i.Element.Name == "description"));
            var bar = ShopLayoutTests.Box(row.Single(i => i.Element.Name == "bar"));
            Assert.True(description.Top >= bar.Bottom - 1f, $"slot {slot}: the description at {description} runs into its bar at {bar}");
        }

        // A reward waiting breathes in its box, whichever way the screen is held.
        var quests = h.Runtime.FindObjectOfType<Quests>()!;
        // Setting the field raises no quest event, so UpdateUI must be called for the box to start
        // glowing.
        quests.CurrentQuests[0].progress = quests.CurrentQuests[0].goal;
        quests.UpdateUI();
        var box = quests._rewardGlows[0]!;
        Assert.True(box.IsGlowing);
        var scales = new HashSet<float>();
        for (var i = 0; i < 20; i++)
        {
            h.Frame();
            // Rounding keeps float noise from counting as a new scale, so more than five values
            // mean real movement.
            scales.Add(MathF.Round(box.Transform.LocalScale.X, 3));
        }

        Assert.True(scales.Count > 5 && scales.All(x => x >= 1f), $"the waiting box keeps the scales {string.Join(", ", scales)}");
    }
}
