/*
 * Builds the arena's defeat card on a given canvas. The dimmed panel carries the ArenaGameOver
 * component, and the button's press goes straight to its Continue. The panel is returned still
 * active, so the caller has to hide it, as ArenaScreensBuild does before storing it on the UI
 * manager.
 */
using System.Numerics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>The arena's game-over card: the defeat and the way back to the level scene.</summary>
internal static class ArenaGameOverBuild
{
    public static SceneObject Build(UiKit kit, SceneObject canvas)
    {
        var panel = kit.Panel(canvas, "ArenaGameOver", UiStyle.Dim);
        var back = panel.AddComponent<ArenaGameOver>();
        var card = kit.Card(panel, new Vector2(580f, 380f));
        kit.Ribbon(card, "DEFEATED", UiStyle.Red);
        kit.Icon(card, GameIcons.Sword, Anchors.Center, 110f, new Vector2(0f, 56f));
        kit.Label(card, "text", "The bots won this round.\nTrain on the levels and come back!", Anchors.Center, new Vector2(520f, 80f), new Vector2(0f, -34f), 28f, color: UiStyle.TextSoft);
        kit.CaptionButton(card, "continue", "CONTINUE", Anchors.Bottom, new Vector2(320f, 88f), new Vector2(0f, 30f), UiStyle.Green, back.Continue, GameIcons.Play, 40f);
        return panel;
    }
}
