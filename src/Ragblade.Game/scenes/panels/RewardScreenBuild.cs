/*
 * Builds the reward chests panel and fills in its RewardScreen component. The card, counters, key
 * row, best-prize box and buttons are made at once, while the chest grid and the glow are handed
 * over as templates, recipes that run when an instance is wanted. In the grid, pressing a chest
 * calls RewardBlock.OpenChest with that chest's index, and the Opening clip calls ChestAnimation
 * through timed events, first for the glow and then for the opened look.
 */
using System.Numerics;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>
/// The reward chests panel: currency and keys along the top, the best prize above a three by three
/// grid of chests, the free-keys button and the way on to the next level.
/// </summary>
public static class RewardScreenBuild
{
    private const int Columns = 3;
    /// <summary>
    /// Sizes the grid and is also given to the screen as its chest count, so the two agree.
    /// </summary>
    private const int ChestCount = 9;
    private const float ChestSize = 138f;
    private const float ChestGap = 12f;
    private const float SideX = -300f;

    public static SceneObject Build(UiKit kit, SceneObject canvas, UIManager ui, GameManager gameManager, SaveManager saveManager)
    {
        var panel = kit.Panel(canvas, "Reward chests", UiStyle.Dim);
        var screen = panel.AddComponent<RewardScreen>();
        screen.gameManager = gameManager;
        screen.saveManager = saveManager;
        screen.uiManager = ui;
        screen._chestsCount = ChestCount;
        // One entry per catalogue skin, so a skin's index has a sprite to match; the entries are
        // the same star, as the weapons below share one sword.
        screen._skinSprites = [.. Enumerable.Repeat(kit.Sprites.Get(GameIcons.Star), Catalogues.Skins.Length)];
        screen._weaponSprites = [.. Enumerable.Repeat(kit.Sprites.Get(GameIcons.Sword), Catalogues.Weapons.Length)];

        var card = kit.Card(panel, new Vector2(1000f, 600f), new Vector2(0f, 24f));
        kit.Ribbon(card, "REWARD CHESTS", UiStyle.Gold);
        screen._coinsText = kit.Counter(card, "coins", GameIcons.Coin, Anchors.TopLeft, new Vector2(30f, -60f), 170f);
        screen._crystalsText = kit.Counter(card, "crystals", GameIcons.Crystal, Anchors.TopLeft, new Vector2(210f, -60f), 150f);
        screen._keysContainer = Keys(kit, card);
        (screen._bestRewardContainer, screen._skinIcon) = BestPrize(kit, card);

        // A point without size, 160 right of the card's middle. The grid is 3 * 138 + 2 * 12 = 438
        // wide, so centred here it covers -59 to 379, clear of the left column, whose prize box
        // ends at -170.
        var centre = kit.Element(card, "centre", Anchors.Center, Vector2.Zero, new Vector2(160f, -24f));
        screen._centre = centre.Transform;
        screen._container = Grid(kit);

        var video = panel.AddComponent<NoVideoNotice>();
        Action getFreeKeys = screen.GetFreeKeys;
        var keysButton = kit.CaptionButton(card, "free keys", "+3", Anchors.Bottom, new Vector2(240f, 84f), new Vector2(SideX, 86f), UiStyle.Green, () => video.Offer(getFreeKeys), GameIcons.Key, 40f);
        // Must be set before Show(false) can hide it. At 176 it sits just above the keys button,
        // which ends at 86 + 84 = 170.
        video.notice = kit.Label(card, "no video", NoVideoNotice.Text, Anchors.Bottom, new Vector2(320f, 22f), new Vector2(SideX, 176f), 20f, color: UiStyle.Gold).SceneObject;
        video.Show(false);

        // The video mark: these keys are paid for by watching an advert.
        kit.Icon(keysButton.SceneObject, GameIcons.Play, Anchors.Right, 44f, new Vector2(-18f, 0f));
        keysButton.SceneObject.AddComponent<CanvasGroup>();
        var noThanks = kit.Label(card, "no thanks", "No, thanks", Anchors.Bottom, new Vector2(260f, 44f), new Vector2(SideX, 26f), 28f, color: UiStyle.TextSoft);
        noThanks.RaycastTarget = true;
        var continueButton = noThanks.SceneObject.AddComponent<Button>();
        continueButton.AddListener(screen.NoThanks);
        noThanks.SceneObject.AddComponent<CanvasGroup>();
        screen.keysButton = keysButton;
        // Keys button first, continue second: the array carries no names, so the order is what
        // tells them apart.
        screen._buttons = [keysButton, continueButton];
        return panel;
    }

    private static Transform Keys(UiKit kit, SceneObject card)
    {
        // The width is written for three keys at a step of 64, while the loop follows
        // GameManager.MaxKeys, so a change there needs one here.
        var keys = kit.Element(card, "keys", Anchors.Top, new Vector2(3f * 64f, 60f), new Vector2(SideX, -130f));
        for (var slot = 0; slot < GameManager.MaxKeys; slot++)
        {
            kit.Icon(keys, GameIcons.Key, Anchors.Left, 56f, new Vector2(slot * 64f, 0f));
        }

        return keys.Transform;
    }

    private static (SceneObject Container, Image Icon) BestPrize(UiKit kit, SceneObject card)
    {
        var box = kit.Box(card, "best reward", Anchors.Center, new Vector2(260f, 200f), new Vector2(SideX, 10f), UiStyle.Slot, 22f);
        box.RaycastTarget = false;
        box.OutlineColor = UiStyle.Gold;
        box.OutlineWidth = 3f;
        kit.Label(box.SceneObject, "caption", "BEST PRIZE", Anchors.Top, new Vector2(240f, 40f), new Vector2(0f, -10f), 28f, color: UiStyle.Gold);
        var icon = kit.Icon(box.SceneObject, GameIcons.Star, Anchors.Center, 120f, new Vector2(0f, -20f));
        icon.SceneObject.AddComponent<Animator>().Controller = ScreenAnimations.Pulse(0.08f, 1.2f);
        return (box.SceneObject, icon);
    }

    /// <summary>The grid built anew on every visit; each chest is a button that names its own place.</summary>
    private static Template Grid(UiKit kit) => new("chest grid", rt =>
    {
        var grid = rt.CreateObject("chest grid");
        grid.AddComponent<ScreenRect>();
        // Division rounded up, so that a part-filled last row counts: 9 chests give 11 / 3 = 3
        // rows, and 10 would give 12 / 3 = 4.
        var rows = (ChestCount + Columns - 1) / Columns;
        for (var index = 0; index < ChestCount; index++)
        {
            var column = index % Columns;
            var row = index / Columns;
            // The step is 138 + 12 = 150 and the grid is centred on its own origin. Index 0 lands
            // at (-150, 150) and index 5, column 2 of row 1, at (150, 0); the row is subtracted
            // because y grows upwards.
            var position = new Vector2((column - ((Columns - 1) * 0.5f)) * (ChestSize + ChestGap), (((rows - 1) * 0.5f) - row) * (ChestSize + ChestGap));
            Chest(kit, grid, index, position);
        }

        return grid;
    });

    private static void Chest(UiKit kit, SceneObject grid, int index, Vector2 position)
    {
        // Declared empty because the click handler needs it before the component can be added to
        // the button's object. The lambda captures the variable, not its value, so it sees the
        // block assigned further down; until then a press does nothing.
        var block = (RewardBlock?)null;
        var button = kit.Button(grid, $"chest {index}", Anchors.Center, new Vector2(ChestSize), position, UiStyle.Slot, () => block?.OpenChest(index));
        var chest = button.SceneObject;

        var closed = kit.Element(chest, "closed", Anchors.Center, new Vector2(ChestSize), Vector2.Zero);
        kit.Icon(closed, GameIcons.Chest, Anchors.Center, 112f, Vector2.Zero);
        kit.Icon(closed, GameIcons.Lock, Anchors.Center, 44f, new Vector2(0f, -34f));
        var opened = kit.Element(chest, "opened", Anchors.Center, new Vector2(ChestSize), Vector2.Zero);
        kit.Icon(opened, GameIcons.ChestOpen, Anchors.Center, 112f, Vector2.Zero, new Color(1f, 1f, 1f, 0.55f));
        var icon = kit.Icon(opened, GameIcons.Coin, Anchors.Center, 68f, new Vector2(0f, 16f));
        var value = kit.Label(opened, "value", "", Anchors.Bottom, new Vector2(ChestSize, 40f), new Vector2(0f, 4f), 32f);
        // A new chest starts with its closed look, so the opened one is hidden once its parts are
        // in place.
        opened.SetActive(false);

        block = chest.AddComponent<RewardBlock>();
        block._rewardIcon = icon;
        block._valueText = value;
        block._icons = [kit.Sprites.Get(GameIcons.Coin), kit.Sprites.Get(GameIcons.Crystal)];

        var animation = chest.AddComponent<ChestAnimation>();
        animation._containers = [closed, opened];
        animation._rewardBlock = block;
        animation._vfx = Glow(kit);
        chest.AddComponent<Animator>().Controller = Opening();
    }

    /// <summary>A shake, then the lid's burst: the glow comes first, the opened look after it.</summary>
    private static AnimatorController Opening()
    {
        var clip = new AnimationClip(RewardScreen.OpenTrigger) { Length = 0.5f };
        clip.Animate("", AnimatedProperty.LocalEulerAngles,
            Keyframe.At(0f, Vector3.Zero),
            Keyframe.At(0.1f, new Vector3(0f, 0f, 8f)),
            Keyframe.At(0.2f, new Vector3(0f, 0f, -8f)),
            Keyframe.At(0.3f, Vector3.Zero));
        // The swell peaks at 0.35, the moment of the second event below, so the look changes at
        // the full 1.15 scale; the shake is over by 0.3.
        clip.Animate("", AnimatedProperty.LocalScale,
            Keyframe.At(0f, Vector3.One),
            Keyframe.At(0.35f, new Vector3(1.15f, 1.15f, 1f), Easing.EaseOut),
            Keyframe.At(0.5f, Vector3.One, Easing.EaseInOut));
        // Events call their methods by name; nameof makes a rename in ChestAnimation show up here
        // at compile time.
        clip.AddEvent(0.1f, nameof(ChestAnimation.AnimationTriggerEffect));
        clip.AddEvent(0.35f, nameof(ChestAnimation.AnimationTriggerOpened));
        return new AnimatorController()
            .AddState("idle")
            .AddTriggeredState(RewardScreen.OpenTrigger, clip, "idle");
    }

    /// <summary>A pulsing star behind the chest while it opens.</summary>
    private static Template Glow(UiKit kit) => new("chest glow", rt =>
    {
        var glow = rt.CreateObject("chest glow");
        var rect = glow.AddComponent<ScreenRect>();
        rect.AnchorMin = Anchors.Center;
        rect.AnchorMax = Anchors.Center;
        rect.Pivot = Anchors.Center;
        // 138 * 1.2 = 165.6, so the glow reaches about 14 beyond the chest on each side.
        rect.SizeDelta = new Vector2(ChestSize * 1.2f);
        var image = glow.AddComponent<Image>();
        image.Sprite = kit.Sprites.Get(GameIcons.Star);
        image.Color = new Color(1f, 0.86f, 0.35f, 0.7f);
        // The glow overlaps the chest and must not take its presses.
        image.RaycastTarget = false;
        glow.AddComponent<Animator>().Controller = ScreenAnimations.Pulse(0.2f, 0.4f);
        return glow;
    });
}
