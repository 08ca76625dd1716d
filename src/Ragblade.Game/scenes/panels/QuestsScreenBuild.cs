/*
 * Builds the quests panel and the Quests component that drives it. Quests sits on an object of its
 * own, and the builder fills its fields with the labels, bars and boxes it has to update. Row
 * makes one quest line, Bar makes a progress strip, and Upright records how an element moves or
 * grows when the screen is held upright. Presses go back to Quests: GetReward with the slot's
 * number, GetPrize for the whole set. Both the panel and the component are returned, and the panel
 * is still active.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>
/// The quests panel: the countdown to the next set, three quest rows (description, bar, progress,
/// reward box) and the main prize with the bar of the whole set. The quests themselves live on
/// an object of their own, so they count while the panel is hidden.
/// </summary>
public static class QuestsScreenBuild
{
    private const float RowWidth = 720f;
    private const float RowHeight = 92f;
    /// <summary>
    /// Shared by the row's parts: the bar takes this width, the progress text starts 36 past it,
    /// and the description may run 120 wider.
    /// </summary>
    private const float BarWidth = 440f;

    // Held upright the card takes the screen's height: a taller card with taller, wider-spaced rows.
    private static readonly Vector2 UprightCard = new(780f, 1060f);
    /// <summary>
    /// With the gap below, upright rows repeat every 208, against 104 (92 + 12) in the wide layout.
    /// </summary>
    private const float UprightRowHeight = 180f;
    private const float UprightRowGap = 28f;

    public static (SceneObject Panel, Quests Quests) Build(Runtime rt, UiKit kit, SceneObject canvas, UIManager ui, GameManager gameManager, SaveManager saveManager)
    {
        var quests = rt.CreateObject("Quests").AddComponent<Quests>();
        quests.gameManager = gameManager;
        quests.saveManager = saveManager;
        // Quests gets the icons by position alone: lock 0, check 1, coin 2, crystal 3. Reordering
        // the list changes which picture an index gives.
        quests._checkBoxIcons = [.. new[] { GameIcons.Lock, GameIcons.Check, GameIcons.Coin, GameIcons.Crystal }.Select(kit.Sprites.Get)];

        var panel = kit.Panel(canvas, "Quests", UiStyle.Dim);
        var card = kit.Card(panel, new Vector2(780f, 580f), new Vector2(0f, 24f));
        // The offset is added to the laid-out position, so 24 - 24 puts the upright card at 0,
        // while the size replaces the wide one outright.
        Upright(card, new Vector2(0f, -24f), UprightCard);
        kit.Ribbon(card, "QUESTS", UiStyle.Green);
        var close = kit.CloseButton(card, ui.Gui_CloseQuests, new Vector2(-10f, 10f));

        var timer = kit.Box(card, "timer", Anchors.Top, new Vector2(400f, 48f), new Vector2(0f, -62f), UiStyle.Pill, 24f);
        timer.RaycastTarget = false;
        Upright(timer.SceneObject, new Vector2(0f, -18f));
        kit.Label(timer.SceneObject, "caption", "NEW QUESTS IN", Anchors.Left, new Vector2(240f, 40f), new Vector2(18f, 0f), 24f, TextAnchor.Left, UiStyle.TextSoft);
        quests._timeText = kit.Label(timer.SceneObject, "time", "--:--:--", Anchors.Right, new Vector2(130f, 40f), new Vector2(-18f, 0f), 28f, TextAnchor.Right, UiStyle.Gold);

        // These arrays run in parallel: an index means the same quest in each of them, in
        // _rewardGlows and in the number passed to GetReward.
        var descriptions = new TextLabel[3];
        var progress = new TextLabel[3];
        var bars = new Image[3];
        var boxes = new Image[3];
        for (var slot = 0; slot < 3; slot++)
        {
            (descriptions[slot], progress[slot], bars[slot], boxes[slot]) = Row(kit, card, slot, quests);
        }

        quests._questDescriptions = descriptions;
        quests._progressText = progress;
        quests._bars = bars;
        quests._checkBoxes = boxes;

        var prizeRow = kit.Element(card, "prize row", Anchors.Bottom, new Vector2(RowWidth, 100f), new Vector2(0f, 20f));
        Upright(prizeRow, new Vector2(0f, 16f), new Vector2(RowWidth, 200f));
        var caption = kit.Label(prizeRow, "caption", "Complete all three", Anchors.TopLeft, new Vector2(400f, 36f), new Vector2(10f, -8f), 26f, TextAnchor.Left, UiStyle.TextSoft);
        Upright(caption.SceneObject, new Vector2(0f, -44f));
        // Bar returns the fill, so Quests holds the part whose FillAmount shows progress, not the
        // dark track.
        quests._mainBar = Bar(kit, prizeRow, "main bar", Anchors.Left, new Vector2(BarWidth + 20f, 28f), new Vector2(10f, -18f), UiStyle.Gold);

        var prize = kit.Button(prizeRow, "main prize", Anchors.Right, new Vector2(220f, 90f), new Vector2(-4f, 0f), UiStyle.Gold, quests.GetPrize);
        kit.Icon(prize.SceneObject, GameIcons.Chest, Anchors.Left, 76f, new Vector2(12f, 4f));
        kit.Icon(prize.SceneObject, GameIcons.Coin, Anchors.Right, 36f, new Vector2(-102f, 0f));
        // The amount is read from Quests.PrizeCoins, so a change there shows here too. The
        // invariant culture keeps its form the same under any system language.
        kit.Label(prize.SceneObject, "value", Quests.PrizeCoins.ToString(System.Globalization.CultureInfo.InvariantCulture), Anchors.Right, new Vector2(84f, 50f), new Vector2(-12f, 0f), 36f, TextAnchor.Left);
        quests._mainPrize = prize.SceneObject;
        return (panel, quests);
    }

    /// <summary>
    /// Builds the row for one slot and returns the four parts that Quests updates. The reward's
    /// glow is the exception: it is written straight into quests._rewardGlows.
    /// </summary>
    private static (TextLabel Description, TextLabel Progress, Image Bar, Image Box) Row(UiKit kit, SceneObject card, int slot, Quests quests)
    {
        // Wide layout: slots 0, 1 and 2 sit at -118, -222 and -326.
        var row = kit.Box(card, $"quest {slot}", Anchors.Top, new Vector2(RowWidth, RowHeight), new Vector2(0f, -118f - (slot * (RowHeight + 12f))), UiStyle.Slot, 22f);
        row.RaycastTarget = false;
        row.OutlineColor = UiStyle.Outline;
        row.OutlineWidth = 3f;
        var uprightTop = -150f - (slot * (UprightRowHeight + UprightRowGap));
        // UprightShift takes a difference, so the wide position is subtracted from the wanted one.
        // For slot 1 that is -358 - (-222) = -136; for slot 0 it is -32. Computing it from the
        // real position keeps the upright place right if the wide layout changes.
        Upright(row.SceneObject, new Vector2(0f, uprightTop - row.SceneObject.GetComponent<ScreenRect>()!.AnchoredPosition.Y), new Vector2(RowWidth, UprightRowHeight));
        var description = kit.Label(row.SceneObject, "description", "", Anchors.TopLeft, new Vector2(BarWidth + 120f, 40f), new Vector2(22f, -6f), 30f, TextAnchor.Left);
        var bar = Bar(kit, row.SceneObject, "bar", Anchors.BottomLeft, new Vector2(BarWidth, 24f), new Vector2(22f, 14f), UiStyle.Green);
        var progress = kit.Label(row.SceneObject, "progress", "0/0", Anchors.BottomLeft, new Vector2(110f, 40f), new Vector2(BarWidth + 36f, 6f), 30f, TextAnchor.Left);

        // Upright the text and the bar close in on the taller row's middle.
        Upright(description.SceneObject, new Vector2(0f, -28f));
        // bar is the fill, so its parent is the track. Shifting the track moves both, while
        // shifting the fill alone would slide it out of its groove.
        Upright(bar.SceneObject.Transform.Parent!.SceneObject, new Vector2(0f, 30f));
        Upright(progress.SceneObject, new Vector2(0f, 30f));

        // The reward box is the slot's reward button: a tap pays what it shows.
        var reward = kit.IconButton(row.SceneObject, $"reward {slot}", GameIcons.Lock, Anchors.Right, 74f, new Vector2(-12f, 0f), UiStyle.Card, () => quests.GetReward(slot));
        // Child 0 is the button's icon, the picture Quests swaps; the button's own image is the
        // background, and that goes to the glow below.
        var box = reward.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
        var glow = reward.SceneObject.AddComponent<RewardGlow>();
        glow.background = reward.SceneObject.GetComponent<Image>();
        glow.normal = UiStyle.Card;
        glow.pop = kit.Label(reward.SceneObject, "claimed", "", Anchors.Center, new Vector2(120f, 50f), new Vector2(0f, 40f), 40f, color: UiStyle.Gold);
        glow.pop.SceneObject.SetActive(false);
        // Rows are built one at a time, so the array grows with them: from empty to 1, 2, then 3.
        // Math.Max keeps an array that is already longer from being cut. The field must not be
        // null, as its Length is read first.
        Array.Resize(ref quests._rewardGlows, Math.Max(quests._rewardGlows.Length, slot + 1));
        quests._rewardGlows[slot] = glow;
        return (description, progress, bar, box);
    }

    /// <summary>
    /// Attaches the upright layout to an element: offset is relative to its normal position, size
    /// is a complete new size. Callers that just move an element leave size and scale null.
    /// </summary>
    private static void Upright(SceneObject element, Vector2 offset, Vector2? size = null, float? scale = null)
    {
        var shift = element.AddComponent<UprightShift>();
        shift.Offset = offset;
        shift.Size = size;
        shift.Scale = scale;
    }

    /// <summary>A dark track with a part-filled strip over it; the strip's fill is the share done.</summary>
    private static Image Bar(UiKit kit, SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color)
    {
        var track = kit.Box(parent, name, anchor, size, position, UiStyle.Pill, size.Y * 0.5f);
        track.RaycastTarget = false;
        // The fill is as large as the track, and FillAmount decides how much of it is drawn, so
        // progress never needs a resize. A radius of half the height rounds the ends.
        var fill = kit.Box(track.SceneObject, "fill", Anchors.Center, size, Vector2.Zero, color, size.Y * 0.5f);
        fill.RaycastTarget = false;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }
}
