using Ragblade.Engine.Storage;
using Ragblade.Engine.Ui;
using Ragblade.Game.Tests.ui;
using static Ragblade.Game.RewardScreen;

namespace Ragblade.Game.Tests.shop;

/// <summary>Faults that live between taps and animations, and between the chest screen and the shop.</summary>
public class ShopAndChestFlowTests
{
    private static readonly int[] AllOwned = [.. Enumerable.Repeat(1, CatalogueSize)];

    /// <summary>A press and a release on the control where it is drawn, taken or not: what a quick player does.</summary>
    private static void Tap(LevelSceneHarness h, string control)
    {
        var item = h.Runtime.ScreenLayer.Layout().Last(i => i.Element.Name == control && i.Element.GetComponent<Button>() is not null);
        var at = item.ToScreen(item.LocalRect.Center);
        h.Runtime.PointerInput.Feed(true, at);
        h.Frame();
        h.Runtime.PointerInput.Feed(false, at);
        h.Frame();
    }

    private static Action<ISettingsStore> Owning(int[] skins, int[] weapons) => store =>
    {
        store.SetString("availableSkins", SaveManager.CompressString(skins));
        store.SetString("availableWeapons", SaveManager.CompressString(weapons));
    };

    private static int[] Stored(LevelSceneHarness h, string key) => SaveManager.DecompressString(h.Store.GetString(key))!;

    /// <summary>Plays level 1 through with three keys in hand, which brings up the chests.</summary>
    private static RewardScreen VisitChests(LevelSceneHarness h)
    {
        h.Game.AddKey(3);
        h.WinLevel();
        h.Press("no thanks");
        Assert.Equal(["MainScreen", "Reward chests"], h.ShownPanels);
        return h.Ui._rewardScreen!.GetComponent<RewardScreen>()!;
    }

    private static void OpenShop(LevelSceneHarness h)
    {
        h.Press("shop");
        h.Frame(20);
    }

    private static bool CardOwned(ShopSkinBuying tab, int number) =>
        tab.shopProducts[number / 6].products[number % 6].Transform.GetChild(0).SceneObject.ActiveSelf;

    // The close starts a fade of a fifth of a second, with the shop still on screen: a tap on
    // its purchase then paid, and the roll it began stopped when the panel switched off, leaving
    // the shop busy (every later purchase refused) until the game was restarted.
    [Theory]
    [InlineData("buy for coins")]
    [InlineData("next page")]
    [InlineData("weapons tab")]
    public void A_tap_on_the_shop_while_it_fades_out_does_nothing(string control)
    {
        using var shop = new ShopScene();
        shop.Scene.Frame(30);
        var item = shop.Scene.Runtime.ScreenLayer.Layout().Last(i => i.Element.Name == control && i.Element.GetComponent<Button>() is not null);
        var at = item.ToScreen(item.LocalRect.Center);
        shop.Scene.Press("close");
        Assert.True(shop.Scene.Ui._shopScreen!.ActiveSelf);
        foreach (var down in new[] { true, false })
        {
            shop.Scene.Runtime.PointerInput.Feed(down, at);
            shop.Scene.Frame();
        }

        shop.Scene.Frame(60);
        Assert.False(shop.Scene.Ui._shopScreen.ActiveSelf);
        Assert.Equal(20000, shop.Scene.Coins);
        Assert.False(shop.Skins.IsBusy);

        // Opened again, it sells as before.
        OpenShop(shop.Scene);
        Assert.Equal(0, shop.Display.GetCurrentTab());
        shop.Buy();
        Assert.Equal(20000 - 300, shop.Scene.Coins);
        Assert.False(shop.Skins.IsBusy);
    }

    // The purchase charges its price label, and the label is written when the fade-in ends: a
    // quick tap on the first visit paid the placeholder 100 for a card priced 500.
    [Fact]
    public void A_tap_on_the_purchase_while_the_shop_fades_in_buys_nothing_and_then_the_shown_price_is_paid()
    {
        using var h = new LevelSceneHarness(store =>
        {
            store.SetInt("coins", 20000);
            store.SetString("availableSkins", SaveManager.CompressString([1, 1, .. new int[CatalogueSize - 2]]));
        });
        h.Press("shop");
        Tap(h, "buy for coins");
        Assert.Equal(20000, h.Coins);

        h.Frame(20);
        var display = h.Ui._shopScreen!.GetComponent<ShopDisplay>()!;
        Assert.Equal("500", display.coinsButtonText!.Text);
        Tap(h, "buy for coins");
        Assert.Equal(20000 - 500, h.Coins);
    }

    // Two quick taps on the purchase of a page with one locked card left: the second comes while
    // the won card is still opening and must buy nothing.
    [Theory]
    [InlineData(0, "buy for coins", 0, 20000 - 1100, 50)]
    [InlineData(2, "buy for crystals", 12, 20000, 50 - 10)]
    public void Two_quick_taps_on_the_last_locked_card_of_a_page_pay_once(int page, string purchase, int firstOnPage, int coins, int crystals)
    {
        using var shop = new ShopScene(store => ShopScene.Own(store, "availableSkins", [0, .. Enumerable.Range(firstOnPage, 5)]));
        for (var i = 0; i < page; i++)
        {
            shop.Scene.Press("next page");
            shop.Scene.Frame(30);
        }

        Tap(shop.Scene, purchase);
        Tap(shop.Scene, purchase);
        shop.Display.BuyRandomSkin();
        shop.Display.BuyRandomWeapon();
        Assert.Equal([coins, crystals], shop.Scene.Game.GetCurrency()[..2]);

        // Once the card has opened it shows owned and equipped, and the buttons come back but for
        // the purchase of the page now full.
        shop.Scene.Frame(60);
        var won = firstOnPage + 5;
        Assert.True(CardOwned(shop.Skins, won));
        Assert.Same(shop.Skins.shopProducts[page].products[5], shop.Skins.SelectedCard);
        Assert.Equal(1, shop.Stored("availableSkins")[won]);
        Assert.True(shop.Display._buttons.Single(b => b.Name == "close").Interactable);
        Assert.False(shop.Display._buttons.Single(b => b.Name == purchase).Interactable);
        Assert.Equal([coins, crystals], shop.Scene.Game.GetCurrency()[..2]);
    }

    [Fact]
    public void The_first_chest_prize_never_takes_the_starting_items_away_from_the_shop()
    {
        using var h = new LevelSceneHarness();
        var screen = VisitChests(h);
        Assert.Equal(1, screen._skins[0]);
        Assert.Equal(1, screen._weapons[0]);
        for (var draw = 0; draw < 60; draw++)
        {
            screen.CreateRandomRewards();
            var prize = screen._rewardBlocks.Single(b => b.Type is RewardType.skin or RewardType.weapon);
            Assert.NotEqual(0, prize.SkinNumber);
        }

        var won = screen._rewardBlocks.Single(b => b.Type is RewardType.skin or RewardType.weapon);
        h.Press($"chest {Array.IndexOf(screen._rewardBlocks, won)}");
        h.Frame(80);
        var key = won.Type == RewardType.skin ? "availableSkins" : "availableWeapons";
        Assert.Equal([0, won.SkinNumber], Enumerable.Range(0, CatalogueSize).Where(i => Stored(h, key)[i] == 1));

        // Through to the shop: on both tabs the starting card is owned, the prize too, and page 0's price counts them.
        h.Press("no thanks");
        OpenShop(h);
        var display = h.Ui._shopScreen!.GetComponent<ShopDisplay>()!;
        foreach (var (tab, type) in new[] { (0, RewardType.skin), (1, RewardType.weapon) })
        {
            if (tab == 1)
            {
                h.Press("weapons tab");
                h.Frame(40);
            }

            var cards = display._skinBuying[tab];
            Assert.True(CardOwned(cards, 0));
            var prizeHere = won.Type == type;
            Assert.Equal(prizeHere, CardOwned(cards, won.SkinNumber));
            var ownedOnPage0 = prizeHere && won.SkinNumber < 6 ? 2 : 1;
            Assert.Equal((100 + (200 * ownedOnPage0)).ToString(), display.coinsButtonText!.Text);
        }
    }

    // A list of the wrong length (a hand edit, an older catalogue) was fitted in memory only, so its
    // error came back at every start until a purchase stored the list again.
    [Theory]
    [InlineData("shop", 17)]
    [InlineData("shop", 19)]
    [InlineData("chests", 17)]
    [InlineData("chests", 19)]
    public void A_list_of_the_wrong_length_is_stored_fitted_and_keeps_what_it_owned(string screen, int length)
    {
        var skins = new int[length];
        skins[0] = skins[3] = 1;
        var start = Owning(skins, AllOwned);
        for (var visit = 0; visit < 2; visit++)
        {
            using var h = new LevelSceneHarness(start);
            if (screen == "shop")
            {
                OpenShop(h);
            }
            else
            {
                VisitChests(h);
            }

            Assert.Equal(visit == 0 ? 1 : 0, h.Log.Errors.Count(e => e.Contains("instead of 18", StringComparison.Ordinal)));
            var stored = Stored(h, "availableSkins");
            Assert.Equal(CatalogueSize, stored.Length);
            Assert.Equal([1, 0, 0, 1], stored[..4]);
            start = store => Owning(stored, AllOwned)(store);
        }
    }

    [Fact]
    public void A_stored_list_without_the_starting_item_gets_it_back_on_both_screens()
    {
        var noStart = AllOwned.ToArray();
        noStart[0] = 0;
        using var h = new LevelSceneHarness(Owning(noStart, noStart));
        var screen = VisitChests(h);

        // Nothing is left to win: the starting item is owned whatever an older list says.
        Assert.DoesNotContain(screen._rewardBlocks, b => b.Type is RewardType.skin or RewardType.weapon);
        h.Press("no thanks");
        OpenShop(h);
        var display = h.Ui._shopScreen!.GetComponent<ShopDisplay>()!;
        Assert.True(CardOwned(display._skinBuying[0], 0));
        Assert.Equal(0, h.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void The_way_out_waits_for_every_opening_chest_to_pay()
    {
        using var h = new LevelSceneHarness(Owning(AllOwned, AllOwned));
        var screen = VisitChests(h);
        var before = h.Game.GetCurrency();
        var leave = screen._buttons[1];

        h.Press("chest 0");
        h.Frame(20);
        h.Press("chest 1");
        Assert.Equal(2, screen.OpeningChests);

        // Chest 0 has paid, chest 1 is still opening: the way out stays dim and a tap on it does nothing.
        for (var i = 0; i < 200 && screen.OpeningChests == 2; i++)
        {
            h.Frame();
        }

        Assert.Equal(1, screen.OpeningChests);
        Assert.False(leave.Interactable);
        Tap(h, "no thanks");
        Assert.Equal(["MainScreen", "Reward chests"], h.ShownPanels);

        h.Frame(80);
        Assert.Equal(0, screen.OpeningChests);
        Assert.True(leave.Interactable);
        int Paid(RewardType type) => screen._rewardBlocks.Take(2).Where(b => b.Type == type).Sum(b => int.Parse(b.ValueText, System.Globalization.CultureInfo.InvariantCulture));
        var after = h.Game.GetCurrency();
        Assert.Equal(Paid(RewardType.coins), after[0] - before[0]);
        Assert.Equal(Paid(RewardType.crystals), after[1] - before[1]);
        Assert.Equal(1, h.Game.GetKeysCount());

        h.Press("no thanks");
        Assert.Equal("Level 2", h.LevelName);
    }

    [Fact]
    public void After_a_chest_prize_the_shop_shows_the_prize_equipped_and_the_old_card_can_be_chosen_again()
    {
        var allButThree = AllOwned.ToArray();
        allButThree[3] = 0;
        using var h = new LevelSceneHarness(Owning(allButThree, AllOwned));

        // The shop has been seen once, with the starting skin equipped.
        OpenShop(h);
        var display = h.Ui._shopScreen!.GetComponent<ShopDisplay>()!;
        var skins = display._skinBuying[0];
        Assert.Same(skins.shopProducts[0].products[0], skins.SelectedCard);
        h.Press("close");
        h.Frame(20);

        var screen = VisitChests(h);
        var prize = screen._rewardBlocks.Single(b => b.Type == RewardType.skin);
        h.Press($"chest {Array.IndexOf(screen._rewardBlocks, prize)}");
        h.Frame(80);
        Assert.Equal(3, Stored(h, "equipedSkins")[0]);
        h.Press("no thanks");

        OpenShop(h);
        Assert.Same(skins.shopProducts[0].products[3], skins.SelectedCard);
        h.Press("card 0");
        h.Frame(40);
        Assert.Equal(0, Stored(h, "equipedSkins")[0]);
        Assert.Equal(0, h.Runtime.FindObjectOfType<SkinManager>()!._currentSkin);
        Assert.Same(skins.shopProducts[0].products[0], skins.SelectedCard);
    }

    // After a page event (a purchase's end, a tab switch) the arrow that leads nowhere stays off.
    [Theory]
    [InlineData(0, 0, "buy for coins", "previous page")]
    [InlineData(0, 2, "buy for crystals", "next page")]
    [InlineData(1, 0, "buy for coins", "previous page")]
    public void The_arrow_at_the_first_or_last_page_stays_off_after_a_page_event(int tab, int page, string purchase, string deadArrow)
    {
        using var shop = new ShopScene();
        if (tab == 1)
        {
            shop.Scene.Press("weapons tab");
            shop.Scene.Frame(40);
        }

        for (var i = 0; i < page; i++)
        {
            shop.Scene.Press("next page");
            shop.Scene.Frame(30);
        }

        shop.Scene.Press(purchase);
        shop.Scene.Frame(400);
        var listing = shop.Display.tabs[tab];
        var arrow = listing._arrowButtons.Single(b => b.Name == deadArrow);
        var live = listing._arrowButtons.Single(b => b.Name != deadArrow);
        Assert.False(arrow.Interactable);
        Assert.Equal(listing._canvasFadingAlpha, arrow.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(live.Interactable);
        Assert.Equal(1f, live.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
    }
}
