using System.Numerics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>The arena victory dialog: a title, the trophy, a line of text and a close control.</summary>
internal static class ArenaWinBuild
{
    public static SceneObject Build(UiKit kit, SceneObject canvas, UIManager ui)
    {
        const string name = "Arena win";
        const string title = "VICTORY";
        const string icon = GameIcons.Trophy;
        const string text = "You climbed the table!";
        var close = ui.Gui_CloseAreaWin;
        var panel = kit.Panel(canvas, name, UiStyle.Dim);
        var card = kit.Card(panel, new Vector2(640f, 440f));
        kit.Ribbon(card, title, UiStyle.Blue);
        kit.Icon(card, icon, Anchors.Center, 140f, new Vector2(0f, 40f));
        kit.Label(card, "text", text, Anchors.Center, new Vector2(580f, 44f), new Vector2(0f, -72f), 30f, color: UiStyle.TextSoft);
        var closeButton = kit.IconButton(card, "close", GameIcons.Cross, Anchors.TopRight, 70f, new Vector2(18f, 18f), UiStyle.Red, close);
        closeButton.SceneObject.GetComponent<ScreenRect>()!.Pivot = Anchors.Center;
        kit.CaptionButton(card, "ok", "OK", Anchors.Bottom, new Vector2(220f, 80f), new Vector2(0f, 30f), UiStyle.Green, close);
        return panel;
    }
}
