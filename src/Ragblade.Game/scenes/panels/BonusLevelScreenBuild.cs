/*
 * Builds the panel that offers a bonus level and returns it still active. PLAY passes
 * BonusLevelScreen.TryBonus to a NoVideoNotice, which stands between the press and the bonus,
 * while the text below it declines through NoThanks.
 */
using System.Numerics;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>The bonus-level offer made every third level.</summary>
internal static class BonusLevelScreenBuild
{
    public static SceneObject Build(UiKit kit, SceneObject canvas, UIManager ui)
    {
        var panel = kit.Panel(canvas, "BonusLevel", UiStyle.Dim);
        var offer = panel.AddComponent<BonusLevelScreen>();
        offer.uiManager = ui;
        var card = kit.Card(panel, new Vector2(620f, 500f));
        kit.Ribbon(card, "BONUS LEVEL", new Color(0.62f, 0.36f, 0.9f));
        var chest = kit.Icon(card, GameIcons.Chest, Anchors.Center, 140f, new Vector2(0f, 104f));
        chest.SceneObject.AddComponent<Animator>().Controller = ScreenAnimations.Pulse(0.06f, 1.3f);
        kit.Label(card, "text", "Smash the golden dummies\nand keep every coin they drop!", Anchors.Center, new Vector2(560f, 90f), new Vector2(0f, -14f), 30f, color: UiStyle.TextSoft);
        var play = panel.AddComponent<NoVideoNotice>();
        // Made once: a method group inside the click would be a new delegate every tap.
        Action tryBonus = offer.TryBonus;
        kit.CaptionButton(card, "start bonus", "PLAY", Anchors.Bottom, new Vector2(320f, 88f), new Vector2(0f, 78f), UiStyle.Gold, () => play.Offer(tryBonus), GameIcons.Play, 42f);
        // The notice fits the gap between the two choices: the text below ends at 14 + 36 = 50,
        // the notice runs from 53 to 75 and PLAY starts at 78. It has to be set before Show(false)
        // can hide it.
        play.notice = kit.Label(card, "no video", NoVideoNotice.Text, Anchors.Bottom, new Vector2(560f, 22f), new Vector2(0f, 53f), 20f, color: UiStyle.Gold).SceneObject;
        play.Show(false);
        var skip = kit.Label(card, "no thanks", "No, thanks", Anchors.Bottom, new Vector2(220f, 36f), new Vector2(0f, 14f), 26f, color: UiStyle.TextSoft);
        // Lets the label catch presses, which the Button added to it depends on.
        skip.RaycastTarget = true;
        skip.SceneObject.AddComponent<Button>().AddListener(offer.NoThanks);
        return panel;
    }
}
