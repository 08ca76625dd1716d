/*
 * Builds the level-complete panel and hands its changing parts to ResultScreen, which runs it.
 * From the top come three stars with reasons, the coins earned, and a carousel of multiplier slots
 * with an arrow swept across by an animation. Below it two blocks share the bottom of the card:
 * the bonus offer, active at first, and a plain continue button, hidden at first. Claiming calls
 * GetBonus, and both ways out call Continue. The panel is returned active, so hiding it is up to
 * the caller.
 */
using System.Numerics;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>The level-complete panel: coins earned and the multiplier carousel.</summary>
internal static class ResultScreenBuild
{
    /// <summary>
    /// A slot and its gap make a step of 124, from which the carousel's width, the slot positions
    /// and the arrow's range are worked out. Change the sizes here and those follow.
    /// </summary>
    private const float SlotWidth = 112f;
    private const float SlotGap = 12f;
    private const int SlotCount = 5;

    public static SceneObject Build(UiKit kit, SceneObject canvas, GameManager gameManager, UIManager ui, LevelLoader levelLoader)
    {
        var panel = kit.Panel(canvas, "LevelComplete", UiStyle.Dim);
        var result = panel.AddComponent<ResultScreen>();
        result.gameManager = gameManager;
        result.uiManager = ui;
        result.levelLoader = levelLoader;

        // The watch is put on the canvas and not on the panel, so it is not switched off when the
        // panel is hidden.
        result.watch = canvas.AddComponent<LevelWatch>();
        result.watch.gameManager = gameManager;
        var card = kit.Card(panel, new Vector2(760f, 560f), new Vector2(0f, -25f));
        kit.Ribbon(card, "LEVEL COMPLETE", UiStyle.Green, 520f);

        // Each star says what earned it: cleared, no damage, under the par time.
        result._stars = new Image[3];
        result._starReasons = new TextLabel[3];
        for (var i = 0; i < 3; i++)
        {
            // Gives -170, 0 and 170. The middle star is larger and sits 6 higher than its
            // neighbours, while the reasons stay on one line at 150.
            var x = (i - 1) * 170f;
            result._stars[i] = kit.Icon(card, GameIcons.Star, Anchors.Center, i == 1 ? 74f : 62f, new Vector2(x, i == 1 ? 200f : 194f));
            result._starReasons[i] = kit.Label(card, $"star reason {i}", "", Anchors.Center, new Vector2(170f, 30f), new Vector2(x, 150f), 22f);
        }

        var earned = kit.Element(card, "earned", Anchors.Center, new Vector2(300f, 70f), new Vector2(0f, 100f));
        kit.Icon(earned, GameIcons.Coin, Anchors.Left, 60f, new Vector2(30f, 0f));
        result._earnCoins = kit.Label(earned, "coins", "0", Anchors.Left, new Vector2(200f, 70f), new Vector2(100f, 0f), 60f, TextAnchor.Left, UiStyle.Gold);

        // 5 * 124 + 40 = 660 wide. The slots themselves span 608, which leaves 26 free at each
        // end.
        var carousel = kit.Element(card, "carousel", Anchors.Center, new Vector2((SlotCount * (SlotWidth + SlotGap)) + 40f, 150f), Vector2.Zero);
        var row = kit.Element(carousel, "slots");
        row.GetComponent<ScreenRect>()!.Stretch();
        // The arrow gets a layer of its own over the slots, which keeps it out of the slots'
        // container that ResultScreen receives.
        var track = kit.Element(carousel, "track");
        track.GetComponent<ScreenRect>()!.Stretch();
        result._carouselContainer = row.Transform;
        var slots = new ScreenRect[SlotCount];
        var labels = new TextLabel[SlotCount];
        for (var i = 0; i < SlotCount; i++)
        {
            // Centres the slots on 0: -248, -124, 0, 124, 248. Dividing by 2f keeps the fraction,
            // so an even count would be centred as well.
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
        for (var i = 0; i < SlotCount; i++)
        {
            // The text is asked from ResultScreen and not listed here, so slot i shows the
            // multiplier that GetMultiplier gives for i.
            labels[i].Text = $"x{result.GetMultiplier(i)}";
            labels[i].Color = Color.FromBytes(255, 255, 255, 180);
        }

        var highlight = row.AddComponent<SlotHighlight>();
        highlight.result = result;
        highlight.active = UiStyle.Gold;
        highlight.inactive = UiStyle.Slot;

        // The sweep turns within the first and last slots, never past their outer edges.
        var ends = ((SlotCount - 1) / 2f * (SlotWidth + SlotGap)) + (SlotWidth * 0.3f);
        // ends is 2 * 124 + 33.6 = 281.6, while the last slot's outer edge is at 304, so the arrow
        // turns back 22.4 before it. It starts at -ends, the first bound given to the sweep.
        var arrow = kit.Icon(track, GameIcons.Arrow, Anchors.Center, 56f, new Vector2(-ends, 42f), UiStyle.Gold);
        // The icon is drawn pointing up; half a turn aims it down at the slots, which lie lower,
        // at -26 against 42.
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        arrow.SceneObject.AddComponent<CarouselArrow>();
        arrow.SceneObject.AddComponent<Animator>().Controller = ScreenAnimations.CarouselSweep(-ends, ends, 42f, 0.9f);
        arrow.SceneObject.AddComponent<RestartAnimationOnEnable>().state = ScreenAnimations.Sweep;
        result._carouselArrow = arrow.SceneObject.GetComponent<ScreenRect>()!;

        var offer = kit.Element(card, "offer", Anchors.Bottom, new Vector2(700f, 164f), new Vector2(0f, 6f));
        // ResultScreen holds this block and the plain one below as separate objects, so it can
        // switch between them.
        result._adsContainer = offer;
        var claim = kit.Button(offer, "claim", Anchors.Top, new Vector2(420f, 92f), Vector2.Zero, UiStyle.Gold, result.GetBonus);
        claim.SceneObject.AddComponent<Animator>().Controller = ScreenAnimations.Pulse(0.04f, 0.9f);
        kit.Icon(claim.SceneObject, GameIcons.Play, Anchors.Left, 56f, new Vector2(16f, 0f));
        kit.Label(claim.SceneObject, "caption", "CLAIM", Anchors.Left, new Vector2(150f, 60f), new Vector2(78f, 0f), 38f, TextAnchor.Left);
        kit.Icon(claim.SceneObject, GameIcons.Coin, Anchors.Right, 46f, new Vector2(-130f, 0f));
        result._bonusTextValue = kit.Label(claim.SceneObject, "value", "0", Anchors.Right, new Vector2(112f, 60f), new Vector2(-12f, 0f), 40f, TextAnchor.Left);
        var skip = kit.Label(offer, "no thanks", "No, thanks", Anchors.Bottom, new Vector2(220f, 36f), new Vector2(0f, 4f), 26f, color: UiStyle.TextSoft);
        // Makes the text pressable for the Button added next, which leaves by the same Continue as
        // the plain button.
        skip.RaycastTarget = true;
        skip.SceneObject.AddComponent<Button>().AddListener(result.Continue);

        // Said between the offer and the way out when no video can be shown; the offer stays.
        result._noVideoText = kit.Label(offer, "no video", NoVideoNotice.Text, Anchors.Bottom, new Vector2(700f, 24f), new Vector2(0f, 44f), 22f, color: UiStyle.Gold);
        // The label is on the offer block, so it can appear only while that block is active.
        result._noVideoText.SceneObject.SetActive(false);

        var basic = kit.Element(card, "continue", Anchors.Bottom, new Vector2(700f, 150f), new Vector2(0f, 18f));
        result._basicContainer = basic;
        kit.CaptionButton(basic, "continue", "CONTINUE", Anchors.Top, new Vector2(360f, 92f), Vector2.Zero, UiStyle.Green, result.Continue, GameIcons.Play, 40f);
        // Hidden because it occupies the same part of the card as the offer; with both active they
        // would overlap.
        basic.SetActive(false);
        ReplayOfferBuild.Build(kit, panel);
        return panel;
    }
}
