using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>The look of the repaired-save notice: an amber strip at the top where the save warning shows (which covers it when both do), that takes no presses.</summary>
public static class RepairNoticeBuild
{
    public const int SortOrder = SaveNoticeBuild.SortOrder - 1;
    public const string Title = "Part of your save was damaged";
    public const string WholeTitle = "Your save file was damaged";

    /// <summary>Builds the notice for <paramref name="parts"/>, the repaired parts in the player's words; it is kept through scene loads.</summary>
    public static RepairNotice Build(Runtime rt, IReadOnlyList<string> parts) => Build(rt, Title, RepairNotice.Detail(parts));

    /// <summary>Builds the notice of a save file that could not be read at all and was set aside under <paramref name="keptAs"/>.</summary>
    public static RepairNotice BuildSetAside(Runtime rt, string keptAs) =>
        Build(rt, WholeTitle, $"A fresh save was started. The old file is kept in the data folder as {Path.GetFileName(keptAs)}.");

    private static RepairNotice Build(Runtime rt, string title, string detail)
    {
        var kit = new UiKit(rt);
        var canvas = kit.Canvas("RepairNotice", SortOrder);
        rt.KeepOnSceneLoad(canvas);
        var notice = canvas.AddComponent<RepairNotice>();

        var strip = kit.Box(canvas, "strip", Anchors.Top, new Vector2(980f, 104f), new Vector2(0f, -118f), new Color(0.72f, 0.45f, 0.08f, 0.94f), 24f);
        strip.RaycastTarget = false;
        strip.OutlineColor = UiStyle.Outline;
        strip.OutlineWidth = 3f;
        kit.Icon(strip.SceneObject, GameIcons.Gear, Anchors.Left, 64f, new Vector2(20f, 0f));
        kit.Label(strip.SceneObject, "title", title.ToUpperInvariant(), Anchors.Left, new Vector2(860f, 50f), new Vector2(100f, 20f), 34f, TextAnchor.Left);
        kit.Label(strip.SceneObject, "detail", detail, Anchors.Left, new Vector2(860f, 36f), new Vector2(100f, -24f), 22f, TextAnchor.Left, UiStyle.TextSoft);
        notice.strip = strip.SceneObject;
        return notice;
    }
}
