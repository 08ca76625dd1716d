using System.Numerics;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>The arena's win card: the rating table with the player's green row among six others, and the way back.</summary>
internal static class ArenaWinBuild
{
    /// <summary>Rows of other players in the win table: three behind the player, three ahead.</summary>
    public const int TableRows = 6;

    private const float RowHeight = 50f;

    public static SceneObject Build(UiKit kit, SceneObject canvas, SaveManager saveManager, GameManager gameManager)
    {
        var panel = kit.Panel(canvas, "ArenaWin", UiStyle.Dim);
        var card = kit.Card(panel, new Vector2(600f, 620f), new Vector2(0f, -10f));
        kit.Ribbon(card, "VICTORY", UiStyle.Gold);
        kit.Label(card, "subtitle", "You climbed the rating!", Anchors.Top, new Vector2(520f, 40f), new Vector2(0f, -56f), 28f, color: UiStyle.TextSoft);

        var table = kit.Element(card, "table", Anchors.Top, new Vector2(520f, (TableRows + 1) * RowHeight), new Vector2(0f, -104f));
        var numbers = new TextLabel[TableRows];
        var nicks = new TextLabel[TableRows];
        var row = 0;
        for (var i = 0; i < TableRows; i++)
        {
            // The player's own row sits between the places behind and the places ahead.
            if (i == 3)
            {
                row++;
            }

            (numbers[i], nicks[i]) = Row(kit, table, $"row {i}", row++, UiStyle.Slot, UiStyle.TextSoft);
        }

        var (greenNumber, greenNick) = Row(kit, table, "player row", 3, UiStyle.Green, UiStyle.Text);
        var up = kit.Icon(greenNick.Transform.Parent!.SceneObject, GameIcons.Arrow, Anchors.Right, 36f, new Vector2(-14f, 0f), Color.White);
        up.SceneObject.AddComponent<Animator>().Controller = ScreenAnimations.Pulse(0.12f, 0.8f);

        // The table is filled when the panel is first shown, so the component goes on last.
        var winScreen = panel.AddComponent<Win>();
        winScreen.gameManager = gameManager;
        winScreen.saveManager = saveManager;
        winScreen._whileNumbers = numbers;
        winScreen._whileNicks = nicks;
        winScreen._greenNumber = greenNumber;
        winScreen._greenNick = greenNick;
        kit.CaptionButton(card, "continue", "CONTINUE", Anchors.Bottom, new Vector2(320f, 84f), new Vector2(0f, 26f), UiStyle.Green, winScreen.Continue, GameIcons.Play, 38f);
        return panel;
    }

    /// <summary>One table row: a bar holding a place number and a nickname.</summary>
    private static (TextLabel Number, TextLabel Nick) Row(UiKit kit, SceneObject table, string name, int slot, Color bar, Color text)
    {
        var strip = kit.Box(table, name, Anchors.Top, new Vector2(520f, RowHeight - 6f), new Vector2(0f, -slot * RowHeight), bar, 14f);
        strip.RaycastTarget = false;
        var number = kit.Label(strip.SceneObject, "place", "", Anchors.Left, new Vector2(120f, RowHeight - 8f), new Vector2(16f, 0f), 30f, TextAnchor.Left, text);
        var nick = kit.Label(strip.SceneObject, "nickname", "", Anchors.Left, new Vector2(300f, RowHeight - 8f), new Vector2(150f, 0f), 30f, TextAnchor.Left, text);
        return (number, nick);
    }
}
