/*
 * Builds the level scene's camera and whole user interface in code and wires the controls to the
 * game's managers. Build creates three canvases under one UI object, for the HUD, the enemy
 * pointers and the panels, then calls one builder per screen and stores each result on the
 * UIManager. Order matters: the manager exists before the panels whose controls call it, and the
 * HUD before the game-over panel that hides its back button. The panels from game over to arena
 * win are switched off at the end, and the parts other code needs come back in a ScreenSet.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>What the level scene's screens hand to the rest of the scene.</summary>
public sealed record ScreenSet(UIManager Ui, PointerController Pointers, Tutorial Tutorial, CameraFollow Camera, OptionsControls Options);

/// <summary>The options panel's controls: the switches are shown and hidden together under the gear.</summary>
public sealed record OptionsControls(Button Gear, Button Sound, Button Vibration)
{
    /// <summary>Hands the switches to the scene's options, which show them and paint their icons.</summary>
    public void WireTo(Options options)
    {
        // Only the two switches are listed; the gear stays out because it must remain visible to
        // bring them back.
        options.buttons = [Sound.SceneObject, Vibration.SceneObject];
        options.musicButton = new ImageTint(Icon(Sound));
        options.vibrationButton = new ImageTint(Icon(Vibration));
    }

    /// <summary>
    /// Relies on the icon being the button's first child. Anything inserted before it would be
    /// tinted instead, or fail here if it has no image.
    /// </summary>
    private static Image Icon(Button button) => button.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
}

/// <summary>
/// The level scene's camera and screens: the HUD, the screen-edge enemy arrows, the main screen,
/// the tutorial hand, game over, level complete, the bonus offer, options, and the panels that
/// later get their own content (shop, arena win).
/// </summary>
public static class Screens
{
    /// <summary>
    /// Slots repeat every 124 units, width plus gap. The card layout, the slot positions and the
    /// arrow's sweep are all worked out from these three numbers.
    /// </summary>
    private const float SlotWidth = 112f;
    private const float SlotGap = 12f;
    private const int SlotCount = 5;

    public static ScreenSet Build(Runtime rt, GameManager gameManager, LevelLoader levelLoader, SaveManager saveManager)
    {
        // One kit serves every screen, so all of them are built with the same sprites and style.
        var kit = new UiKit(rt);
        var camera = BuildCamera(rt);

        var ui = rt.CreateObject("UI");
        var uiManager = ui.AddComponent<UIManager>();
        uiManager.levelLoader = levelLoader;

        var hudCanvas = kit.Canvas("HUD", 0);
        hudCanvas.Transform.SetParent(ui.Transform);
        // Keeps a constant pixel size, so positions on this canvas are plain screen pixels, while
        // the other two canvases use the kit's default scaling.
        var pointerCanvas = kit.Canvas("Enemy pointers", 1, CanvasScaleMode.ConstantPixelSize);
        pointerCanvas.Transform.SetParent(ui.Transform);
        var panels = kit.Canvas("Panels", 2);
        panels.Transform.SetParent(ui.Transform);

        var pointers = pointerCanvas.AddComponent<PointerController>();
        pointers.pointerTemplate = PointerIcon(kit);

        // Built before the other screens because the game-over panel needs it to hide the back
        // button on a restart.
        var hud = BuildHud(kit, hudCanvas, gameManager);
        uiManager._gameScreen = hud.SceneObject;
        // The option switches live on the main screen but are driven by the scene's options, so
        // they are passed back out through the ScreenSet.
        var (mainScreen, options) = BuildMainScreen(kit, panels, uiManager, gameManager, saveManager);
        uiManager._mainScreen = mainScreen;
        var tutorial = BuildTutorial(kit, panels);
        uiManager._gameOverScreen = BuildGameOver(kit, panels, gameManager, hud);
        uiManager._levelCompleteScreen = BuildLevelComplete(kit, panels, gameManager, uiManager, levelLoader);
        uiManager._bonusLevelScreen = BuildBonusOffer(kit, panels, uiManager);
        (uiManager._shopScreen, _) = ShopScreen.Build(kit, panels, uiManager, gameManager, saveManager);
        (uiManager._questsScreen, _) = QuestsScreen.Build(rt, kit, panels, uiManager, gameManager, saveManager);
        uiManager._rewardScreen = RewardScreenLook.Build(kit, panels, uiManager, gameManager, saveManager);
        uiManager._arenaWin = Placeholder(kit, panels, "Arena win", "VICTORY", SpriteLibrary.Trophy, "You climbed the table!", uiManager.Gui_CloseAreaWin);

        // Runs once all these panels exist. A new panel must be added to this list or it will be
        // showing when the level opens. The HUD and main screen are left on, and the tutorial
        // switches itself off in its own builder.
        foreach (var panel in new[] { uiManager._gameOverScreen, uiManager._levelCompleteScreen, uiManager._bonusLevelScreen, uiManager._shopScreen, uiManager._questsScreen, uiManager._rewardScreen, uiManager._arenaWin })
        {
            panel.SetActive(false);
        }

        return new ScreenSet(uiManager, pointers, tutorial, camera, options);
    }

    private static CameraFollow BuildCamera(Runtime rt)
    {
        var obj = rt.CreateObject("Main Camera");
        // The tag marks this as the scene's main camera for code that looks it up that way.
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(-3.5f, 3f, -13.5f);

        // Tilted a little down onto the ground the fighters stand on.
        obj.Transform.EulerAnglesDegrees = new Vector3(6f, 0f, 0f);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 40f;

        // A portrait window shows the same stretch of the level across, not a narrow slice of it.
        camera.KeepWidthBelowAspect = 16f / 9f;
        camera.FarClipPlane = 200f;
        // The offset set below has the same depth of -13.5 as the starting position, so the camera
        // does not change its distance from the playing plane when it begins to follow.
        var follow = obj.AddComponent<CameraFollow>();

        // Looks a little ahead of the fighter, towards where the enemies stand.
        follow.distance = new Vector3(2.5f, 2f, -13.5f);
        return follow;
    }

    /// <summary>The arrow icon, drawn pointing up; its tip is the pivot, so at a screen edge the whole arrow stays inside.</summary>
    private static Template PointerIcon(UiKit kit) => new("Enemy pointer", rt =>
    {
        var icon = rt.CreateObject("Enemy pointer");
        var rect = icon.AddComponent<ScreenRect>();
        // Both anchors sit on the bottom-left corner, so the icon's position counts from the
        // corner of the screen and its size does not stretch with the canvas.
        rect.AnchorMin = Anchors.BottomLeft;
        rect.AnchorMax = Anchors.BottomLeft;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(58f, 58f);
        var image = icon.AddComponent<Image>();
        image.Sprite = kit.Sprites.Get(SpriteLibrary.Arrow);
        image.Color = UiStyle.Red;
        // The arrows are only pointers; a press on one must reach whatever lies beneath it.
        image.RaycastTarget = false;
        image.ShadowOffset = new Vector2(0f, -3f);
        return icon;
    });

    private static GameScreen BuildHud(UiKit kit, SceneObject canvas, GameManager gameManager)
    {
        var hud = kit.Panel(canvas, "GameScreen");
        var screen = hud.AddComponent<GameScreen>();

        var name = kit.Box(hud, "level pill", Anchors.Top, new Vector2(300f, 64f), new Vector2(0f, -20f), UiStyle.Pill, 32f);
        // The pill is only a backdrop, so presses pass through it to the game.
        name.RaycastTarget = false;
        screen._levelName = kit.Label(name.SceneObject, "level name", "Level 1", Anchors.Center, new Vector2(280f, 56f), Vector2.Zero, 38f);
        screen._coinsText = kit.Counter(hud, "coins", SpriteLibrary.Coin, Anchors.TopRight, new Vector2(-24f, -24f));

        // Calls ReloadLevel first and then hides itself; the game-over panel's restart does the
        // same two things.
        var back = kit.IconButton(hud, "back", SpriteLibrary.Arrow, Anchors.TopLeft, 72f, new Vector2(24f, -20f), UiStyle.Blue, () =>
        {
            // Back gives up on the level: it starts again behind the main screen.
            gameManager.ReloadLevel();
            screen.ShowBackButton(false);
        });
        // The arrow sprite points up, so a quarter turn anticlockwise makes it point left. This
        // relies on the icon being the button's first child.
        back.Transform.GetChild(0).LocalEulerAngles = new Vector3(0f, 0f, 90f);
        screen.buttonBack = back.SceneObject;
        // Off from the start; it appears only when the game screen is told to show it.
        back.SceneObject.SetActive(false);
        return screen;
    }

    private static (SceneObject Panel, OptionsControls Options) BuildMainScreen(UiKit kit, SceneObject canvas, UIManager ui, GameManager gameManager, SaveManager saveManager)
    {
        var panel = kit.Panel(canvas, "MainScreen");
        var main = panel.AddComponent<MainScreen>();
        main.gameManager = gameManager;
        main.saveManager = saveManager;

        // Anywhere that is not a control starts the level.
        var tapArea = kit.Element(panel, "tap to start");
        tapArea.GetComponent<ScreenRect>()!.Stretch();
        // Fully transparent, yet still an image, which gives the button a surface to be pressed
        // on.
        tapArea.AddComponent<Image>().Color = Color.Clear;
        var tapButton = tapArea.AddComponent<Button>();
        // Scales of 1 and a white tint cancel the usual button feedback, which would mean nothing
        // on an area that cannot be seen.
        tapButton.HoverScale = 1f;
        tapButton.PressedScale = 1f;
        tapButton.PressedTint = Color.White;
        tapButton.AddListener(main.TapToStart);

        var title = kit.Label(panel, "title", "RAGBLADE", Anchors.Top, new Vector2(680f, 100f), new Vector2(0f, -96f), 88f, color: UiStyle.Gold);
        title.OutlineWidth = 6f;
        title.ShadowOffset = new Vector2(0f, -6f);
        var prompt = kit.Box(panel, "tap prompt", Anchors.Center, new Vector2(420f, 84f), new Vector2(0f, 110f), UiStyle.Orange, 42f);
        // The prompt looks like a button but is not one; with this off, a tap on it falls through
        // to the area behind, which starts the level.
        prompt.RaycastTarget = false;
        prompt.OutlineColor = UiStyle.Outline;
        prompt.OutlineWidth = 4f;
        prompt.ShadowOffset = new Vector2(0f, -7f);
        prompt.SceneObject.AddComponent<Animator>().Controller = ScreenAnimations.Pulse();
        kit.Label(prompt.SceneObject, "caption", "TAP TO START", Anchors.Center, new Vector2(380f, 60f), Vector2.Zero, 44f);

        main._crystalsText = kit.Counter(panel, "crystals", SpriteLibrary.Crystal, Anchors.TopRight, new Vector2(-24f, -92f));
        main._keysContainer = KeySlots(kit, panel);

        // Holds both upgrade cards. The labels returned for each are the ones MainScreen rewrites
        // when a level or price changes.
        var row = kit.Element(panel, "upgrades", Anchors.Bottom, new Vector2(520f, 180f), new Vector2(0f, 62f));
        (main._healthLevelText, main._healthPriceText) = UpgradeCard(kit, row, "health", "HEALTH", SpriteLibrary.Heart, -142f, UiStyle.Red, main.UpgradeHealth);
        (main._damageLevelText, main._damagePriceText) = UpgradeCard(kit, row, "damage", "DAMAGE", SpriteLibrary.Sword, 142f, UiStyle.Blue, main.UpgradeDamage);

        SideButton(kit, panel, "shop", "SHOP", SpriteLibrary.Shop, Anchors.Left, new Vector2(28f, 120f), UiStyle.Gold, ui.Gui_OpenShop);
        SideButton(kit, panel, "quests", "QUESTS", SpriteLibrary.Scroll, Anchors.Left, new Vector2(28f, -15f), UiStyle.Green, ui.Gui_OpenQuests);

        // The arena control waits for the arena scene's own screens.
        var arena = SideButton(kit, panel, "arena", "ARENA", SpriteLibrary.Trophy, Anchors.Right, new Vector2(-28f, 120f), UiStyle.Red, ui.Gui_OpenArena);
        arena.SceneObject.SetActive(false);

        // The options object is looked up at each press, not when the button is built, so the
        // scene may create it after these screens. While there is none, a press does nothing.
        var gear = kit.IconButton(panel, "options", SpriteLibrary.Gear, Anchors.Left, 92f, new Vector2(28f, -150f), UiStyle.Slot, () => Options.Instance?.ToggleOptions());
        var sound = kit.IconButton(panel, "sound", SpriteLibrary.Sound, Anchors.Left, 76f, new Vector2(140f, -150f), UiStyle.Slot, () => Options.Instance?.ToggleMusic());
        var vibration = kit.IconButton(panel, "vibration", SpriteLibrary.Vibration, Anchors.Left, 76f, new Vector2(232f, -150f), UiStyle.Slot, () => Options.Instance?.ToggleVibration());
        // Both switches start hidden beside the gear, until the options show them.
        sound.SceneObject.SetActive(false);
        vibration.SceneObject.SetActive(false);
        return (panel, new OptionsControls(gear, sound, vibration));
    }

    private static Button SideButton(UiKit kit, SceneObject panel, string name, string caption, string icon, Vector2 anchor, Vector2 position, Color color, Action open)
    {
        var button = kit.IconButton(panel, name, icon, anchor, 92f, position, color, open);
        // Sits 30 units below the button's bottom edge, so the words hang under the icon. It is
        // added after the icon, which stays the first child.
        kit.Label(button.SceneObject, "caption", caption, Anchors.Bottom, new Vector2(130f, 30f), new Vector2(0f, -30f), 22f);
        return button;
    }

    private static Transform KeySlots(UiKit kit, SceneObject panel)
    {
        var pill = kit.Box(panel, "keys", Anchors.TopRight, new Vector2(190f, 56f), new Vector2(-24f, -160f), UiStyle.Pill, 28f);
        pill.RaycastTarget = false;
        // Slots are 52 wide and start every 58 units from 12. Three of them end at 180, inside the
        // pill's 190; a fourth would end at 238, so a higher MaxKeys needs a wider pill.
        for (var i = 0; i < GameManager.MaxKeys; i++)
        {
            var slot = kit.Element(pill.SceneObject, $"key slot {i}", Anchors.Left, new Vector2(52f), new Vector2(12f + (i * 58f), 0f));
            // Each key starts faded, as one not yet collected.
            kit.Icon(slot, SpriteLibrary.Key, Anchors.Center, 48f, Vector2.Zero).Color = Color.White.WithAlpha(MainScreen.MissingKeyAlpha);
        }

        // The slots are added in key order, and no other child is added here, so a slot's place
        // among the children matches its number.
        return pill.Transform;
    }

    private static (TextLabel Level, TextLabel Price) UpgradeCard(UiKit kit, SceneObject row, string name, string title, string icon, float x, Color accent, Action buy)
    {
        // The whole card is the button. The given x is scaled by 0.92, so 142 becomes about 131;
        // with cards 244 wide that leaves a gap of about 17 between the two and keeps both inside
        // the row's 520.
        var card = kit.Button(row, name, Anchors.Center, new Vector2(244f, 176f), new Vector2(x * 0.92f, 0f), UiStyle.Card, buy, 26f);
        var image = card.SceneObject.GetComponent<Image>()!;
        image.OutlineColor = accent;
        image.OutlineWidth = 4f;
        kit.Icon(card.SceneObject, icon, Anchors.Top, 58f, new Vector2(0f, -10f));
        kit.Label(card.SceneObject, "title", title, Anchors.Center, new Vector2(220f, 36f), new Vector2(0f, 6f), 30f);
        var level = kit.Label(card.SceneObject, "level", "LVL 1", Anchors.Center, new Vector2(220f, 28f), new Vector2(0f, -22f), 22f, color: UiStyle.TextSoft);
        var strip = kit.Box(card.SceneObject, "price strip", Anchors.Bottom, new Vector2(204f, 46f), new Vector2(0f, 10f), UiStyle.Green, 20f);
        // Lets a press on the price reach the card behind it, so tapping the strip buys as well.
        strip.RaycastTarget = false;
        kit.Icon(strip.SceneObject, SpriteLibrary.Coin, Anchors.Left, 40f, new Vector2(14f, 0f));
        var price = kit.Label(strip.SceneObject, "price", "50", Anchors.Center, new Vector2(120f, 44f), new Vector2(18f, 0f), 32f);
        return (level, price);
    }

    private static Tutorial BuildTutorial(UiKit kit, SceneObject canvas)
    {
        var panel = kit.Panel(canvas, "Tutorial");
        // The player practises the drag while this panel is showing, so it must not catch the
        // pointer.
        panel.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
        var tutorial = panel.AddComponent<Tutorial>();
        kit.Label(panel, "hint", "PRESS, DRAG AND RELEASE", Anchors.Top, new Vector2(760f, 64f), new Vector2(0f, -120f), 46f);
        kit.Label(panel, "hint detail", "your sword follows the drag", Anchors.Top, new Vector2(760f, 40f), new Vector2(0f, -176f), 28f, color: UiStyle.TextSoft);
        var hand = kit.Icon(panel, SpriteLibrary.Hand, Anchors.Center, 120f, Vector2.Zero);
        // The hand takes 0.8 seconds each way. The clip sets its position outright, so the zero
        // position it is created with does not matter once it plays.
        hand.SceneObject.AddComponent<Animator>().Controller = ScreenAnimations.Glide(new Vector2(-140f, -60f), new Vector2(160f, 40f), 1.6f);
        // Hidden after it is built; the returned component is what the scene uses to run it.
        panel.SetActive(false);
        return tutorial;
    }

    private static SceneObject BuildGameOver(UiKit kit, SceneObject canvas, GameManager gameManager, GameScreen hud)
    {
        var panel = kit.Panel(canvas, "GameOver", UiStyle.Dim);
        var card = kit.Card(panel, new Vector2(580f, 400f));
        kit.Ribbon(card, "DEFEATED", UiStyle.Red);
        kit.Icon(card, SpriteLibrary.Heart, Anchors.Center, 96f, new Vector2(0f, 70f), new Color(1f, 1f, 1f, 0.9f));
        kit.Label(card, "text", "Watch a short video and fight on", Anchors.Center, new Vector2(520f, 40f), new Vector2(0f, -4f), 28f, color: UiStyle.TextSoft);
        kit.CaptionButton(card, "revive", "REVIVE", Anchors.Bottom, new Vector2(320f, 88f), new Vector2(0f, 86f), UiStyle.Green, gameManager.Revive, SpriteLibrary.Play, 40f);
        var restart = kit.Label(card, "restart", "Restart level", Anchors.Bottom, new Vector2(240f, 40f), new Vector2(0f, 26f), 26f, color: UiStyle.TextSoft);
        // A label does not take presses by default here, so it has to be turned on for the button
        // added to it to work.
        restart.RaycastTarget = true;
        restart.SceneObject.AddComponent<Button>().AddListener(() =>
        {
            // Restarting returns to the main screen's state, so the HUD's back button is put away
            // as well.
            gameManager.ReloadLevel();
            hud.ShowBackButton(false);
        });
        // Placed on the dimmed panel, not the card, so it sits in the corner of the screen. It
        // decides each time the panel is enabled whether a replay can be offered.
        ReplayOffer.AddTo(kit, panel);
        return panel;
    }

    private static SceneObject BuildLevelComplete(UiKit kit, SceneObject canvas, GameManager gameManager, UIManager ui, LevelLoader levelLoader)
    {
        var panel = kit.Panel(canvas, "LevelComplete", UiStyle.Dim);
        // The result component sits on the panel itself, and the rest of this method fills in the
        // labels, slots and containers it works with.
        var result = panel.AddComponent<ResultScreen>();
        result.gameManager = gameManager;
        result.uiManager = ui;
        result.levelLoader = levelLoader;

        var card = kit.Card(panel, new Vector2(760f, 500f), new Vector2(0f, -25f));
        kit.Ribbon(card, "LEVEL COMPLETE", UiStyle.Green, 520f);
        // Three stars at -78, 0 and 78; the middle one is larger and 8 units higher, so the row
        // forms an arch.
        for (var i = -1; i <= 1; i++)
        {
            kit.Icon(card, SpriteLibrary.Star, Anchors.Center, i == 0 ? 74f : 58f, new Vector2(i * 78f, i == 0 ? 172f : 164f));
        }

        var earned = kit.Element(card, "earned", Anchors.Center, new Vector2(300f, 70f), new Vector2(0f, 100f));
        kit.Icon(earned, SpriteLibrary.Coin, Anchors.Left, 60f, new Vector2(30f, 0f));
        result._earnCoins = kit.Label(earned, "coins", "0", Anchors.Left, new Vector2(200f, 70f), new Vector2(100f, 0f), 60f, TextAnchor.Left, UiStyle.Gold);

        // Five slots of 124 plus a margin of 40 make 660, which fits inside the card's 760.
        var carousel = kit.Element(card, "carousel", Anchors.Center, new Vector2((SlotCount * (SlotWidth + SlotGap)) + 40f, 150f), Vector2.Zero);
        var row = kit.Element(carousel, "slots");
        row.GetComponent<ScreenRect>()!.Stretch();
        // A separate layer over the same area. The arrow goes here so that the row contains only
        // slots, and since the track comes later the arrow is drawn over them.
        var track = kit.Element(carousel, "track");
        track.GetComponent<ScreenRect>()!.Stretch();
        result._carouselContainer = row.Transform;
        var slots = new ScreenRect[SlotCount];
        var labels = new TextLabel[SlotCount];
        for (var i = 0; i < SlotCount; i++)
        {
            // Counts from the middle slot, so the row is centred: the five slots are at -248,
            // -124, 0, 124 and 248.
            var x = (i - ((SlotCount - 1) / 2f)) * (SlotWidth + SlotGap);
            var box = kit.Box(row, $"slot {i}", Anchors.Center, new Vector2(SlotWidth, 72f), new Vector2(x, -26f), UiStyle.Slot, 16f);
            box.RaycastTarget = false;
            box.OutlineColor = UiStyle.Outline;
            box.OutlineWidth = 3f;
            slots[i] = box.SceneObject.GetComponent<ScreenRect>()!;
            labels[i] = kit.Label(box.SceneObject, "multiplier", "", Anchors.Center, new Vector2(SlotWidth, 60f), Vector2.Zero, 38f);
        }

        result._bonuses = slots;
        result._bonusesText = labels;
        // The multipliers come from the result screen itself, so the text on a slot agrees with
        // what GetMultiplier returns for its index. This runs after the screen has been given its
        // slots and labels.
        for (var i = 0; i < SlotCount; i++)
        {
            labels[i].Text = $"x{result.GetMultiplier(i)}";
            labels[i].Color = Color.FromBytes(255, 255, 255, 180);
        }

        var highlight = row.AddComponent<SlotHighlight>();
        highlight.result = result;
        highlight.active = UiStyle.Gold;
        // The same colour the slots are built with, so a slot looks untouched again once the arrow
        // has left it.
        highlight.inactive = UiStyle.Slot;

        // The sweep turns within the first and last slots, never past their outer edges.
        var ends = ((SlotCount - 1) / 2f * (SlotWidth + SlotGap)) + (SlotWidth * 0.3f);
        var arrow = kit.Icon(track, SpriteLibrary.Arrow, Anchors.Center, 56f, new Vector2(-ends, 42f), UiStyle.Gold);
        // Turned upside down, the arrow points at the slots below. Its lower edge is at 14 and the
        // slots' upper edge at 10, so they do not touch.
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        // Must be on the same object as the animator, because the sweep's events call this
        // component's direction changes by name at each end.
        arrow.SceneObject.AddComponent<CarouselArrow>();
        // Starts at the same point and height the icon was placed at, so nothing jumps on the
        // first frame. One way takes 0.9 seconds, the full loop 1.8.
        arrow.SceneObject.AddComponent<Animator>().Controller = ScreenAnimations.CarouselSweep(-ends, ends, 42f, 0.9f);
        arrow.SceneObject.AddComponent<RestartAnimationOnEnable>();
        result._carouselArrow = arrow.SceneObject.GetComponent<ScreenRect>()!;

        var offer = kit.Element(card, "offer", Anchors.Bottom, new Vector2(700f, 150f), new Vector2(0f, 18f));
        // This container and the plain continue one below have the same place and size, so only
        // one of them should be on at a time; the result screen holds both.
        result._adsContainer = offer;
        // The button is wired to GetBonus, while the label inside it shows the amount on offer and
        // is kept by the result screen for updating.
        var claim = kit.Button(offer, "claim", Anchors.Top, new Vector2(420f, 92f), Vector2.Zero, UiStyle.Gold, result.GetBonus);
        claim.SceneObject.AddComponent<Animator>().Controller = ScreenAnimations.Pulse(0.04f, 0.9f);
        kit.Icon(claim.SceneObject, SpriteLibrary.Play, Anchors.Left, 56f, new Vector2(16f, 0f));
        kit.Label(claim.SceneObject, "caption", "CLAIM", Anchors.Left, new Vector2(150f, 60f), new Vector2(78f, 0f), 38f, TextAnchor.Left);
        kit.Icon(claim.SceneObject, SpriteLibrary.Coin, Anchors.Right, 46f, new Vector2(-130f, 0f));
        result._bonusTextValue = kit.Label(claim.SceneObject, "value", "0", Anchors.Right, new Vector2(112f, 60f), new Vector2(-12f, 0f), 40f, TextAnchor.Left);
        var skip = kit.Label(offer, "no thanks", "No, thanks", Anchors.Bottom, new Vector2(220f, 40f), new Vector2(0f, 4f), 26f, color: UiStyle.TextSoft);
        skip.RaycastTarget = true;
        // Turning the offer down takes the same path as the plain continue button.
        skip.SceneObject.AddComponent<Button>().AddListener(result.Continue);

        var basic = kit.Element(card, "continue", Anchors.Bottom, new Vector2(700f, 150f), new Vector2(0f, 18f));
        result._basicContainer = basic;
        kit.CaptionButton(basic, "continue", "CONTINUE", Anchors.Top, new Vector2(360f, 92f), Vector2.Zero, UiStyle.Green, result.Continue, SpriteLibrary.Play, 40f);
        // Off at first, so the panel opens with the bonus offer until the result screen changes
        // it.
        basic.SetActive(false);
        ReplayOffer.AddTo(kit, panel);
        return panel;
    }

    private static SceneObject BuildBonusOffer(UiKit kit, SceneObject canvas, UIManager ui)
    {
        var panel = kit.Panel(canvas, "BonusLevel", UiStyle.Dim);
        // Both choices on this panel go to this component, not straight to the manager, so it
        // needs the manager set here to carry them out.
        var offer = panel.AddComponent<BonusLevelScreen>();
        offer.uiManager = ui;
        var card = kit.Card(panel, new Vector2(620f, 500f));
        kit.Ribbon(card, "BONUS LEVEL", new Color(0.62f, 0.36f, 0.9f));
        var chest = kit.Icon(card, SpriteLibrary.Chest, Anchors.Center, 140f, new Vector2(0f, 104f));
        // Grows by 6 percent and back every 1.3 seconds, a slower beat than the main screen's
        // prompt.
        chest.SceneObject.AddComponent<Animator>().Controller = ScreenAnimations.Pulse(0.06f, 1.3f);
        kit.Label(card, "text", "Smash the golden dummies\nand keep every coin they drop!", Anchors.Center, new Vector2(560f, 90f), new Vector2(0f, -14f), 30f, color: UiStyle.TextSoft);
        kit.CaptionButton(card, "start bonus", "PLAY", Anchors.Bottom, new Vector2(320f, 88f), new Vector2(0f, 78f), UiStyle.Gold, offer.TryBonus, SpriteLibrary.Play, 42f);
        var skip = kit.Label(card, "no thanks", "No, thanks", Anchors.Bottom, new Vector2(220f, 40f), new Vector2(0f, 24f), 26f, color: UiStyle.TextSoft);
        // Needed for the same reason as the other text buttons: without it the label would ignore
        // the press.
        skip.RaycastTarget = true;
        skip.SceneObject.AddComponent<Button>().AddListener(offer.NoThanks);
        return panel;
    }

    /// <summary>A dialog panel with a title, an icon, a line of text and a close control.</summary>
    private static SceneObject Placeholder(UiKit kit, SceneObject canvas, string name, string title, string icon, string text, Action close)
    {
        var panel = kit.Panel(canvas, name, UiStyle.Dim);
        var card = kit.Card(panel, new Vector2(640f, 440f));
        kit.Ribbon(card, title, UiStyle.Blue);
        kit.Icon(card, icon, Anchors.Center, 140f, new Vector2(0f, 40f));
        kit.Label(card, "text", text, Anchors.Center, new Vector2(580f, 44f), new Vector2(0f, -72f), 30f, color: UiStyle.TextSoft);
        // The cross and the OK button call the same action, so there is only one way for this
        // panel to end.
        var closeButton = kit.IconButton(card, "close", SpriteLibrary.Cross, Anchors.TopRight, 70f, new Vector2(18f, 18f), UiStyle.Red, close);
        // With the pivot in its middle, the 70-unit button straddles the card's corner: its centre
        // is 18 units outside on both axes, leaving 17 units overlapping the card.
        closeButton.SceneObject.GetComponent<ScreenRect>()!.Pivot = Anchors.Center;
        kit.CaptionButton(card, "ok", "OK", Anchors.Bottom, new Vector2(220f, 80f), new Vector2(0f, 30f), UiStyle.Green, close);
        return panel;
    }
}
