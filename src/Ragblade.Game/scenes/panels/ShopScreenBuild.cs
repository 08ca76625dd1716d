using System.Numerics;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>
/// The shop panel: coins and crystals with their free-advert buttons, the skins and weapons tabs,
/// three pages of six cards per tab with dots and arrows, and the random purchase of the page.
/// Held upright the card takes the screen's height: the counters in two rows, the cards two
/// across and three down, larger, and the arrows beside the dots under them.
/// </summary>
public static class ShopScreenBuild
{
    /// <summary>
    /// Used twice: as the name of the tab's element and, in TabSwitch, as part of the animation
    /// path under "card". Both uses have to agree or the clip finds nothing to switch.
    /// </summary>
    public const string SkinsTab = "skins";
    public const string WeaponsTab = "weapons";

    private const float TabSwitchSeconds = 0.2f;
    /// <summary>
    /// Also sets the spacing of the cards: with the gap of 12, one step is 232 across and 142 down.
    /// </summary>
    private static readonly Vector2 CardSize = new(220f, 130f);
    private static readonly Color Equipped = new(0.95f, 0.7f, 0.2f);
    private static readonly Color Locked = new(0.1f, 0.12f, 0.22f);
    private static readonly Color ShownDot = Color.White;

    // Wide enough that "+100" stays readable on a small upright screen, where the card shrinks.
    private static readonly Vector2 FreeButtonSize = new(150f, 56f);

    private static readonly Color OtherDot = UiStyle.TextSoft.WithAlpha(0.4f);

    /// <summary>The card upright, in the canvas's units (an upright canvas is 720 across).</summary>
    private static readonly Vector2 UprightCard = new(688f, 1100f);

    /// <summary>How much larger the cards are drawn upright, two across instead of three.</summary>
    private const float UprightCardScale = 1.3f;

    /// <summary>Upright, the tabs and the second row of counters move down by this.</summary>
    private const float UprightRowDrop = 88f;

    public static (SceneObject Panel, ShopDisplay Display) Build(UiKit kit, SceneObject canvas, UIManager ui, GameManager gameManager, SaveManager saveManager)
    {
        var panel = kit.Panel(canvas, "Shop", UiStyle.Dim);

        // Built switched off: the shop's components wake with their fields set, on the first opening.
        panel.SetActive(false);
        var card = kit.Card(panel, new Vector2(860f, 600f), new Vector2(0f, 24f));
        Upright(card, new Vector2(0f, -14f), UprightCard);
        kit.Ribbon(card, "SHOP", UiStyle.Blue);

        var display = panel.AddComponent<ShopDisplay>();
        display.cardGroup = card.AddComponent<CanvasGroup>();
        display.saveManager = saveManager;
        display.gameManager = gameManager;
        var switcher = panel.AddComponent<ShopSwitcher>();
        switcher._shopDisplay = display;

        // On the card's corner, but low enough to stay inside the window's top edge.
        var close = kit.CloseButton(card, ui.Gui_CloseShop, new Vector2(-14f, -24f));

        display.coinsText = kit.Counter(card, "coins", GameIcons.Coin, Anchors.TopLeft, new Vector2(30f, -52f));
        var video = panel.AddComponent<NoVideoNotice>();

        // The offers' calls are made here once: a method group in the click would be a new delegate every click.
        Action getFreeCoins = display.GetFreeCoins;
        Action getFreeCrystals = display.GetFreeCrystals;
        var freeCoins = kit.CaptionButton(card, "free coins", "+" + ShopDisplay.FreeCoins, Anchors.TopLeft, FreeButtonSize, new Vector2(230f, -52f), UiStyle.Green, () => video.Offer(getFreeCoins), GameIcons.Play, 28f);
        display.crystalsText = kit.Counter(card, "crystals", GameIcons.Crystal, Anchors.TopRight, new Vector2(-190f, -52f), 170f);
        var freeCrystals = kit.CaptionButton(card, "free crystals", "+" + ShopDisplay.FreeCrystals, Anchors.TopRight, FreeButtonSize, new Vector2(-30f, -52f), UiStyle.Green, () => video.Offer(getFreeCrystals), GameIcons.Play, 28f);
        // Under the card: the counters and tabs leave no line free inside it.
        // Upright the two counters and their buttons stand in two rows, centred.
        Upright(display.coinsText.SceneObject.Transform.Parent!.SceneObject, new Vector2(134f, -20f));
        Upright(freeCoins.SceneObject, new Vector2(144f, -20f));
        Upright(display.crystalsText.SceneObject.Transform.Parent!.SceneObject, new Vector2(-144f, -20f - UprightRowDrop));
        Upright(freeCrystals.SceneObject, new Vector2(-134f, -20f - UprightRowDrop));
        video.notice = kit.Label(card, "no video", NoVideoNotice.Text, Anchors.Bottom, new Vector2(700f, 22f), new Vector2(0f, -28f), 20f, color: UiStyle.Gold).SceneObject;
        video.Show(false);

        var skinsButton = TabButton(kit, card, "skins tab", "SKINS", GameIcons.Star, -130f, () => switcher.OpenTab(0), open: true);
        var weaponsButton = TabButton(kit, card, "weapons tab", "WEAPONS", GameIcons.Sword, 130f, () => switcher.OpenTab(1), open: false);
        switcher._buttons = [skinsButton, weaponsButton];
        switcher._tabIcons = [skinsButton.Transform.GetChild(1).SceneObject.GetComponent<Image>()!, weaponsButton.Transform.GetChild(1).SceneObject.GetComponent<Image>()!];
        switcher._activeIcons = [kit.Sprites.Get(GameIcons.Star), kit.Sprites.Get(GameIcons.Sword)];
        switcher._inactiveIcons = switcher._activeIcons;

        var (skins, skinPages, skinArrows) = Tab(kit, card, SkinsTab, SkinType.skin, [.. Catalogues.Skins.Select(s => (s.Name, s.Body))], display, gameManager, saveManager);
        var (weapons, weaponPages, weaponArrows) = Tab(kit, card, WeaponsTab, SkinType.weapon, [.. Catalogues.Weapons.Select(w => (w.Name, UiStyle.Slot))], display, gameManager, saveManager);
        weapons.SceneObject.SetActive(false);
        display._skinBuying = [skins, weapons];
        display.tabs = [skinPages, weaponPages];

        var buyCoins = kit.CaptionButton(card, "buy for coins", "100", Anchors.Bottom, new Vector2(300f, 72f), new Vector2(0f, 40f), UiStyle.Gold, display.BuyRandomSkin, GameIcons.Coin, 38f);
        display.coinsButtonText = buyCoins.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>();
        var coinsHint = kit.Label(card, "coins hint", "A random card of this page", Anchors.Bottom, new Vector2(500f, 32f), new Vector2(0f, 8f), 22f, color: UiStyle.TextSoft);
        var buyCrystals = kit.CaptionButton(card, "buy for crystals", ShopDisplay.CrystalPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), Anchors.Bottom, new Vector2(300f, 72f), new Vector2(0f, 40f), UiStyle.Blue, display.BuyRandomWeapon, GameIcons.Crystal, 38f);
        display.crystalsButtonText = buyCrystals.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>();
        var crystalsHint = kit.Label(card, "crystals hint", "A random card of the last page", Anchors.Bottom, new Vector2(500f, 32f), new Vector2(0f, 8f), 22f, color: UiStyle.TextSoft);
        buyCrystals.SceneObject.SetActive(false);
        crystalsHint.SceneObject.SetActive(false);
        display._bottomButtons = [buyCoins.SceneObject, coinsHint.SceneObject, buyCrystals.SceneObject, crystalsHint.SceneObject];

        // A roll must end on the page it started on and with the shop open: everything that turns, switches or closes waits.
        display._buttons = [close, freeCoins, freeCrystals, skinsButton, weaponsButton, buyCoins, buyCrystals, .. skinArrows, .. weaponArrows];
        panel.AddComponent<Animator>().Controller = Animations();
        return (panel, display);
    }

    // The icon is the one the switcher gives the tab, so the first look is the one every switch keeps.
    private static Button TabButton(UiKit kit, SceneObject card, string name, string caption, string icon, float x, Action onOpen, bool open)
    {
        var button = kit.Button(card, name, Anchors.Top, new Vector2(240f, 56f), new Vector2(x, -118f), UiStyle.Blue, onOpen);
        Upright(button.SceneObject, new Vector2(0f, -20f - UprightRowDrop));

        // Child 0 is the closed look, drawn over the open one's place.
        var closed = kit.Box(button.SceneObject, "closed", Anchors.Center, new Vector2(240f, 56f), Vector2.Zero, UiStyle.Slot, 22f);
        closed.Enabled = !open;
        button.SceneObject.GetComponent<Image>()!.Enabled = open;
        kit.Icon(button.SceneObject, icon, Anchors.Left, 44f, new Vector2(16f, 0f));
        kit.Label(button.SceneObject, "caption", caption, Anchors.Center, new Vector2(170f, 60f), new Vector2(24f, 0f), 30f);
        return button;
    }

    /// <summary>
    /// Page count and cards per page are read from the new ShopSkinBuying, so the arrays match what
    /// it expects. The positions are another matter: the dots are centred for three pages and the
    /// cards laid out for six, so other counts need new arithmetic here and in Card.
    /// </summary>
    private static (ShopSkinBuying Buying, ShopListing Listing, Button[] Arrows) Tab(UiKit kit, SceneObject card, string name, SkinType type, (string Name, Color Color)[] items, ShopDisplay display, GameManager gameManager, SaveManager saveManager)
    {
        var tab = kit.Element(card, name, Anchors.Center, new Vector2(780f, 300f), new Vector2(0f, -30f));
        Upright(tab, new Vector2(0f, -30f), new Vector2(640f, 640f));
        var buying = tab.AddComponent<ShopSkinBuying>();
        buying.gameManager = gameManager;
        buying.saveManager = saveManager;
        // Has to be set before the cards are built, since Card reads it to make each picture key.
        buying.skinType = type;
        buying._shopDisplay = display;
        // With no sprites in either entry, the tints alone tell the states apart: 0 is equipped, 1
        // is not.
        buying._backgrounds = [null, null];
        buying._backgroundTints = [Equipped, UiStyle.Slot];
        var listing = tab.AddComponent<ShopListing>();

        // The dots come first: the pages follow exactly one other child.
        var dots = kit.Element(tab, "dots", Anchors.Bottom, new Vector2(120f, 20f), new Vector2(0f, 2f));
        var products = new ShopProduct[buying._totalPages];
        var pages = new CanvasGroup[buying._totalPages];
        var listingDots = new Image[buying._totalPages];
        for (var page = 0; page < buying._totalPages; page++)
        {
            var pageObject = kit.Element(tab, $"page {page}", Anchors.Center, new Vector2(720f, 272f), new Vector2(0f, 10f));
            pages[page] = pageObject.AddComponent<CanvasGroup>();
            // Scales the page and not the tab, whose own scale TabSwitch animates and leaves at
            // one. Two cards across take (232 + 220) * 1.3, about 588, and three down (284 + 130)
            // * 1.3, about 538, so both fit the upright tab of 640.
            Upright(pageObject, Vector2.Zero, scale: UprightCardScale);
            var cards = new ShopCard[buying._skinsOnPage];
            for (var position = 0; position < buying._skinsOnPage; position++)
            {
                // Numbers run on through the pages: with six to a page, position 2 of page 1 is
                // card 8. A number past the end of the catalogue still gets a card, named by its
                // number plus one, so card 17 would read "#18".
                var number = (page * buying._skinsOnPage) + position;
                (string Name, Color Color) item = number < items.Length ? items[number] : ($"#{number + 1}", UiStyle.Slot);
                cards[position] = Card(kit, pageObject, buying, number, position, item.Name, item.Color);
            }

            products[page] = new ShopProduct(cards);
            pageObject.SetActive(page == 0);
            // Subtracting one centres three dots, at -36, 0 and 36.
            listingDots[page] = kit.Icon(dots, GameIcons.Dot, Anchors.Center, 22f, new Vector2((page - 1) * 36f, 0f));
            listingDots[page].Color = page == 0 ? ShownDot : OtherDot;
        }

        buying.shopProducts = products;
        listing._pages = pages;
        listing._listing = listingDots;
        // The same sprite twice: only the tint marks the current page, with the shown colour
        // first.
        listing._points = [kit.Sprites.Get(GameIcons.Dot), kit.Sprites.Get(GameIcons.Dot)];
        listing._pointTints = [ShownDot, OtherDot];
        var previous = kit.IconButton(tab, "previous page", GameIcons.Arrow, Anchors.Left, 64f, new Vector2(-58f, 14f), UiStyle.Blue, listing.PrevPage);
        // Turns the icon inside the button, so one arrow picture serves both directions while the
        // button stays upright.
        previous.Transform.GetChild(0).EulerAnglesDegrees = new Vector3(0f, 0f, 90f);
        var next = kit.IconButton(tab, "next page", GameIcons.Arrow, Anchors.Right, 64f, new Vector2(58f, 14f), UiStyle.Blue, listing.NextPage);
        next.Transform.GetChild(0).EulerAnglesDegrees = new Vector3(0f, 0f, -90f);
        // Upright the arrows sit either side of the dots, under the cards.
        Upright(previous.SceneObject, new Vector2(238f, -322f));
        // The two moves mirror each other: each arrow ends 180 in from its own side of the tab and
        // at height -308, level with the dots.
        Upright(next.SceneObject, new Vector2(-238f, -322f));
        // Page 0 is showing, so there is nothing before it. The faded look uses the listing's own
        // alpha, so the first view matches what the listing draws later.
        previous.Interactable = false;
        previous.SceneObject.AddComponent<CanvasGroup>().Alpha = listing._canvasFadingAlpha;
        listing._arrowButtons = [previous, next];
        return (buying, listing, [previous, next]);
    }

    private static ShopCard Card(UiKit kit, SceneObject page, ShopSkinBuying buying, int number, int position, string name, Color color)
    {
        // Wide layout, three across and two down, centred on the page. Position 4 is column 1, row
        // 1, which gives (0, -71).
        var column = position % 3;
        var row = position / 3;
        var place = new Vector2((column - 1) * (CardSize.X + 12f), (0.5f - row) * (CardSize.Y + 12f));
        // The handler captures this variable, which stays null until the component is added at the
        // end. No press can arrive before then, hence the null-forgiving mark.
        ShopCard? shopCard = null;
        var button = kit.Button(page, $"card {number}", Anchors.Center, CardSize, place, Locked, () => shopCard!.SelectSkin());

        // Upright: two across, three down.
        var upright = new Vector2(((position % 2) - 0.5f) * (CardSize.X + 12f), (1 - (position / 2)) * (CardSize.Y + 12f));
        // The shift is a difference, so the wide place is taken off again. Position 4 belongs at
        // (-116, -142) upright and stands at (0, -71), so it moves by (-116, -71).
        Upright(button.SceneObject, upright - place);

        var owned = kit.Element(button.SceneObject, "owned", Anchors.Center, CardSize, Vector2.Zero);
        // The window draws the item itself here; the colour disc is what shows without it.
        var picture = kit.Box(owned, "picture", Anchors.Top, new Vector2(98f, 98f), new Vector2(0f, -2f), color, 49f);
        // The picture must not catch presses, or they would miss the card's button. Its corner
        // radius of 49 is half of 98, which makes the box a disc.
        picture.RaycastTarget = false;
        picture.PictureKey = ItemPictureKeys.Key(buying.skinType, number);
        kit.Label(owned, "name", name, Anchors.Bottom, new Vector2(CardSize.X - 16f, 28f), new Vector2(0f, 4f), 22f);
        owned.SetActive(false);

        // Covers the whole card, hence the part-transparent gold and no raycast. Like the owned
        // look it starts off, so a new card appears locked until its state is applied.
        var highlight = kit.Box(button.SceneObject, "highlight", Anchors.Center, CardSize, Vector2.Zero, UiStyle.Gold.WithAlpha(0.55f), 22f);
        highlight.RaycastTarget = false;
        highlight.SceneObject.SetActive(false);

        var locked = kit.Element(button.SceneObject, "locked", Anchors.Center, CardSize, Vector2.Zero);
        kit.Icon(locked, GameIcons.Lock, Anchors.Center, 64f, new Vector2(0f, 0f));

        shopCard = button.SceneObject.AddComponent<ShopCard>();
        shopCard._skinsManager = buying;
        shopCard._cardNumber = number;
        return shopCard;
    }

    /// <summary>
    /// Offset is added to the element's wide-screen place; a null size or scale means that only the
    /// position is given for upright.
    /// </summary>
    private static void Upright(SceneObject element, Vector2 offset, Vector2? size = null, float? scale = null)
    {
        var shift = element.AddComponent<UprightShift>();
        shift.Offset = offset;
        shift.Size = size;
        shift.Scale = scale;
    }

    /// <summary>The panel's fades and the tab switches; each ends by asking the shop to refresh.</summary>
    private static AnimatorController Animations()
    {
        const float seconds = 0.22f;
        // The event shares the time of the last key, so the refresh comes once the panel is fully
        // visible. nameof keeps only "AnimationTrigger", the same text as in TabSwitch, although
        // the two name methods of different components on this panel.
        var fadeIn = new AnimationClip(ScreenAnimations.FadeIn)
            .Animate("", AnimatedProperty.Alpha, Keyframe.At(0f, 0f), Keyframe.At(seconds, 1f, Easing.EaseOut))
            .AddEvent(seconds, nameof(ShopDisplay.AnimationTrigger));
        // Active is animated as a number, and the step holds it at 1 until the last key, so the
        // panel switches off only when its alpha has reached 0. This clip raises no event.
        var fadeOut = new AnimationClip(ScreenAnimations.FadeOut)
            .Animate("", AnimatedProperty.Alpha, Keyframe.At(0f, 1f), Keyframe.At(seconds, 0f, Easing.EaseIn))
            .Animate("", AnimatedProperty.Active, Keyframe.At(0f, 1f), Keyframe.At(seconds, 0f, Easing.Step));
        return new AnimatorController()
            .AddState("idle")
            .AddTriggeredState(ScreenAnimations.FadeIn, fadeIn)
            .AddTriggeredState(ScreenAnimations.FadeOut, fadeOut)
            .AddTriggeredState(ShopSwitcher.OpenWeaponTrigger, TabSwitch(WeaponsTab, SkinsTab))
            .AddTriggeredState(ShopSwitcher.OpenClothTrigger, TabSwitch(SkinsTab, WeaponsTab));
    }

    /// <summary>
    /// Both Active tracks flip at half time, 0.1 seconds, so one tab replaces the other without a
    /// frame of both or neither. The new tab then grows from 0.92 to full size by 0.2, and the
    /// event tells the switcher that the change is done.
    /// </summary>
    private static AnimationClip TabSwitch(string shown, string hidden) =>
        new AnimationClip("open " + shown)
            .Animate($"card/{hidden}", AnimatedProperty.Active, Keyframe.At(0f, 1f), Keyframe.At(TabSwitchSeconds * 0.5f, 0f, Easing.Step))
            .Animate($"card/{shown}", AnimatedProperty.Active, Keyframe.At(0f, 0f), Keyframe.At(TabSwitchSeconds * 0.5f, 1f, Easing.Step))
            .Animate($"card/{shown}", AnimatedProperty.LocalScale, Keyframe.At(TabSwitchSeconds * 0.5f, new Vector3(0.92f, 0.92f, 1f)), Keyframe.At(TabSwitchSeconds, Vector3.One, Easing.EaseOut))
            .AddEvent(TabSwitchSeconds, nameof(ShopSwitcher.AnimationTrigger));
}
