using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>
/// The arena's own screens under its own panel switcher: a title strip, the game-over card that
/// goes back to the level scene, and the win card with the rating table, and the pause menu over them.
/// </summary>
public static class ArenaScreensBuild
{
    public static UIManager Build(Runtime rt, SaveManager saveManager, GameManager gameManager)
    {
        var kit = new UiKit(rt);
        var ui = rt.CreateObject("UI");
        var uiManager = ui.AddComponent<UIManager>();

        var hud = kit.Canvas("HUD", 0);
        hud.Transform.SetParent(ui.Transform);
        var title = kit.Box(hud, "arena pill", Anchors.Top, new Vector2(300f, 64f), new Vector2(0f, -20f), UiStyle.Pill, 32f);
        title.RaycastTarget = false;
        kit.Icon(title.SceneObject, GameIcons.Trophy, Anchors.Left, 48f, new Vector2(14f, 0f));
        kit.Label(title.SceneObject, "title", "ARENA", Anchors.Center, new Vector2(200f, 56f), new Vector2(18f, 0f), 38f, color: UiStyle.Gold);

        var panels = kit.Canvas("Panels", 2);
        panels.Transform.SetParent(ui.Transform);
        var gameOver = ArenaGameOverBuild.Build(kit, panels);
        var win = ArenaWinBuild.Build(kit, panels, saveManager, gameManager);
        gameOver.SetActive(false);
        win.SetActive(false);
        uiManager._gameOverScreen = gameOver;
        uiManager._arenaWin = win;
        PauseMenuBuild.Build(kit, ui.Transform, ui.AddComponent<ArenaPauseChoices>(), "Restart match");
        return uiManager;
    }
}
