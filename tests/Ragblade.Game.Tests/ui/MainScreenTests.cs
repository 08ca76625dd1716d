/*
 * Covers the main screen: the short number format, the two upgrade cards with their prices and
 * stored levels, and the key and crystal counters. The format and price tests call MainScreen
 * directly; the others play in a LevelSceneHarness, press the "health" and "damage" cards and
 * compare the texts, the coins and the "playerUpgrades" record. That record holds the health level
 * first and the damage level second.
 */
namespace Ragblade.Game.Tests.ui;

public class MainScreenTests
{
    /// <summary>
    /// Below 1000, negatives included, the value is rounded to a whole number without a suffix.
    /// Above that it is divided and keeps up to two decimals. The suffix is picked before rounding,
    /// so 999999 becomes 1000K and not 1M.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(12.6f, "13")]
    [InlineData(-1500f, "-1500")]
    [InlineData(999f, "999")]
    [InlineData(1000f, "1K")]
    [InlineData(1500f, "1.5K")]
    [InlineData(1234f, "1.23K")]
    [InlineData(999_999f, "1000K")]
    [InlineData(1_000_000f, "1M")]
    [InlineData(2_500_000f, "2.5M")]
    [InlineData(3_000_000_000f, "3B")]
    [InlineData(7.25e12f, "7.25T")]
    public void The_short_number_format(float value, string text) => Assert.Equal(text, MainScreen.ToUiFormat(value));

    [Fact]
    public void The_short_number_format_has_no_suffix_beyond_trillions()
    {
        Assert.Throws<NotImplementedException>(() => MainScreen.ToUiFormat(1e15f));
        Assert.Throws<NotImplementedException>(() => MainScreen.ToUiFormat(float.MaxValue));
        Assert.Throws<NotImplementedException>(() => MainScreen.ToUiFormat(float.PositiveInfinity));
    }

    [Fact]
    public void Not_a_number_is_refused_with_a_clear_error_and_minus_infinity_takes_the_plain_branch()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => MainScreen.ToUiFormat(float.NaN));
        Assert.Contains("Not a number", error.Message);
        // The expected text is built with the current culture because the spelling of infinity
        // depends on it.
        Assert.Equal(float.NegativeInfinity.ToString("F0", System.Globalization.CultureInfo.CurrentCulture), MainScreen.ToUiFormat(float.NegativeInfinity));
    }

    [Fact]
    public void Upgrade_prices_grow_with_the_level()
    {
        // GetPrice needs no scene, so a bare screen will do. The two arrays pair by position:
        // level 5 costs 95, level 100 costs 452.
        var screen = new MainScreen();
        int[] levels = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 20, 50, 100];
        int[] prices = [50, 63, 75, 85, 95, 105, 113, 122, 130, 137, 199, 319, 452];
        Assert.Equal(prices, levels.Select(screen.GetPrice));
    }

    [Fact]
    public void A_first_run_stores_level_1_for_both_cards_and_shows_their_first_price()
    {
        using var h = new LevelSceneHarness();
        Assert.Equal(SaveManager.CompressString([1, 1]), h.Store.GetString("playerUpgrades"));
        Assert.Equal(["LVL 1", "50", "LVL 1", "50"], CardTexts(h.Main));
    }

    [Fact]
    public void Buying_charges_the_shown_price_raises_the_level_and_stores_it()
    {
        using var h = new LevelSceneHarness(s => s.SetString("playerUpgrades", SaveManager.CompressString([1, 3])));
        Assert.Equal(["LVL 1", "50", "LVL 3", "75"], CardTexts(h.Main));

        // GetCoins adds to the purse, which starts at 0 here, so 50 is exactly the level 1 price
        // and the purchase empties it.
        h.Game.GetCoins(50);
        h.Press("health");
        Assert.Equal(0, h.Coins);
        Assert.Equal(["LVL 2", "63", "LVL 3", "75"], CardTexts(h.Main));
        Assert.Equal(SaveManager.CompressString([2, 3]), h.Store.GetString("playerUpgrades"));

        // Too few coins: nothing changes and nothing is stored.
        h.Game.GetCoins(74);
        h.Press("damage");
        Assert.Equal(74, h.Coins);
        Assert.Equal(["LVL 2", "63", "LVL 3", "75"], CardTexts(h.Main));
        Assert.Equal(SaveManager.CompressString([2, 3]), h.Store.GetString("playerUpgrades"));

        h.Game.GetCoins(1);
        h.Press("damage");
        Assert.Equal(0, h.Coins);
        Assert.Equal(["LVL 2", "63", "LVL 4", "85"], CardTexts(h.Main));
        Assert.Equal(SaveManager.CompressString([2, 4]), h.Store.GetString("playerUpgrades"));

        // The card shows what is charged, even if its text was changed since.
        h.Main._healthPriceText!.Text = "not a price";
        // 500 coins would cover the 63 for level 2, but a label that is not a number sells
        // nothing.
        h.Game.GetCoins(500);
        h.Press("health");
        Assert.Equal(500, h.Coins);
    }

    // The weapons copy the fighter's damage when they start, before the main screen is shown: a
    // damage bought there raised the fighter's figure but the level that followed still hit with
    // the old one, and the upgrade counted only from the next level on.
    [Fact]
    public void A_damage_upgrade_counts_in_the_very_next_fight()
    {
        using var h = new LevelSceneHarness(s => s.SetInt("coins", 1000));
        // Taken before the purchase, so the same weapon objects are checked after it. Inactive
        // ones are included because they carry a damage figure too.
        var weapons = h.Game.player!.SceneObject.GetComponentsInChildren<PlayerWeapon>(includeInactive: true);
        Assert.NotEmpty(weapons);
        Assert.All(weapons, w => Assert.Equal(50f, w.Damage));

        // The two levels cost 50 + 63 coins and add 100 damage each: 50, 150, 250.
        h.Press("damage");
        h.Press("damage");
        Assert.Equal(250f, h.Game.player._damage);
        Assert.All(weapons, w => Assert.Equal(250f, w.Damage));

        // A new fighter takes the stored level as before.
        h.StartLevel();
        h.DefeatEveryEnemy();
        h.Press("no thanks");
        // The player is read from the game again, since the next level has a new fighter and the
        // list above belongs to the old one.
        Assert.All(h.Game.player!.SceneObject.GetComponentsInChildren<PlayerWeapon>(includeInactive: true), w => Assert.Equal(250f, w.Damage));
    }

    [Fact]
    public void A_card_at_the_last_level_shows_max_and_sells_nothing()
    {
        // Health starts one level below the last and damage at the last, so of the presses that
        // follow just one may sell.
        using var h = new LevelSceneHarness(s => s.SetString("playerUpgrades", SaveManager.CompressString([MainScreen.MaxUpgradeLevel - 1, MainScreen.MaxUpgradeLevel])));
        Assert.Equal(MainScreen.MaxedPrice, CardTexts(h.Main)[3]);

        h.Game.GetCoins(1_000_000);
        h.Press("damage");
        h.Press("health");
        // A single price has gone, that of the last health step. Press fails unless the button can
        // be reached, so a maxed card still takes the tap and the refusal lies behind it.
        Assert.Equal(1_000_000 - h.Main.GetPrice(MainScreen.MaxUpgradeLevel - 1), h.Coins);
        Assert.Equal([$"LVL {MainScreen.MaxUpgradeLevel}", MainScreen.MaxedPrice, $"LVL {MainScreen.MaxUpgradeLevel}", MainScreen.MaxedPrice], CardTexts(h.Main));

        h.Press("health");
        Assert.Equal(SaveManager.CompressString([MainScreen.MaxUpgradeLevel, MainScreen.MaxUpgradeLevel]), h.Store.GetString("playerUpgrades"));
    }

    /// <summary>
    /// An alpha of 1 is a key held and 0.45 an empty slot; the slots fill from the first one on.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0.45f, 0.45f, 0.45f })]
    [InlineData(1, new[] { 1f, 0.45f, 0.45f })]
    [InlineData(3, new[] { 1f, 1f, 1f })]
    public void Key_slots_and_crystals_follow_the_counters(int keys, float[] alphas)
    {
        using var h = new LevelSceneHarness();
        h.Game.GetCrystals(2500);
        h.Game.AddKey(keys);
        Assert.Equal("2.5K", h.Main._crystalsText!.Text);
        var slots = h.Main._keysContainer!.Children.Select(slot => slot.GetChild(0).SceneObject.GetComponent<Engine.Ui.Image>()!.Color.A);
        Assert.Equal(alphas, slots);
    }

    /// <summary>
    /// The order is health level, health price, damage level, damage price, so index 3 is the
    /// damage price.
    /// </summary>
    private static string[] CardTexts(MainScreen screen) =>
        [screen._healthLevelText!.Text, screen._healthPriceText!.Text, screen._damageLevelText!.Text, screen._damagePriceText!.Text];
}
