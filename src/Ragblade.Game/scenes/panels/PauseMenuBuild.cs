using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>
/// The pause menu over everything, in the level scene and the arena alike: a dimmed screen that
/// resumes when pressed, and a card of six controls; restart and main screen act through the
/// scene's own <see cref="PauseChoices"/>.
/// </summary>
internal static class PauseMenuBuild
{
    private static readonly Vector2 ButtonSize = new(400f, 66f);

    /// <summary>Over every panel and the ads' overlay too, so a pause opened on an ad's card shows and takes the presses.</summary>
    public const int SortOrder = AdsOverlayBuild.SortOrder + 50;

    /// <summary>Its own canvas over every panel, the ads' card included.</summary>
    public static PauseMenu Build(UiKit kit, Transform parent, PauseChoices choices, string restartCaption)
    {
        var canvas = kit.Canvas("Pause", SortOrder);
        canvas.Transform.SetParent(parent);
        var panel = kit.Panel(canvas, "PauseMenu", UiStyle.Dim);
        // The menu itself stays on the always-shown canvas, so it hears the pause while its panel is hidden.
        var menu = canvas.AddComponent<PauseMenu>();
        menu.panel = panel;
        menu.choices = choices;

        // Outside the card is one big resume; the card itself stops presses from reaching it.
        UiKit.PressAnywhere(panel, menu.Resume);

        var card = kit.Card(panel, new Vector2(500f, 580f));

        // A locked button stops presses here; its locked tint must not fade the card.
        var stopper = card.AddComponent<Button>();
        stopper.Interactable = false;
        stopper.DisabledTint = Color.White;
        kit.Ribbon(card, "PAUSED", UiStyle.Blue, 400f);
        var y = 190f;
        Add("resume", "Resume", UiStyle.Green, menu.Resume);
        menu.soundText = Add("sound", "Sound: on", UiStyle.Blue, menu.ToggleSound);
        menu.vibrationText = Add("vibration", "Vibration: on", UiStyle.Blue, menu.ToggleVibration);
        var restart = Add("restart", restartCaption, UiStyle.Orange, menu.Restart);
        var main = Add("main screen", "Main screen", UiStyle.Orange, menu.MainScreen);
        menu.leaveButtons = [restart.Transform.Parent!.SceneObject.GetComponent<Button>()!, main.Transform.Parent!.SceneObject.GetComponent<Button>()!];
        Add("quit", "Quit", UiStyle.Red, menu.Quit);
        panel.SetActive(false);
        return menu;

        TextLabel Add(string name, string caption, Color color, Action onClick)
        {
            var button = kit.CaptionButton(card, name, caption, Anchors.Center, ButtonSize, new Vector2(0f, y), color, onClick, fontSize: 34f);
            y -= 78f;
            return button.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>()!;
        }
    }
}
