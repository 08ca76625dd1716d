/*
 * Builds the screen layer for local ads: one canvas holding a banner strip, a consent dialog and
 * an ad card. Build creates the canvas and its AdsOverlay component first, because the dialog and
 * card builders bind their buttons to that component's methods. Each builder returns the root of
 * its part for Build to store on the overlay, and BuildCard also writes the title, countdown parts
 * and close caption straight into it. The two full panels go through TakePresses, while the banner
 * lets presses pass.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Ui;
using Ragblade.Game.LocalServices;

namespace Ragblade.Game.Scenes;

/// <summary>The look of the local ads: a consent dialog, a banner strip and the ad card, above every other screen.</summary>
public static class AdsOverlayBuild
{
    /// <summary>
    /// PauseMenuBuild adds 50 to this for its own canvas, giving 1050, so a change here moves the
    /// pause menu along and keeps it above the ads.
    /// </summary>
    public const int SortOrder = 1000;

    /// <summary>Builds the overlay for <paramref name="ads"/>; it is kept through scene loads.</summary>
    public static AdsOverlay Build(Runtime rt, LocalAdsService ads)
    {
        var kit = new UiKit(rt);
        var canvas = kit.Canvas("AdsOverlay", SortOrder);
        rt.KeepOnSceneLoad(canvas);
        var overlay = canvas.AddComponent<AdsOverlay>();
        overlay.ads = ads;

        overlay.banner = BuildBanner(kit, canvas);
        overlay.consentPanel = BuildConsent(kit, canvas, overlay);
        overlay.cardPanel = BuildCard(kit, canvas, overlay);
        return overlay;
    }

    private static Engine.Scenes.SceneObject BuildBanner(UiKit kit, Engine.Scenes.SceneObject canvas)
    {
        var strip = kit.Box(canvas, "banner", Anchors.Bottom, new Vector2(1280f, 56f), Vector2.Zero, new Color(0.1f, 0.1f, 0.16f, 0.92f));
        strip.RaycastTarget = false;

        // Edge to edge at any width: a fixed design width hung off both sides of an upright screen.
        var stripRect = strip.SceneObject.GetComponent<ScreenRect>()!;
        stripRect.AnchorMin = Anchors.BottomLeft;
        stripRect.AnchorMax = Anchors.BottomRight;
        stripRect.Pivot = Anchors.Bottom;
        // With the anchors on both bottom corners the width is the parent's plus this zero, so
        // just the height of 56 is fixed.
        stripRect.SizeDelta = new Vector2(0f, 56f);
        var badge = kit.Box(strip.SceneObject, "badge", Anchors.Left, new Vector2(52f, 32f), new Vector2(16f, 0f), UiStyle.Gold, 8f);
        badge.RaycastTarget = false;
        kit.Label(badge.SceneObject, "text", "AD", Anchors.Center, new Vector2(48f, 30f), Vector2.Zero, 20f);
        var line = kit.Label(strip.SceneObject, "text", "Sharpen your blade: new skins in the shop!", Anchors.Left, new Vector2(900f, 50f), new Vector2(84f, 0f), 26f, TextAnchor.Left, UiStyle.TextSoft);
        var lineRect = line.SceneObject.GetComponent<ScreenRect>()!;
        lineRect.AnchorMin = Anchors.Left;
        lineRect.AnchorMax = Anchors.Right;
        lineRect.Pivot = Anchors.Center;
        // Stretched between the strip's sides, the line is 84 narrower than the strip and its
        // centre is moved 38 to the right. On a strip 1280 wide that makes 1196, from 80 to 1276:
        // clear of the badge, which ends at 68, and 4 short of the right edge.
        lineRect.SizeDelta = new Vector2(-84f, 50f);
        lineRect.AnchoredPosition = new Vector2(38f, 0f);
        return strip.SceneObject;
    }

    private static Engine.Scenes.SceneObject BuildConsent(UiKit kit, Engine.Scenes.SceneObject canvas, AdsOverlay overlay)
    {
        var panel = kit.Panel(canvas, "consent", UiStyle.Dim);
        TakePresses(panel);
        var card = kit.Card(panel, new Vector2(720f, 380f));
        kit.Ribbon(card, "YOUR CHOICE", UiStyle.Blue);
        kit.Label(card, "question", "Ads help keep this game free.", Anchors.Center, new Vector2(640f, 50f), new Vector2(0f, 60f), 32f);
        kit.Label(card, "question2", "May they be personalised for you?", Anchors.Center, new Vector2(640f, 50f), new Vector2(0f, 10f), 32f);
        // Centres at -160 and 160 with widths of 280 leave 40 between the two answers.
        kit.CaptionButton(card, "accept", "ACCEPT", Anchors.Bottom, new Vector2(280f, 86f), new Vector2(-160f, 40f), UiStyle.Green, overlay.Accept);
        kit.CaptionButton(card, "decline", "DECLINE", Anchors.Bottom, new Vector2(280f, 86f), new Vector2(160f, 40f), UiStyle.Slot, overlay.Decline);
        return panel;
    }

    private static Engine.Scenes.SceneObject BuildCard(UiKit kit, Engine.Scenes.SceneObject canvas, AdsOverlay overlay)
    {
        var panel = kit.Panel(canvas, "adCard", new Color(0.03f, 0.03f, 0.07f, 0.97f));
        TakePresses(panel);
        // Left of the close button, on the same line: centred, a narrow upright screen ran it under the button.
        overlay.cardTitle = kit.Label(panel, "title", "ADVERTISEMENT", Anchors.TopLeft, new Vector2(440f, 70f), new Vector2(40f, -30f), 40f, TextAnchor.Left, UiStyle.TextSoft);
        var card = kit.Card(panel, new Vector2(760f, 380f), new Vector2(0f, 60f));
        kit.Icon(card, GameIcons.Sword, Anchors.Left, 220f, new Vector2(50f, 0f));
        kit.Label(card, "headline", "BLADES OF LEGEND", Anchors.Right, new Vector2(440f, 70f), new Vector2(-40f, 70f), 44f, TextAnchor.Center, UiStyle.Gold);
        kit.Label(card, "pitch", "Eighteen weapons. One swing.", Anchors.Right, new Vector2(440f, 50f), new Vector2(-40f, 0f), 28f);
        kit.Label(card, "pitch2", "Free in the shop today!", Anchors.Right, new Vector2(440f, 50f), new Vector2(-40f, -50f), 28f, TextAnchor.Center, UiStyle.TextSoft);

        var bar = kit.Box(panel, "countdownTrack", Anchors.Bottom, new Vector2(640f, 26f), new Vector2(0f, 90f), UiStyle.Slot, 13f);
        bar.RaycastTarget = false;
        overlay.countdownTrack = bar.SceneObject;
        // Same size and place as the track and made after it, so the gold covers the slot colour;
        // with a horizontal fill, a smaller fill amount uncovers the track.
        overlay.countdownBar = kit.Box(panel, "countdownBar", Anchors.Bottom, new Vector2(640f, 26f), new Vector2(0f, 90f), UiStyle.Gold, 13f);
        overlay.countdownBar.RaycastTarget = false;
        overlay.countdownBar.FillMethod = FillMethod.Horizontal;
        overlay.countdown = kit.Label(panel, "countdown", "", Anchors.Bottom, new Vector2(640f, 50f), new Vector2(0f, 124f), 32f);

        var close = kit.CaptionButton(panel, "closeAd", "CLOSE", Anchors.TopRight, new Vector2(190f, 70f), new Vector2(-30f, -30f), UiStyle.Red, overlay.CloseCard, fontSize: 30f);
        // The caption is found by the child name the kit gives it, so that name must stay
        // "caption" or the lookup fails while the overlay is being built.
        overlay.closeCaption = close.SceneObject.Transform.Find("caption")!.SceneObject.GetComponent<TextLabel>()!;
        return panel;
    }

    /// <summary>A full-screen panel that swallows presses, so nothing beneath reacts while it is up.</summary>
    private static void TakePresses(Engine.Scenes.SceneObject panel)
    {
        // The button has no listener: it is there to be what gets pressed. Scales of 1 and a white
        // tint cancel the hover and press feedback, so the background shows no reaction, and
        // buttons placed on the panel still get their own presses.
        var sink = panel.AddComponent<Button>();
        sink.HoverScale = 1f;
        sink.PressedScale = 1f;
        sink.PressedTint = Color.White;
    }
}
