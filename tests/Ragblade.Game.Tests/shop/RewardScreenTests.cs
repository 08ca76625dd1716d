/*
 * Plays level 1 to its end in a scene harness, goes on to the reward chests and checks what the
 * chests hold, pay, store and show. Ownership lists are written to the settings store before the
 * harness starts, which decides whether a skin or weapon is left to win. Visit leads to the chest
 * screen with three keys, and Open taps a chest and waits until it has handed over. Tests that
 * care about the moment in between press the chest themselves and look before running the frames.
 */
using Ragblade.Engine.Storage;
using Ragblade.Engine.Ui;
using Ragblade.Game.LocalServices;
using Ragblade.Game.Tests.ui;
using static Ragblade.Game.RewardScreen;

namespace Ragblade.Game.Tests.shop;

public class RewardScreenTests
{
    /// <summary>Long enough for a chest's shake and the pause before it hands over what it held.</summary>
    private const int OpeningFrames = 80;

    /// <summary>
    /// One entry per catalogue item, 1 for owned and 0 for not owned. With both lists full no item
    /// is left to win, so the chests hold only coins and crystals.
    /// </summary>
    private static readonly int[] AllOwned = [.. Enumerable.Repeat(1, CatalogueSize)];

    /// <summary>
    /// A null list leaves its key unwritten, so the game starts from its own default for that list
    /// rather than from an empty one.
    /// </summary>
    private static Action<ISettingsStore> Owning(int[]? skins, int[]? weapons) => store =>
    {
        if (skins is not null)
        {
            store.SetString("availableSkins", SaveManager.CompressString(skins));
        }

        if (weapons is not null)
        {
            store.SetString("availableWeapons", SaveManager.CompressString(weapons));
        }
    };

    /// <summary>
    /// Works on a copy, because AllOwned is shared by the tests and a change to it would leak into
    /// the others.
    /// </summary>
    private static int[] AllOwnedBut(int number)
    {
        var owned = AllOwned.ToArray();
        owned[number] = 0;
        return owned;
    }

    /// <summary>Plays level 1 through with three keys in hand, which brings up the chests.</summary>
    private static RewardScreen Visit(LevelSceneHarness h)
    {
        // The keys are added before the win, because having three in hand when the level is left
        // is what brings up the chests.
        h.Game.AddKey(3);
        h.WinLevel();
        // An interstitial stands between the win and the result only when the harness was given
        // adverts, and it has to be closed before the button can be pressed.
        if (h.Ads is not null)
        {
            h.CloseInterstitial();
        }

        h.Press("no thanks");
        Assert.Equal(["MainScreen", "Reward chests"], h.ShownPanels);
        return h.Ui._rewardScreen!.GetComponent<RewardScreen>()!;
    }

    private static void Open(LevelSceneHarness h, int chest)
    {
        h.Press($"chest {chest}");
        h.Frame(OpeningFrames);
    }

    /// <summary>
    /// Reads the three key pictures from left to right. A key in hand is drawn at alpha 1 and a
    /// spent one at 0.45, and the rightmost dims first.
    /// </summary>
    private static float[] KeyAlphas(RewardScreen screen) =>
        [.. Enumerable.Range(0, 3).Select(i => screen._keysContainer!.GetChild(i).SceneObject.GetComponent<Image>()!.Color.A)];

    [Fact]
    public void Each_key_opens_one_chest_that_pays_what_it_shows_and_the_way_out_loads_the_next_level()
    {
        using var h = new LevelSceneHarness(Owning(AllOwned, AllOwned));
        var screen = Visit(h);
        Assert.Equal(9, screen._rewardBlocks.Length);
        foreach (var block in screen._rewardBlocks)
        {
            Assert.Contains(block.Type, (RewardType[])[RewardType.coins, RewardType.crystals]);
            Assert.Contains(block.ValueText, block.Type == RewardType.coins ? (string[])["10", "15", "20"] : ["3", "4", "5"]);
        }

        var before = h.Game.GetCurrency();
        Open(h, 4);
        Assert.Equal([1f, 1f, 0.45f], KeyAlphas(screen));
        // A second tap on an open chest must not cost a key. If it did, the three keys would be
        // gone before chest 8, which is expected to be open below.
        Open(h, 4);
        Open(h, 0);
        Open(h, 8);
        Assert.Equal(0, h.Game.GetKeysCount());

        // A fourth tap finds no key; the chest it hit stays shut.
        Open(h, 2);
        Assert.False(screen._rewardBlocks[2].isOpened);
        Assert.Equal([0.45f, 0.45f, 0.45f], KeyAlphas(screen));

        var opened = new[] { 4, 0, 8 }.Select(i => screen._rewardBlocks[i]).ToArray();
        Assert.All(opened, b => Assert.True(b.isOpened));
        // Adds up the amounts printed on the opened chests by currency, so the payment is checked
        // against what the player saw. Chests showing 10 coins, 15 coins and 4 crystals must raise
        // the coins by 25 and the crystals by 4.
        int Paid(RewardType type) => opened.Where(b => b.Type == type).Sum(b => int.Parse(b.ValueText, System.Globalization.CultureInfo.InvariantCulture));
        var after = h.Game.GetCurrency();
        Assert.Equal(Paid(RewardType.coins), after[0] - before[0]);
        Assert.Equal(Paid(RewardType.crystals), after[1] - before[1]);
        Assert.Equal(MainScreen.ToUiFormat(after[0]), screen._coinsText!.Text);

        h.Press("no thanks");
        Assert.Equal(["MainScreen"], h.ShownPanels);
        Assert.Equal("Level 2", h.LevelName);
        Assert.Equal(0, h.Runtime.Log.ErrorCount);
    }

    // The key is stored spent at the tap and the chest takes a second to open: a game killed or
    // quit meanwhile came back a key short with nothing won. Whatever the chest holds is stored
    // with the key, while the screen's counters wait for the chest to show it.
    [Theory]
    [InlineData(null)]
    [InlineData(5)]
    public void A_chest_stores_its_content_with_its_key_and_shows_it_when_it_opens(int? skinLeft)
    {
        using var h = new LevelSceneHarness(Owning(skinLeft is { } left ? AllOwnedBut(left) : AllOwned, AllOwned));
        var screen = Visit(h);
        // With everything owned any chest will do, so the first is taken. Otherwise the chest
        // holding the one missing skin is looked up, since its place is drawn.
        var chest = skinLeft is null ? 0 : Array.FindIndex(screen._rewardBlocks, b => b.Type == RewardType.skin);
        var block = screen._rewardBlocks[chest];
        var shown = (screen._coinsText!.Text, screen._crystalsText!.Text);
        var before = h.Game.GetCurrency();

        h.Press($"chest {chest}");
        Assert.Equal(1, screen.OpeningChests);
        // Read from the store and not from the game, because the store is what a restart would
        // find. At this point the chest is still opening.
        var stored = new[] { "coins", "crystals", "keys" }.Select(h.Store.GetInt).ToArray();
        // A skin has no number on its chest, so its amount is 0 and the currencies are expected to
        // stay as they were, with only the key count going down by one.
        var amount = block.Type is RewardType.coins or RewardType.crystals ? int.Parse(block.ValueText, System.Globalization.CultureInfo.InvariantCulture) : 0;
        Assert.Equal(
            [before[0] + (block.Type == RewardType.coins ? amount : 0), before[1] + (block.Type == RewardType.crystals ? amount : 0), before[3] - 1],
            stored);
        if (skinLeft is { } skin)
        {
            Assert.Equal(1, SaveManager.DecompressString(h.Store.GetString("availableSkins"))![skin]);
            Assert.Equal(skin, SaveManager.DecompressString(h.Store.GetString("equipedSkins"))![0]);
        }

        // The counters still show the old amounts while the store already holds the new ones.
        Assert.Equal(shown, (screen._coinsText.Text, screen._crystalsText.Text));

        h.Frame(OpeningFrames);
        Assert.Equal(0, screen.OpeningChests);
        // The store must not change again when the chest opens; a difference here would mean that
        // the content was paid twice.
        Assert.Equal(stored, new[] { "coins", "crystals", "keys" }.Select(h.Store.GetInt).ToArray());
        Assert.Equal((MainScreen.ToUiFormat(stored[0]), MainScreen.ToUiFormat(stored[1])), (screen._coinsText.Text, screen._crystalsText.Text));
    }

    [Theory]
    [InlineData(RewardType.skin, 5)]
    [InlineData(RewardType.weapon, 1)]
    [InlineData(RewardType.weapon, 17)]
    public void The_one_item_left_to_win_is_always_in_exactly_one_chest_at_a_drawn_place(RewardType type, int number)
    {
        var skins = type == RewardType.skin ? AllOwnedBut(number) : AllOwned;
        var weapons = type == RewardType.weapon ? AllOwnedBut(number) : AllOwned;
        using var h = new LevelSceneHarness(Owning(skins, weapons));
        var screen = Visit(h);
        var places = new HashSet<int>();
        // Drops the lines logged by the visit itself, so the counts of 40 below cover just the
        // forty draws of the loop.
        h.Log.Clear();
        for (var draw = 0; draw < 40; draw++)
        {
            screen.CreateRandomRewards();
            var holding = Enumerable.Range(0, screen._rewardBlocks.Length).Where(i => screen._rewardBlocks[i].Type == type).ToArray();
            var place = Assert.Single(holding);
            Assert.Equal(number, screen._rewardBlocks[place].SkinNumber);
            Assert.Equal("", screen._rewardBlocks[place].ValueText);
            places.Add(place);
        }

        // Forty draws over nine chests should reach many of them, while a prize with a fixed place
        // would give a count of 1. Five leaves ample room for chance.
        Assert.True(places.Count >= 5, $"the prize sat in only {places.Count} places");

        // Each draw's trace: the one candidate drawn, then what it was.
        Assert.Equal(40, h.Log.Plain.Count(line => line == "2: 0  1"));
        Assert.Equal(40, h.Log.Plain.Count(line => line == number + " * " + type));
        // After a frame the runtime must hold a single block of this type, so the forty redraws
        // left no earlier prize block behind.
        h.Frame();
        Assert.Single(h.Runtime.FindObjectsOfType<RewardBlock>(), b => b.Type == type);
    }

    [Theory]
    [InlineData(RewardType.skin, 3, true)]
    [InlineData(RewardType.weapon, 9, true)]
    [InlineData(RewardType.none, 0, false)]
    public void A_won_skin_or_weapon_is_stored_as_owned_and_equipped_on_the_fighter(RewardType type, int number, bool othersOwned)
    {
        // In the third case both lists are null and the game's default ownership applies. Type and
        // number then act only as placeholders and are replaced by the prize that was drawn.
        var skins = othersOwned ? type == RewardType.skin ? AllOwnedBut(number) : AllOwned : null;
        var weapons = othersOwned ? type == RewardType.weapon ? AllOwnedBut(number) : AllOwned : null;
        using var h = new LevelSceneHarness(Owning(skins, weapons));
        var screen = Visit(h);
        // Single also checks that a visit offers one item at most, be it a skin or a weapon.
        var prize = screen._rewardBlocks.Single(b => b.Type is RewardType.skin or RewardType.weapon);
        (type, number) = (prize.Type, prize.SkinNumber);

        Open(h, Array.IndexOf(screen._rewardBlocks, prize));

        var key = type == RewardType.skin ? "availableSkins" : "availableWeapons";
        // Where just one item was missing, winning it completes the list. From the default start
        // only item 0 is owned, so a win of number 6 should give ones at 0 and 6 and zeros
        // elsewhere.
        var expected = othersOwned ? AllOwned : [.. Enumerable.Range(0, CatalogueSize).Select(i => i == number || i == 0 ? 1 : 0)];
        Assert.Equal(expected, SaveManager.DecompressString(h.Store.GetString(key)));
        var equipped = SaveManager.DecompressString(h.Store.GetString("equipedSkins"))!;
        var fighter = h.Runtime.FindObjectOfType<SkinManager>()!;
        // The equipped list holds the skin at index 0 and the weapon at index 1. The fighter in
        // the scene is checked as well, since storing the choice alone would not change how it
        // looks.
        Assert.Equal(number, type == RewardType.skin ? equipped[0] : equipped[1]);
        Assert.Equal(number, type == RewardType.skin ? fighter._currentSkin : fighter._currentWeapon);
        Assert.Equal(0, h.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void The_advert_refills_the_keys_once_and_its_button_stays_dimmed_for_the_rest_of_the_visit()
    {
        using var h = new LevelSceneHarness(Owning(AllOwned, AllOwned), ads: AdsAvailability.Ready);
        var screen = Visit(h);
        var freeKeys = screen.keysButton!;
        // Spends one key first, so that the refill from two to three can be seen.
        Open(h, 0);
        Assert.True(freeKeys.Interactable);

        h.Press("free keys");
        h.WatchRewarded();
        Assert.Equal(3, h.Game.GetKeysCount());
        Assert.False(freeKeys.Interactable);
        Assert.Equal(DimmedAlpha, freeKeys.SceneObject.GetComponent<CanvasGroup>()!.Alpha);

        // Opening a chest brings the buttons back, except the one already used.
        h.Press("chest 1");
        // While a chest is opening the other buttons are locked. This makes the check after the
        // opening meaningful, because unlocking them must pass over the advert button.
        Assert.False(screen._buttons[1].Interactable);
        h.Frame(OpeningFrames);
        Assert.True(screen._buttons[1].Interactable);
        Assert.False(freeKeys.Interactable);
        Assert.Equal(2, h.Game.GetKeysCount());

        // The next visit offers the advert again.
        h.Press("no thanks");
        h.Ui.Gui_OpenRewardScreen();
        Assert.True(freeKeys.Interactable);
        Assert.Equal(1f, freeKeys.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
    }

    // "+3" and "No, thanks" tapped in one frame: the screen goes, the video plays on and pays its
    // keys after the visit. The next visit still offers its own video once a chest has opened.
    [Fact]
    public void A_video_that_ends_after_its_visit_leaves_the_next_visits_video_on_offer()
    {
        using var h = new LevelSceneHarness(Owning(AllOwned, AllOwned), ads: AdsAvailability.Ready);
        var screen = Visit(h);
        // Leaves one key in hand. After the video the count is three and not 1 + 3 = 4.
        h.Game.SpendKey();
        h.Game.SpendKey();
        // Both places are worked out before any input is fed, as the first tap may already change
        // the layout. ToArray forces that; a lazy query would look up the second button only after
        // the first tap.
        var points = new[] { "free keys", "no thanks" }.Select(control =>
        {
            var item = h.Runtime.ScreenLayer.Layout().Last(i => i.Element.Name == control && i.Element.GetComponent<Button>() is not null);
            return item.ToScreen(item.LocalRect.Center);
        }).ToArray();
        foreach (var at in points)
        {
            // No frame runs between the two taps, so the runtime meets both in the same frame.
            h.Runtime.PointerInput.Feed(true, at);
            h.Runtime.PointerInput.Feed(false, at);
        }

        h.Frame(2);
        Assert.Equal(["MainScreen"], h.ShownPanels);
        // The video is watched to its end only now, when the chest screen has already gone, so its
        // reward arrives outside the visit that asked for it.
        h.WatchRewarded();
        Assert.Equal(3, h.Game.GetKeysCount());

        h.Ui.Gui_OpenRewardScreen();
        // Opening a chest is the step that brings the buttons back, and so the step at which a
        // leftover mark from the earlier video would keep this one dimmed.
        Open(h, 0);
        Assert.True(screen.keysButton!.Interactable);
        Assert.Equal(1f, screen.keysButton.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
    }

    // The preview promised a prize that no chest held: the scene's star with everything owned,
    // or, a visit after the last item was won, that item's picture.
    [Fact]
    public void The_best_prize_shows_only_while_an_item_is_left_to_win()
    {
        using var h = new LevelSceneHarness(Owning(AllOwnedBut(4), AllOwned));
        var screen = Visit(h);
        var preview = screen._bestRewardContainer!;
        Assert.True(preview.ActiveSelf);
        Assert.Single(screen._rewardBlocks, b => b.Type == RewardType.skin);

        // Ownership is changed in the store behind the screen's back. The redraw has to read it
        // afresh, or it would offer the skin again.
        h.Store.SetString("availableSkins", SaveManager.CompressString(AllOwned));
        screen.CreateRandomRewards();
        Assert.False(preview.ActiveSelf);
        Assert.DoesNotContain(screen._rewardBlocks, b => b.Type is RewardType.skin or RewardType.weapon);
    }

    [Fact]
    public void A_short_stored_ownership_list_is_reported_and_read_as_the_rest_not_owned()
    {
        // Three entries are fewer than the catalogue holds, so the items from number 3 on have no
        // stored state.
        using var h = new LevelSceneHarness(Owning([1, 1, 1], AllOwned));
        var screen = Visit(h);
        Assert.Contains(h.Log.Errors, e => e.Contains("\"availableSkins\" holds 3 entries", StringComparison.Ordinal));
        Assert.Equal(CatalogueSize, screen._skins.Length);
        var prize = screen._rewardBlocks.Single(b => b.Type == RewardType.skin);
        // Items 0 to 2 are stored as owned, so the prize can come only from the part that was
        // filled in.
        Assert.InRange(prize.SkinNumber, 3, CatalogueSize - 1);

        Open(h, Array.IndexOf(screen._rewardBlocks, prize));
        var stored = SaveManager.DecompressString(h.Store.GetString("availableSkins"))!;
        // Winning writes the list back at full length, which repairs the short one. The sum is the
        // three items owned before plus the one just won.
        Assert.Equal(CatalogueSize, stored.Length);
        Assert.Equal(4, stored.Sum());
        Assert.Equal(1, stored[prize.SkinNumber]);
    }
}
