using System.Numerics;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>The first level's hint: the hand that shows the gesture.</summary>
internal static class TutorialBuild
{
    public static Tutorial Build(UiKit kit, SceneObject canvas)
    {
        var panel = kit.Panel(canvas, "Tutorial");
        panel.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
        var tutorial = panel.AddComponent<Tutorial>();
        var hint = kit.Label(panel, "hint", "PRESS, DRAG AND RELEASE", Anchors.Top, new Vector2(760f, 64f), new Vector2(0f, -120f), 46f);
        var detail = kit.Label(panel, "hint detail", "your sword follows the drag", Anchors.Top, new Vector2(760f, 40f), new Vector2(0f, -176f), 28f, color: UiStyle.TextSoft);

        // Upright the fighter's health bar drops under the level's name, onto the hint's line:
        // the hint drops under the bar.
        hint.SceneObject.AddComponent<UprightShift>().Offset = new Vector2(0f, -60f);
        detail.SceneObject.AddComponent<UprightShift>().Offset = new Vector2(0f, -60f);
        var hand = kit.Icon(panel, GameIcons.Hand, Anchors.Center, 120f, Vector2.Zero);
        hand.SceneObject.AddComponent<Animator>().Controller = ScreenAnimations.Glide(new Vector2(-140f, -60f), new Vector2(160f, 40f), 1.6f);
        panel.SetActive(false);
        return tutorial;
    }
}
