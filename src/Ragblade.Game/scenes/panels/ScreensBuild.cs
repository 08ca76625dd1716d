/*
 * Builds the level scene's camera, canvases and screens, and returns the parts that the rest of
 * the scene needs. One UIManager is created first and passed to most panel builders, then receives
 * each finished panel in its own field. The order follows what builders take from each other: the
 * HUD comes before the game over panel, and the pause menu comes last because its choices refer to
 * the main screen and the HUD.
 */
using Ragblade.Engine;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>What the level scene's screens hand to the rest of the scene.</summary>
public sealed record ScreenSet(UIManager Ui, PointerController Pointers, Tutorial Tutorial, CameraFollow Camera, OptionsControls Options);

/// <summary>
/// The level scene's camera and screens: builds the canvases and hands each panel to its own
/// builder beside this one.
/// </summary>
public static class ScreensBuild
{
    public static ScreenSet Build(Runtime rt, GameManager gameManager, LevelLoader levelLoader, SaveManager saveManager)
    {
        var kit = new UiKit(rt);
        var camera = CameraBuild.Build(rt);

        var ui = rt.CreateObject("UI");
        var uiManager = ui.AddComponent<UIManager>();
        uiManager.levelLoader = levelLoader;

        // The three canvases are ordered 0, 1 and 2, so panels cover the enemy pointers and those
        // cover the HUD.
        var hudCanvas = kit.Canvas("HUD", 0);
        hudCanvas.Transform.SetParent(ui.Transform);
        var pointerCanvas = kit.Canvas("Enemy pointers", 1, CanvasScaleMode.ConstantPixelSize);
        pointerCanvas.Transform.SetParent(ui.Transform);
        var panels = kit.Canvas("Panels", 2);
        panels.Transform.SetParent(ui.Transform);

        var pointers = pointerCanvas.AddComponent<PointerController>();
        pointers.pointerTemplate = PointerBuild.Template(kit);

        var hud = GameScreenBuild.Build(kit, hudCanvas, gameManager);
        uiManager._gameScreen = hud.SceneObject;
        var (mainScreen, options) = MainScreenBuild.Build(kit, panels, uiManager, gameManager, saveManager);
        uiManager._mainScreen = mainScreen;
        var tutorial = TutorialBuild.Build(kit, panels);
        uiManager._gameOverScreen = GameOverBuild.Build(kit, panels, gameManager, hud);
        uiManager._levelCompleteScreen = ResultScreenBuild.Build(kit, panels, gameManager, uiManager, levelLoader);
        uiManager._bonusLevelScreen = BonusLevelScreenBuild.Build(kit, panels, uiManager);
        (uiManager._shopScreen, _) = ShopScreenBuild.Build(kit, panels, uiManager, gameManager, saveManager);
        (uiManager._questsScreen, _) = QuestsScreenBuild.Build(rt, kit, panels, uiManager, gameManager, saveManager);
        uiManager._rewardScreen = RewardScreenBuild.Build(kit, panels, uiManager, gameManager, saveManager);

        // Only the panels opened later are switched off; the HUD, main screen and tutorial are
        // left as their builders made them. A new panel that should start hidden belongs in this
        // list.
        foreach (var panel in new[] { uiManager._gameOverScreen, uiManager._levelCompleteScreen, uiManager._bonusLevelScreen, uiManager._shopScreen, uiManager._questsScreen, uiManager._rewardScreen })
        {
            panel.SetActive(false);
        }

        var choices = ui.AddComponent<LevelPauseChoices>();
        choices.gameManager = gameManager;
        choices.uiManager = uiManager;
        choices.mainScreen = mainScreen.GetComponent<MainScreen>();
        choices.hud = hud;
        PauseMenuBuild.Build(kit, ui.Transform, choices, "Restart level");

        return new ScreenSet(uiManager, pointers, tutorial, camera, options);
    }
}
