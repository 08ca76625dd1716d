using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>The look of the save warning: a red strip at the top, above every other screen, that takes no presses.</summary>
public static class SaveNoticeBuild
{
    public const int SortOrder = 1100;
    public const string Title = "Progress is not being saved";
    public const string Detail = WriteTrouble.Unknown;

    /// <summary>Builds the notice for <paramref name="health"/>; it is kept through scene loads.</summary>
    public static SaveNotice Build(Runtime rt, ISaveHealth health)
    {
        var kit = new UiKit(rt);
        var canvas = kit.Canvas("SaveNotice", SortOrder);
        rt.KeepOnSceneLoad(canvas);
        var notice = canvas.AddComponent<SaveNotice>();
        notice.health = health;

        var strip = kit.Box(canvas, "strip", Anchors.Top, new Vector2(980f, 104f), new Vector2(0f, -118f), new Color(0.62f, 0.12f, 0.1f, 0.94f), 24f);
        strip.RaycastTarget = false;
        strip.OutlineColor = UiStyle.Outline;
        strip.OutlineWidth = 3f;
        kit.Icon(strip.SceneObject, GameIcons.Cross, Anchors.Left, 64f, new Vector2(20f, 0f));
        kit.Label(strip.SceneObject, "title", Title.ToUpperInvariant(), Anchors.Left, new Vector2(860f, 50f), new Vector2(100f, 20f), 34f, TextAnchor.Left);
        notice.detail = kit.Label(strip.SceneObject, "detail", Detail, Anchors.Left, new Vector2(860f, 36f), new Vector2(100f, -24f), 22f, TextAnchor.Left, UiStyle.TextSoft);
        notice.strip = strip.SceneObject;
        return notice;
    }
}
