/*
 * Builds the main screen panel and wires it to its MainScreen component, which is given the labels
 * and the key row. A clear, full-size tap area is laid down first and the visible controls go over
 * it, so a press that hits none of them starts the level. Upgrade cards call MainScreen, side
 * buttons call UIManager, and the gear and its two switches call whichever Options instance exists
 * when they are pressed. The caller gets those three back as OptionsControls, to be wired to the
 * scene's Options.
 */
using System.Numerics;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>The main screen: tap to start, currencies, keys, upgrades, the shop, quests and options.</summary>
internal static class MainScreenBuild
{
    public static (SceneObject Panel, OptionsControls Options) Build(UiKit kit, SceneObject canvas, UIManager ui, GameManager gameManager, SaveManager saveManager)
    {
        var panel = kit.Panel(canvas, "MainScreen");
        var main = panel.AddComponent<MainScreen>();
        main.gameManager = gameManager;
        main.saveManager = saveManager;

        // Anywhere that is not a control starts the level.
        var tapArea = kit.Element(panel, "tap to start");
        tapArea.GetComponent<ScreenRect>()!.Stretch();
        // Fully transparent, yet needed: the image gives the area a surface that can be pressed.
        tapArea.AddComponent<Image>().Color = Color.Clear;
        UiKit.PressAnywhere(tapArea, main.TapToStart);

        var title = kit.Label(panel, "title", "RAGBLADE", Anchors.Top, new Vector2(680f, 100f), new Vector2(0f, -96f), 88f, color: UiStyle.Gold);
        title.OutlineWidth = 6f;
        title.ShadowOffset = new Vector2(0f, -6f);

        // Upright, the counters fill the top corner: the title drops below them.
        title.SceneObject.AddComponent<UprightShift>().Offset = new Vector2(0f, -190f);
        var prompt = kit.Box(panel, "tap prompt", Anchors.Center, new Vector2(420f, 84f), new Vector2(0f, 110f), UiStyle.Orange, 42f);
        // The prompt covers part of the tap area, so it must let presses through, or tapping the
        // words themselves would not start the level.
        prompt.RaycastTarget = false;
        prompt.OutlineColor = UiStyle.Outline;
        prompt.OutlineWidth = 4f;
        prompt.ShadowOffset = new Vector2(0f, -7f);
        prompt.SceneObject.AddComponent<Animator>().Controller = ScreenAnimations.Pulse();
        kit.Label(prompt.SceneObject, "caption", "TAP TO START", Anchors.Center, new Vector2(380f, 60f), Vector2.Zero, 44f);

        main._crystalsText = kit.Counter(panel, "crystals", GameIcons.Crystal, Anchors.TopRight, new Vector2(-24f, -92f));
        main._keysContainer = KeySlots(kit, panel);

        var row = kit.Element(panel, "upgrades", Anchors.Bottom, new Vector2(520f, 180f), new Vector2(0f, 62f));
        (main._healthLevelText, main._healthPriceText) = UpgradeCard(kit, row, "health", "HEALTH", GameIcons.Heart, -142f, UiStyle.Red, main.UpgradeHealth);
        (main._damageLevelText, main._damagePriceText) = UpgradeCard(kit, row, "damage", "DAMAGE", GameIcons.Sword, 142f, UiStyle.Blue, main.UpgradeDamage);

        SideButton(kit, panel, "shop", "SHOP", GameIcons.Shop, Anchors.Left, new Vector2(28f, 120f), UiStyle.Gold, ui.Gui_OpenShop);
        SideButton(kit, panel, "quests", "QUESTS", GameIcons.Scroll, Anchors.Left, new Vector2(28f, -15f), UiStyle.Green, ui.Gui_OpenQuests);

        SideButton(kit, panel, "arena", "ARENA", GameIcons.Trophy, Anchors.Right, new Vector2(-28f, -15f), UiStyle.Red, ui.Gui_OpenArena);

        // Options.Instance is read at the press, not now, so this panel can be built before the
        // options exist; with no instance the press does nothing.
        var gear = kit.IconButton(panel, "options", GameIcons.Gear, Anchors.Left, 92f, new Vector2(28f, -150f), UiStyle.Slot, () => Options.Instance?.ToggleOptions());
        var sound = kit.IconButton(panel, "sound", GameIcons.Sound, Anchors.Left, 76f, new Vector2(140f, -150f), UiStyle.Slot, () => Options.Instance?.ToggleMusic());
        var vibration = kit.IconButton(panel, "vibration", GameIcons.Vibration, Anchors.Left, 76f, new Vector2(232f, -150f), UiStyle.Slot, () => Options.Instance?.ToggleVibration());
        // The switches start hidden; OptionsControls.WireTo later hands them to Options as one
        // group.
        sound.SceneObject.SetActive(false);
        vibration.SceneObject.SetActive(false);

        // Small and out of the way, but there for a bug report or a screenshot; the top left
        // corner is the one that the ad banner and the buttons never cover.
        var version = kit.Label(panel, "version", $"v{GameVersion.Current.Text}", Anchors.TopLeft, new Vector2(300f, 26f), new Vector2(14f, -8f), 20f, TextAnchor.TopLeft, UiStyle.Pill);
        version.OutlineWidth = 0f;

        // Upright the level pill reaches into that corner: the version steps down under it.
        version.SceneObject.AddComponent<UprightShift>().Offset = new Vector2(0f, -84f);
        return (panel, new OptionsControls(gear, sound, vibration));
    }

    private static Button SideButton(UiKit kit, SceneObject panel, string name, string caption, string icon, Vector2 anchor, Vector2 position, Color color, Action open)
    {
        var button = kit.IconButton(panel, name, icon, anchor, 92f, position, color, open);
        // The caption hangs below the button: 30 high and lowered by 30, it starts where the
        // button ends.
        kit.Label(button.SceneObject, "caption", caption, Anchors.Bottom, new Vector2(130f, 30f), new Vector2(0f, -30f), 22f);
        return button;
    }

    private static Transform KeySlots(UiKit kit, SceneObject panel)
    {
        var pill = kit.Box(panel, "keys", Anchors.TopRight, new Vector2(190f, 56f), new Vector2(-24f, -160f), UiStyle.Pill, 28f);
        pill.RaycastTarget = false;
        for (var i = 0; i < GameManager.MaxKeys; i++)
        {
            // Slots are 52 wide at a step of 58: the first three start at 12, 70 and 128, and the
            // third ends at 180 in a pill of 190. The pill's width is fixed while the loop follows
            // GameManager.MaxKeys, so the two must be changed together.
            var slot = kit.Element(pill.SceneObject, $"key slot {i}", Anchors.Left, new Vector2(52f), new Vector2(12f + (i * 58f), 0f));
            kit.Icon(slot, GameIcons.Key, Anchors.Center, 48f, Vector2.Zero).Color = Color.White.WithAlpha(MainScreen.MissingKeyAlpha);
        }

        // The slots are the pill's direct children in index order, with the icon one level further
        // down; an extra child here would upset that numbering.
        return pill.Transform;
    }

    private static (TextLabel Level, TextLabel Price) UpgradeCard(UiKit kit, SceneObject row, string name, string title, string icon, float x, Color accent, Action buy)
    {
        // The offset is scaled by 0.92: 142 becomes about 131, so two cards 244 wide leave some 17
        // between them and end about 253 from the centre, inside the row's half width of 260.
        var card = kit.Button(row, name, Anchors.Center, new Vector2(244f, 176f), new Vector2(x * 0.92f, 0f), UiStyle.Card, buy, 26f);
        var image = card.SceneObject.GetComponent<Image>()!;
        image.OutlineColor = accent;
        image.OutlineWidth = 4f;
        kit.Icon(card.SceneObject, icon, Anchors.Top, 58f, new Vector2(0f, -10f));
        kit.Label(card.SceneObject, "title", title, Anchors.Center, new Vector2(220f, 36f), new Vector2(0f, 6f), 30f);
        var level = kit.Label(card.SceneObject, "level", "LVL 1", Anchors.Center, new Vector2(220f, 28f), new Vector2(0f, -22f), 22f, color: UiStyle.TextSoft);
        var strip = kit.Box(card.SceneObject, "price strip", Anchors.Bottom, new Vector2(204f, 46f), new Vector2(0f, 10f), UiStyle.Green, 20f);
        // Lets a press on the price reach the card, which is the button that buys.
        strip.RaycastTarget = false;
        kit.Icon(strip.SceneObject, GameIcons.Coin, Anchors.Left, 40f, new Vector2(14f, 0f));
        var price = kit.Label(strip.SceneObject, "price", "50", Anchors.Center, new Vector2(120f, 44f), new Vector2(18f, 0f), 32f);
        // "LVL 1" and "50" are starting texts; the labels go back to Build, which stores them on
        // MainScreen.
        return (level, price);
    }
}
