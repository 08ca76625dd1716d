using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Tests.ui;

/// <summary>Presses on the pause menu as a player makes them: down and up, one paused frame each.</summary>
internal static class PausePresses
{
    public static ScreenItem Item(Runtime runtime, string name) =>
        runtime.ScreenLayer.Layout().Last(i => i.Element.Name == name && IsUnder(i, "PauseMenu"));

    public static void Press(Runtime runtime, string control)
    {
        var item = Item(runtime, control);
        Press(runtime, item.ToScreen(item.LocalRect.Center));
    }

    public static void Press(Runtime runtime, Vector2 at)
    {
        foreach (var down in new[] { true, false })
        {
            runtime.PointerInput.Feed(down, at);
            runtime.Frame(1f / 60f);
        }
    }

    /// <summary>A point on the card between its controls, which must keep the menu open.</summary>
    public static Vector2 BlankOfCard(Runtime runtime)
    {
        var card = Item(runtime, "card");
        return card.ToScreen(card.LocalRect.Center + new Vector2((card.LocalRect.Width * 0.5f) - 12f, 0f));
    }

    /// <summary>True when the item is drawn inside the panel named <paramref name="panel"/>.</summary>
    public static bool IsUnder(ScreenItem item, string panel)
    {
        for (var t = item.Element.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Name == panel)
            {
                return true;
            }
        }

        return false;
    }
}
