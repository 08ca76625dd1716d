/*
 * Checks the chest draw and the repair of stored ownership, both of which work on arrays with one
 * entry per catalogue item, 1 for owned and 0 for missing. ChestDraw.Make takes such arrays for
 * skins and weapons with a seeded random source, so its results can be repeated. Ownership.Fit
 * brings a stored array to catalogue length before use.
 */
using Ragblade.Engine.Diagnostics;

namespace Ragblade.Game.Tests.shop;

public class ChestDrawTests
{
    /// <summary>
    /// Takes the indexes that are missing and marks the rest as owned, so Owned() with no arguments
    /// means a full collection.
    /// </summary>
    private static int[] Owned(params int[] missing) => [.. Enumerable.Range(0, RewardScreen.CatalogueSize).Select(i => missing.Contains(i) ? 0 : 1)];

    /// <summary>
    /// With exactly one item missing, the best prize is certain and can be asserted whatever the
    /// seed. With nothing missing there is no best prize.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new int[0], RewardType.none, -1)]
    [InlineData(new[] { 11 }, new int[0], RewardType.skin, 11)]
    [InlineData(new int[0], new[] { 4 }, RewardType.weapon, 4)]
    public void The_best_chest_holds_the_one_item_not_owned_and_the_rest_hold_currency(int[] skinsMissing, int[] weaponsMissing, RewardType best, int number)
    {
        // The seed decides the position and the currency, so the rules are checked over 20 seeds
        // instead of one lucky draw.
        for (var seed = 1; seed <= 20; seed++)
        {
            var draw = ChestDraw.Make(Owned(skinsMissing), Owned(weaponsMissing), 9, 9, 35, new GameRandom(seed));

            Assert.Equal(best, draw.BestType);
            Assert.Equal(9, draw.Chests.Length);
            if (best == RewardType.none)
            {
                Assert.Equal(-1, draw.BestChest);
                Assert.All(draw.Chests, c => Assert.NotNull(c));
            }
            else
            {
                Assert.Equal(number, draw.BestNumber);
                Assert.InRange(draw.BestChest, 0, 8);
                // The winning chest has no currency content: its slot is null, and the item is
                // given by BestType and BestNumber.
                Assert.Null(draw.Chests[draw.BestChest]);
                Assert.Equal(8, draw.Chests.Count(c => c is not null));
            }

            // OfType skips the null slot of the best chest, leaving only currency to check: 3 to 5
            // crystals, or 10, 15 or 20 coins.
            Assert.All(draw.Chests.OfType<ChestContent>(), c => Assert.True(
                c is { Type: RewardType.crystals, Amount: >= 3 and <= 5 } or { Type: RewardType.coins, Amount: 10 or 15 or 20 },
                $"{c}"));
        }
    }

    [Fact]
    public void A_grid_smaller_than_the_draw_fills_only_its_chests_and_the_same_seed_draws_the_same()
    {
        var small = ChestDraw.Make(Owned(), Owned(), 9, 4, 35, new GameRandom(3));
        Assert.Equal(4, small.Chests.Length);

        // Two skins are missing, so the choice of prize depends on the seed as well as its
        // position; equal seeds must agree on both.
        var again = ChestDraw.Make(Owned(2, 7), Owned(), 9, 9, 35, new GameRandom(5));
        var first = ChestDraw.Make(Owned(2, 7), Owned(), 9, 9, 35, new GameRandom(5));
        Assert.Equal(first.Chests, again.Chests);
        Assert.Equal((first.BestNumber, first.BestChest), (again.BestNumber, again.BestChest));
    }

    /// <summary>
    /// No stored array gives just the starting item and no error. A short array is extended with
    /// unowned items, so 1, 0, 1 keeps 2 owned; 0, 0, 1 also gives 2, because the first item is
    /// forced on. The overlong array of ones is cut to 18. The last three rows report an error.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false)]
    [InlineData(new[] { 1, 0, 1 }, 2, true)]
    [InlineData(new[] { 0, 0, 1 }, 2, true)]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, 18, true)]
    public void Stored_ownership_is_fitted_to_the_catalogue_keeping_what_is_owned_and_the_starting_item(int[]? stored, int ownedAfter, bool reported)
    {
        var fitted = Ownership.Fit(stored, RewardScreen.CatalogueSize, out var error);
        Assert.Equal(RewardScreen.CatalogueSize, fitted.Length);
        Assert.Equal(ownedAfter, fitted.Sum());
        Assert.Equal(1, fitted[0]);
        Assert.Equal(reported, error is not null);
    }
}
