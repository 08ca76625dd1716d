using Ragblade.Engine.Storage;
using Ragblade.Game.LocalServices;
using Ragblade.Game.Tests.ui;

namespace Ragblade.Game.Tests.shop;

/// <summary>A level scene with its shop opened by its button on the main screen.</summary>
internal sealed class ShopScene : IDisposable
{
    /// <summary>
    /// The callback runs after the default purse is stored, so its values win: setting "coins" to
    /// 299 there replaces the 20000. With ads left null the harness registers no ads service.
    /// </summary>
    public ShopScene(Action<ISettingsStore>? before = null, AdsAvailability? ads = null)
    {
        Scene = new LevelSceneHarness(store =>
        {
            store.SetInt("coins", 20000);
            store.SetInt("crystals", 50);
            before?.Invoke(store);
        }, ads);
        Scene.Press("shop");
        Scene.Frame(20);
        Display = Scene.Ui._shopScreen!.GetComponent<ShopDisplay>()!;
    }

    public LevelSceneHarness Scene { get; }

    public ShopDisplay Display { get; }

    /// <summary>
    /// Index 0 is the skins tab and 1 the weapons tab, the same numbers GetCurrentTab returns.
    /// </summary>
    public ShopSkinBuying Skins => Display._skinBuying[0];

    public ShopSkinBuying Weapons => Display._skinBuying[1];

    public string CoinPrice => Display.coinsButtonText!.Text;

    /// <summary>The button a tap at the centre of the control would reach.</summary>
    public Engine.Ui.Button? ButtonUnder(string control)
    {
        // Last throws when no element of that name is laid out, so a null from this method means
        // the control is there but a tap on its middle reaches no button.
        var item = Scene.Runtime.ScreenLayer.Layout().Last(i => i.Element.Name == control);
        return Scene.Runtime.ScreenLayer.ButtonAt(item.ToScreen(item.LocalRect.Center));
    }

    public Engine.Ui.Button BuyForCoins => Display._bottomButtons[0].GetComponent<Engine.Ui.Button>()!;

    /// <summary>
    /// Needs a record already saved under the key. Before the first purchase there may be none,
    /// which is why StoredOwned below has its own fallback.
    /// </summary>
    public int[] Stored(string key) => SaveManager.DecompressString(Scene.Store.GetString(key))!;

    /// <summary>
    /// 400 frames are about 6.7 seconds, enough for a roll to end and the shop to stop being busy.
    /// </summary>
    public void Buy()
    {
        Scene.Press("buy for coins");
        Scene.Frame(400);
    }

    public void Dispose() => Scene.Dispose();

    /// <summary>
    /// Writes the whole record, so card 0 is owned only if it is listed, and an index above 17
    /// throws.
    /// </summary>
    public static void Own(ISettingsStore store, string key, params int[] items)
    {
        var owned = new int[18];
        foreach (var item in items)
        {
            owned[item] = 1;
        }

        store.SetString(key, SaveManager.CompressString(owned));
    }
}

public class ShopTests
{
    // The counters were written only when the currency changed or the fade-in ended: the first
    // shop of a game faded in showing 0 coins and 0 crystals, and stayed so under a pause taken
    // during the fade. They show the purse from the first frame the shop is on.
    [Fact]
    public void The_shop_shows_the_purse_from_its_first_frame()
    {
        using var h = new LevelSceneHarness(store =>
        {
            store.SetInt("coins", 20000);
            store.SetInt("crystals", 50);
        });
        h.Press("shop");
        var shop = h.Ui._shopScreen!.GetComponent<ShopDisplay>()!;
        Assert.Equal(("20K", "50"), (shop.coinsText!.Text, shop.crystalsText!.Text));

        h.Runtime.Pause.Pause();
        h.Frame(60);
        Assert.Equal(("20K", "50"), (shop.coinsText.Text, shop.crystalsText.Text));
    }

    // A card chosen opens for a moment; a purchase tapped inside that moment started a roll that
    // the chosen card's opening then took for its own end: every button came back mid-roll (the
    // close, the arrows, the purchase), the highlighted card showed owned, and a page turned or the
    // shop closed before the real end equipped the win under the wrong number. Now the roll keeps
    // the buttons off until the won card has opened, and only that card shows owned.
    [Fact]
    public void A_card_chosen_just_before_a_purchase_does_not_end_the_roll()
    {
        using var shop = new ShopScene(store => ShopScene.Own(store, "availableSkins", 0, 1));
        shop.Scene.Press("card 1");
        shop.Scene.Press("buy for coins");
        Assert.True(shop.Skins.IsRolling);
        var owned = shop.Skins.GetCurrentCountSkinsInPage(0);
        for (var frame = 0; frame < 60 && shop.Skins.IsRolling; frame++)
        {
            shop.Scene.Frame();
            Assert.False(shop.ButtonUnder("close")?.IsClickable == true, $"the close came back {frame} frames into the roll");
            Assert.False(shop.ButtonUnder("next page")?.IsClickable == true, $"the page arrow came back {frame} frames into the roll");
            Assert.Equal(owned, shop.Skins.GetCurrentCountSkinsInPage(0));
        }

        shop.Scene.Frame(400);
        Assert.False(shop.Skins.IsBusy);
        Assert.Equal(owned + 1, shop.Skins.GetCurrentCountSkinsInPage(0));
        var stored = shop.Stored("availableSkins");
        Assert.Equal(3, stored.Sum());
        Assert.Equal(1, stored[shop.Stored("equipedSkins")[0]]);
        Assert.True(shop.ButtonUnder("close")!.IsClickable);
        Assert.Empty(shop.Scene.Log.Errors);
    }

    // The page being turned away from still shows for a few frames: a tap on one of its owned
    // cards then stored that card's place under the new page's number (card 1 stored as item 7,
    // not owned), so the next read threw the equip away and the fighter wore what the save did not
    // say. The leaving page takes no taps; once turned back to, its cards equip as before.
    [Fact]
    public void A_card_of_the_page_turning_away_takes_no_tap()
    {
        using var shop = new ShopScene(store =>
        {
            ShopScene.Own(store, "availableSkins", 0, 1);
            store.SetString("equipedSkins", SaveManager.CompressString([0, 0]));
        });
        var item = shop.Scene.Runtime.ScreenLayer.Layout().Last(i => i.Element.Name == "card 1");
        var at = item.ToScreen(item.LocalRect.Center);

        shop.Scene.Press("next page");
        shop.Scene.Runtime.PointerInput.Feed(true, at);
        shop.Scene.Runtime.PointerInput.Feed(false, at);
        shop.Scene.Frame(30);
        Assert.Equal([0, 0], shop.Stored("equipedSkins"));
        Assert.Empty(shop.Scene.Log.Errors);

        shop.Scene.Press("previous page");
        shop.Scene.Frame(30);
        shop.Scene.Press("card 1");
        shop.Scene.Frame(30);
        Assert.Equal([1, 0], shop.Stored("equipedSkins"));
        Assert.Equal(1, shop.Scene.Game.skinManager!._currentSkin);
        Assert.Empty(shop.Scene.Log.Errors);
    }

    // The price is stored the moment the roll starts, and the roll runs for seconds: a game killed
    // meanwhile came back with the coins gone and no card. The card is stored owned with the price,
    // and it is the one the highlight then stops on, roll after roll across both paid pages.
    [Fact]
    public void A_roll_stores_the_card_it_wins_together_with_its_price()
    {
        using var shop = new ShopScene();
        // Card 0 is owned from the start, so rolls 0 to 4 fill page 0 and the turn at roll 5 is
        // needed to find locked cards again. Rolls 5 to 8 then buy four of the six on page 1, and
        // the 20000 coins cover all nine prices.
        for (var roll = 0; roll < 9; roll++)
        {
            if (roll == 5)
            {
                shop.Scene.Press("next page");
                shop.Scene.Frame(30);
            }

            var owned = StoredOwned();
            var coins = shop.Scene.Game.GetCurrency()[0];
            shop.Scene.Press("buy for coins");
            // IsBusy is checked rather than IsRolling because roll 4 finds a single locked card,
            // which is handed over without a roll.
            Assert.True(shop.Skins.IsBusy);
            Assert.True(shop.Scene.Game.GetCurrency()[0] < coins);
            var storedAtOnce = StoredOwned();
            // Cards whose flag went from 0 to 1 in the store while the roll is still running;
            // there must be exactly one.
            var bought = Enumerable.Range(0, owned.Length).Where(i => storedAtOnce[i] == 1 && owned[i] == 0).ToArray();
            Assert.Single(bought);

            shop.Scene.Frame(400);
            Assert.False(shop.Skins.IsBusy);
            // The end of the roll must leave ownership as it was stored at the press, and equip
            // that very card.
            Assert.Equal(storedAtOnce, shop.Stored("availableSkins"));
            Assert.Equal(bought[0], SaveManager.DecompressString(shop.Scene.Store.GetString("equipedSkins"))![0]);
        }

        // Nothing is stored under the key before the first purchase, so the first pass compares
        // against the first-run ownership instead.
        int[] StoredOwned() => SaveManager.DecompressString(shop.Scene.Store.GetString("availableSkins")) ?? Ownership.FirstRun(RewardScreen.CatalogueSize);
    }

    /// <summary>
    /// The cases fit a base per page plus 200 for each further card: page 0 asks 300 with card 0
    /// owned and 300 + 4 * 200 = 1100 with five. Page 1 asks 1300 with none of its own, as card 0
    /// does not count there, and 1300 + 2 * 200 = 1700 with cards 6 and 7.
    /// </summary>
    [Theory]
    [InlineData(new int[] { 0 }, 0, "300")]
    [InlineData(new int[] { 0, 1, 2, 3, 4 }, 0, "1100")]
    [InlineData(new int[] { 0 }, 1, "1300")]
    [InlineData(new int[] { 0, 6, 7 }, 1, "1700")]
    public void The_coin_price_grows_with_the_page_and_the_cards_owned_on_it(int[] owned, int page, string price)
    {
        using var shop = new ShopScene(store => ShopScene.Own(store, "availableSkins", owned));
        for (var i = 0; i < page; i++)
        {
            shop.Scene.Press("next page");
            shop.Scene.Frame(30);
        }

        Assert.Equal(price, shop.CoinPrice);
        Assert.True(shop.Display._bottomButtons[0].ActiveSelf);
        Assert.False(shop.Display._bottomButtons[2].ActiveSelf);
    }

    [Fact]
    public void The_last_page_costs_ten_crystals_and_shows_the_crystal_purchase()
    {
        using var shop = new ShopScene();
        shop.Scene.Press("next page");
        shop.Scene.Frame(30);
        shop.Scene.Press("next page");
        shop.Scene.Frame(30);

        // Page 2 swaps bottom button 0, for coins, for button 2, for crystals, and the forward
        // arrow goes off because no page follows. The purchase takes the 50 crystals to 40.
        Assert.Equal("10", shop.Display.crystalsButtonText!.Text);
        Assert.False(shop.Display._bottomButtons[0].ActiveSelf);
        Assert.True(shop.Display._bottomButtons[2].ActiveSelf);
        Assert.False(shop.Display.tabs[0]._arrowButtons[1].Interactable);

        shop.Scene.Press("buy for crystals");
        shop.Scene.Frame(400);
        Assert.Equal(40, shop.Scene.Game.GetCurrency()[1]);
        Assert.Equal(1, shop.Skins.GetCurrentCountSkinsInPage(2));
    }

    [Fact]
    public void A_purchase_rolls_a_locked_card_of_the_page_wins_equips_and_stores_it()
    {
        using var shop = new ShopScene();
        var acquired = new List<int>();
        // The delegate is kept in a variable so that the same one is removed in the finally block.
        // The event is static and would otherwise hold the handler after this test, even a failed
        // one.
        Action<int> record = acquired.Add;
        Quests.OnAcquireSkin += record;
        try
        {
            shop.Scene.Press("buy for coins");
            shop.Scene.Frame(10);
            Assert.True(shop.Skins.IsBusy);
            // Ten frames in, the roll is under way and the shop's buttons must be off, so no
            // second purchase or page turn can cut into it.
            Assert.All(shop.Display._buttons, b => Assert.False(b.Interactable));
            shop.Scene.Frame(400);
        }
        finally
        {
            Quests.OnAcquireSkin -= record;
        }

        Assert.Equal(20000 - 300, shop.Scene.Coins);
        Assert.Equal([Quests.AcquireSkin], acquired);
        var owned = shop.Stored("availableSkins");
        Assert.Equal(18, owned.Length);
        // Two flags: the starting card 0 and the one just won. The search below starts at index 1
        // to skip card 0, and the range 1 to 5 keeps the win on the page that was open.
        Assert.Equal(2, owned.Sum());
        var won = Array.FindIndex(owned, 1, v => v == 1);
        Assert.InRange(won, 1, 5);
        // The equipped pair holds the skin first and the weapon second; the weapon stays 0.
        Assert.Equal([won, 0], shop.Stored("equipedSkins"));
        Assert.Equal(won, shop.Scene.Game.skinManager!._currentSkin);
        Assert.Same(shop.Skins.shopProducts[0].products[won], shop.Skins.SelectedCard);
        // The back arrow is left out because it stays off on the first page.
        Assert.All(shop.Display._buttons.Where(b => b.Name != "previous page"), b => Assert.True(b.Interactable));
        Assert.Equal("500", shop.CoinPrice);
    }

    // The won card's picture was first asked for when the roll stopped, and a window made it in
    // that quiet frame: the purchase asks for it as it starts, for a roll and a card given at once.
    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 0, 1, 2, 3, 4 })]
    public void A_purchase_asks_ahead_for_the_picture_of_the_card_it_wins(int[] owned)
    {
        using var shop = new ShopScene(store => ShopScene.Own(store, "availableSkins", owned));
        var layer = shop.Scene.Runtime.ScreenLayer;
        layer.ClearPicturesAhead();
        shop.Scene.Press("buy for coins");
        var asked = layer.PicturesAhead.ToArray();
        shop.Scene.Frame(400);

        var won = Enumerable.Range(0, 6).Single(i => shop.Stored("availableSkins")[i] == 1 && !owned.Contains(i));
        Assert.Equal([ItemPictureKeys.Key(SkinType.skin, won)], asked);
    }

    /// <summary>
    /// Cards 0 to 4 are owned, so card 5 is the sole candidate and costs 1100. The quest counter
    /// must stay at 0, unlike after a real roll, which raises the event once.
    /// </summary>
    [Fact]
    public void A_page_with_one_locked_card_gives_it_at_once_without_a_roll_or_a_quest_event()
    {
        using var shop = new ShopScene(store => ShopScene.Own(store, "availableSkins", 0, 1, 2, 3, 4));
        var acquired = 0;
        Action<int> record = _ => acquired++;
        Quests.OnAcquireSkin += record;
        try
        {
            shop.Scene.Press("buy for coins");
            Assert.False(shop.Skins.IsRolling);
            shop.Scene.Frame(60);
        }
        finally
        {
            Quests.OnAcquireSkin -= record;
        }

        Assert.Equal(0, acquired);
        Assert.Equal(1, shop.Stored("availableSkins")[5]);
        Assert.Equal(20000 - 1100, shop.Scene.Coins);

        // The page is full now: the purchase looks off, and even a call past the button spends nothing.
        Assert.False(shop.BuyForCoins.Interactable);
        shop.Display.BuyRandomSkin();
        shop.Scene.Frame(60);
        Assert.Equal(20000 - 1100, shop.Scene.Coins);
    }

    [Fact]
    public void A_full_page_shows_its_purchase_off_and_the_next_page_brings_it_back()
    {
        using var shop = new ShopScene(store => ShopScene.Own(store, "availableSkins", 0, 1, 2, 3, 4, 5));
        // One button serves every page and both tabs, so it is fetched once and its state is
        // followed as the shop turns.
        var buy = shop.BuyForCoins;
        Assert.False(buy.Interactable);
        Assert.Equal(shop.Display._canvasFadingAlpha, buy.SceneObject.GetComponent<Engine.Ui.CanvasGroup>()!.Alpha);
        // While off, the button is dimmed through its canvas group and also lets the tap through:
        // nothing answers at its middle.
        Assert.Null(shop.ButtonUnder("buy for coins"));

        shop.Scene.Press("next page");
        shop.Scene.Frame(30);
        Assert.Same(buy, shop.ButtonUnder("buy for coins"));
        Assert.Equal(1f, buy.SceneObject.GetComponent<Engine.Ui.CanvasGroup>()!.Alpha);

        shop.Scene.Press("previous page");
        shop.Scene.Frame(30);
        Assert.False(buy.Interactable);

        // The weapons tab's first page still has cards to sell.
        shop.Scene.Press("weapons tab");
        shop.Scene.Frame(30);
        Assert.True(buy.Interactable);
    }

    [Fact]
    public void Too_few_coins_or_an_unreadable_price_buy_nothing()
    {
        // One coin short of the 300 that the first page asks. The button can still be pressed, so
        // the refusal comes from the purchase itself.
        using var shop = new ShopScene(store => store.SetInt("coins", 299));
        shop.Scene.Press("buy for coins");
        shop.Scene.Frame(60);
        Assert.Equal(299, shop.Scene.Coins);
        Assert.False(shop.Skins.IsRolling);

        shop.Scene.Game.GetCoins(10000);
        // The price is taken from the label's text, and "1.2K" does not read as a number. With
        // 10299 coins money is no obstacle, so the text alone stops the purchase.
        shop.Display.coinsButtonText!.Text = "1.2K";
        shop.Display.BuyRandomSkin();
        Assert.Equal(10299, shop.Scene.Coins);
        Assert.False(shop.Skins.IsRolling);
    }

    [Fact]
    public void Tapping_an_owned_card_equips_it_and_locked_or_equipped_cards_are_ignored()
    {
        using var shop = new ShopScene(store => ShopScene.Own(store, "availableSkins", 0, 3));
        // Card 4 is locked and card 0 is already worn. The null below shows that neither tap wrote
        // an equipped record at all.
        shop.Scene.Press("card 4");
        shop.Scene.Press("card 0");
        shop.Scene.Frame(5);
        Assert.Null(shop.Scene.Runtime.FindObjectOfType<SaveManager>()!.GetEquipedSkins());

        shop.Scene.Press("card 3");
        Assert.Equal(3, shop.Scene.Game.skinManager!._currentSkin);
        Assert.Equal([3, 0], shop.Stored("equipedSkins"));
        shop.Scene.Frame(40);
        Assert.Same(shop.Skins.shopProducts[0].products[3], shop.Skins.SelectedCard);
    }

    [Fact]
    public void Equipping_a_skin_keeps_a_weapon_equipped_meanwhile_elsewhere()
    {
        using var shop = new ShopScene(store => ShopScene.Own(store, "availableSkins", 0, 2));
        // Weapon 7 is stored after the shop has opened. Equipping skin 2 must therefore read the
        // pair afresh and replace its first half; a copy taken at opening would put weapon 0 back.
        shop.Scene.Runtime.FindObjectOfType<SaveManager>()!.SaveEquipedSkins([0, 7]);
        shop.Scene.Press("card 2");
        Assert.Equal([2, 7], shop.Stored("equipedSkins"));
    }

    [Fact]
    public void The_weapons_tab_opens_with_its_own_pages_and_prices()
    {
        using var shop = new ShopScene(store => ShopScene.Own(store, "availableWeapons", 0, 1));
        var switcher = shop.Scene.Ui._shopScreen!.GetComponent<ShopSwitcher>()!;
        // Pressing the tab that is already open must leave its buttons usable, apart from the back
        // arrow of page 0.
        shop.Scene.Press("skins tab");
        Assert.All(shop.Display._buttons, b => Assert.True(b.Interactable || b.Name == "previous page"));

        shop.Scene.Press("weapons tab");
        shop.Scene.Frame(30);
        Assert.Equal(1, shop.Display.GetCurrentTab());
        Assert.Equal(1, switcher.CurrentTab);
        // Two weapons owned on the first page give 300 + 200, the same scale as for skins.
        Assert.Equal("500", shop.CoinPrice);

        var acquired = 0;
        Action<int> record = _ => acquired++;
        Quests.OnAcquireWeapon += record;
        try
        {
            shop.Buy();
        }
        finally
        {
            Quests.OnAcquireWeapon -= record;
        }

        Assert.Equal(1, acquired);
        Assert.Equal(3, shop.Stored("availableWeapons").Sum());
        // The won weapon goes into the second half of the equipped pair and onto the fighter.
        Assert.Equal(shop.Stored("equipedSkins")[1], shop.Scene.Game.skinManager!._currentWeapon);
    }

    // The weapons tab showed the skins' star until it was first opened, and its sword ever after.
    [Fact]
    public void The_tab_icons_first_shown_are_the_ones_a_switch_there_and_back_leaves()
    {
        using var shop = new ShopScene();
        var switcher = shop.Scene.Ui._shopScreen!.GetComponent<ShopSwitcher>()!;
        Engine.Ui.Sprite?[] Icons() => [.. switcher._tabIcons.Select(icon => icon.Sprite)];
        var first = Icons();
        Assert.Equal([switcher._activeIcons[0], switcher._inactiveIcons[1]], first);

        shop.Scene.Press("weapons tab");
        shop.Scene.Frame(30);
        Assert.Equal([switcher._inactiveIcons[0], switcher._activeIcons[1]], Icons());

        shop.Scene.Press("skins tab");
        shop.Scene.Frame(30);
        Assert.Equal(first, Icons());
    }

    [Fact]
    public void Turning_back_before_the_fade_ends_brings_the_first_page_in_again()
    {
        using var shop = new ShopScene();
        var listing = shop.Display.tabs[0];
        var first = listing._pages[0];
        shop.Scene.Press("next page");
        // Press steps two frames, so the fade has begun but not ended. The page points change at
        // once: tint 0 marks the current page, tint 1 the others.
        Assert.True(first.Alpha < 1f);
        Assert.Equal(listing._pointTints[0], listing._listing[1].Color);
        Assert.Equal(listing._pointTints[1], listing._listing[0].Color);
        shop.Scene.Press("previous page");
        Assert.Equal(listing._pointTints[0], listing._listing[0].Color);
        Assert.Equal(0, listing.GetCurrentPage());
        // 2.5 seconds let both turns run out. If the first fade-out were still in force, it would
        // end by hiding page 0 or leaving it faded or shifted.
        shop.Scene.Frame(150);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Equal(1f, first.Alpha);
        Assert.Equal(0f, first.Transform.LocalPosition.X);
        Assert.False(listing._pages[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Each_watched_advert_gives_a_hundred_coins_or_five_crystals()
    {
        // Needs an ads service with a video ready. The rewards come on top of the starting purse:
        // 20000 + 100 coins, shown shortened as 20.1K, and 50 + 5 crystals.
        using var shop = new ShopScene(ads: AdsAvailability.Ready);
        shop.Scene.Press("free coins");
        shop.Scene.WatchRewarded();
        Assert.Equal(20100, shop.Scene.Coins);
        Assert.Equal("20.1K", shop.Display.coinsText!.Text);
        shop.Scene.Press("free crystals");
        shop.Scene.WatchRewarded();
        Assert.Equal(55, shop.Scene.Game.GetCurrency()[1]);
    }

    [Fact]
    public void A_short_stored_availability_logs_an_error_and_keeps_what_it_says()
    {
        using var shop = new ShopScene(store => store.SetString("availableSkins", SaveManager.CompressString([1, 0, 1])));
        Assert.Contains(shop.Scene.Log.Errors, e => e.Contains("\"availableSkins\"", StringComparison.Ordinal));
        Assert.Equal(2, shop.Skins.GetCurrentCountSkinsInPage(0));
        shop.Buy();
        Assert.Equal(18, shop.Stored("availableSkins").Length);
    }
}
