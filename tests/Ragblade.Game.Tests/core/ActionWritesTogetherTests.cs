using Ragblade.Engine.Storage;
using Ragblade.Game.Tests.ui;

namespace Ragblade.Game.Tests.core;

/// <summary>
/// A game killed at any moment keeps an action whole: what it costs and what it gives reach the
/// store in the same write, never the price alone.
/// </summary>
public class ActionWritesTogetherTests
{
    [Theory]
    [InlineData("shop purchase")]
    [InlineData("chest opening")]
    public void The_price_never_reaches_the_store_without_what_it_bought(string action)
    {
        using var h = new LevelSceneHarness(store =>
        {
            store.SetInt("coins", 5000);
            store.SetInt("keys", GameManager.MaxKeys);
        }, saving: true);

        if (action == "shop purchase")
        {
            h.Press("shop");
            h.Frame(20);
        }
        else
        {
            h.PlayLevel();
            Assert.Contains("Reward chests", h.ShownPanels);
        }

        var before = h.Batches.Count;
        var (paid, got) = action == "shop purchase"
            ? ("coins", "availableSkins")
            : ("keys", "");
        var paidBefore = h.Batches[^1][paid].Number;
        h.Press(action == "shop purchase" ? "buy for coins" : "chest 0");
        h.Frame(200);

        var after = h.Batches.Skip(before).ToList();
        var firstPaid = after.FindIndex(b => b[paid].Number < paidBefore);
        Assert.True(firstPaid >= 0, $"the {paid} were never spent");
        var prizeAtLast = Prize(after[^1], got);
        Assert.NotEqual(Prize(h.Batches[before - 1], got), prizeAtLast);
        Assert.Equal(prizeAtLast, Prize(after[firstPaid], got));
    }

    // What a prize can change: the owned lists, or the coins and crystals a chest pays.
    private static string Prize(Dictionary<string, StoredSetting> store, string key) => key.Length > 0
        ? Text(store, key)
        : $"{Text(store, "availableSkins")} {Text(store, "availableWeapons")} {Number(store, "coins")} {Number(store, "crystals")}";

    private static string Text(Dictionary<string, StoredSetting> store, string key) => store.TryGetValue(key, out var entry) ? entry.Text ?? "" : "";

    private static int Number(Dictionary<string, StoredSetting> store, string key) => store.TryGetValue(key, out var entry) ? entry.Number ?? 0 : 0;
}
