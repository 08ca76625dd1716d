/*
 * Builds the in-level HUD and returns its GameScreen component, not the panel, so that other
 * builders can call it; the defeat panel uses it to hide the back button. The level name and coin
 * labels are handed to that component to be written later.
 */
using System.Numerics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>The in-level HUD: the level name, coins and the way back.</summary>
internal static class GameScreenBuild
{
    public static GameScreen Build(UiKit kit, SceneObject canvas, GameManager gameManager)
    {
        var hud = kit.Panel(canvas, "GameScreen");
        var screen = hud.AddComponent<GameScreen>();

        var name = kit.Box(hud, "level pill", Anchors.Top, new Vector2(300f, 64f), new Vector2(0f, -20f), UiStyle.Pill, 32f);
        name.RaycastTarget = false;
        screen._levelName = kit.Label(name.SceneObject, "level name", "Level 1", Anchors.Center, new Vector2(280f, 56f), Vector2.Zero, 38f);
        screen._coinsText = kit.Counter(hud, "coins", GameIcons.Coin, Anchors.TopRight, new Vector2(-24f, -24f));

        var back = kit.IconButton(hud, "back", GameIcons.Arrow, Anchors.TopLeft, 72f, new Vector2(24f, -20f), UiStyle.Blue, () =>
        {
            // Back gives up on the level: it starts again behind the main screen.
            gameManager.ReloadLevel();
            screen.ShowBackButton(false);
        });
        // Child 0 is the button's icon. The arrow is drawn pointing up, so a quarter turn makes it
        // point left, while the button itself stays unturned.
        back.Transform.GetChild(0).LocalEulerAngles = new Vector3(0f, 0f, 90f);
        screen.buttonBack = back.SceneObject;
        // Hidden from the start; ShowBackButton works on this object through buttonBack.
        back.SceneObject.SetActive(false);
        return screen;
    }
}
