using System.Numerics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>The screen-edge arrow that points at an enemy out of view.</summary>
internal static class PointerBuild
{
    /// <summary>The arrow icon, drawn pointing up; its tip is the pivot, so at a screen edge the whole arrow stays inside.</summary>
    public static Template Template(UiKit kit) => new("Enemy pointer", rt =>
    {
        var icon = rt.CreateObject("Enemy pointer");
        var rect = icon.AddComponent<ScreenRect>();
        rect.AnchorMin = Anchors.BottomLeft;
        rect.AnchorMax = Anchors.BottomLeft;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(58f, 58f);
        var image = icon.AddComponent<Image>();
        image.Sprite = kit.Sprites.Get(GameIcons.Arrow);
        image.Color = UiStyle.Red;
        image.RaycastTarget = false;
        image.ShadowOffset = new Vector2(0f, -3f);
        return icon;
    });
}
