/*
 * Builds the defeat panel and returns it still active. REVIVE hands GameManager.Revive to a
 * NoVideoNotice instead of calling it directly, the text under it reloads the level, and
 * ReplayOfferBuild adds a replay control to the same panel.
 */
using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>The defeat panel: revive for a video, or restart the level.</summary>
internal static class GameOverBuild
{
    public static SceneObject Build(UiKit kit, SceneObject canvas, GameManager gameManager, GameScreen hud)
    {
        var panel = kit.Panel(canvas, "GameOver", UiStyle.Dim);
        var card = kit.Card(panel, new Vector2(580f, 400f));
        kit.Ribbon(card, "DEFEATED", UiStyle.Red);
        // The heart and the line sit high enough to leave the line room above REVIVE.
        kit.Icon(card, GameIcons.Heart, Anchors.Center, 88f, new Vector2(0f, 84f), new Color(1f, 1f, 1f, 0.9f));
        kit.Label(card, "text", "Watch a short video and try again", Anchors.Center, new Vector2(520f, 40f), new Vector2(0f, 14f), 28f, color: UiStyle.TextSoft);
        var revive = panel.AddComponent<NoVideoNotice>();
        // Kept in a variable so that repeated taps pass on one delegate instead of making a new
        // one.
        Action reviveNow = gameManager.Revive;
        kit.CaptionButton(card, "revive", "REVIVE", Anchors.Bottom, new Vector2(320f, 88f), new Vector2(0f, 86f), UiStyle.Green, () => revive.Offer(reviveNow), GameIcons.Play, 40f);
        revive.notice = kit.Label(card, "no video", NoVideoNotice.Text, Anchors.Bottom, new Vector2(560f, 24f), new Vector2(0f, 58f), 20f, color: UiStyle.Gold).SceneObject;
        revive.Show(false);
        var restart = kit.Label(card, "restart", "Restart level", Anchors.Bottom, new Vector2(240f, 36f), new Vector2(0f, 16f), 26f, color: UiStyle.TextSoft);
        restart.RaycastTarget = true;
        // A restart has two steps, hence the lambda: the level is reloaded, then the back button
        // is hidden on the HUD.
        restart.SceneObject.AddComponent<Button>().AddListener(() =>
        {
            gameManager.ReloadLevel();
            hud.ShowBackButton(false);
        });
        // Given the panel and not the card, so the control sits in the panel's corner, outside the
        // card.
        ReplayOfferBuild.Build(kit, panel);
        return panel;
    }
}
