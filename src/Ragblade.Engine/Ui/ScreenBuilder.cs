using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Ui;

/// <summary>
/// Short ways to build screen content in code: each adds a child object with a rectangle hung
/// from an anchor point (the pivot at that point too) and the component that draws it.
/// </summary>
public static class ScreenBuilder
{
    /// <summary>A root canvas scaled from the design resolution.</summary>
    public static SceneObject CreateCanvas(this Runtime runtime, string name, int sortOrder = 0)
    {
        var obj = runtime.CreateObject(name);
        obj.AddComponent(new Canvas { SortOrder = sortOrder });
        return obj;
    }

    /// <summary>A full-size child with a canvas group, for a screen that fades and locks as one.</summary>
    public static SceneObject AddPanel(this SceneObject parent, string name)
    {
        var obj = parent.Runtime.CreateObject(name, parent.Transform);
        obj.AddComponent<ScreenRect>().Stretch();
        obj.AddComponent<CanvasGroup>();
        return obj;
    }

    /// <summary>An empty rectangle, to group or lay out other elements.</summary>
    public static SceneObject AddRect(this SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var obj = parent.Runtime.CreateObject(name, parent.Transform);
        obj.AddComponent<ScreenRect>().AnchorTo(anchor, size, position);
        return obj;
    }

    public static TextLabel AddLabel(this SceneObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var obj = parent.AddRect(name, anchor, size, position);
        return (TextLabel)obj.AddComponent(new TextLabel { Text = text, FontSize = fontSize });
    }

    /// <summary>A sprite centred on its point; it ignores presses, so it never hides a button.</summary>
    public static Image AddIcon(this SceneObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var obj = parent.AddRect(name, anchor, size, position);
        obj.GetComponent<ScreenRect>()!.Pivot = Anchors.Center;
        return (Image)obj.AddComponent(new Image { Sprite = sprite, RaycastTarget = false });
    }

    /// <summary>A plain rounded rectangle.</summary>
    public static Image AddBox(this SceneObject parent, string name, Color color, float cornerRadius, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var obj = parent.AddRect(name, anchor, size, position);
        return (Image)obj.AddComponent(new Image { Color = color, CornerRadius = cornerRadius });
    }

    /// <summary>A rounded button with a soft drop shadow; <paramref name="onClick"/> is bound if given.</summary>
    public static Button AddButton(this SceneObject parent, string name, Color color, float cornerRadius, Vector2 anchor, Vector2 size, Vector2 position, Action? onClick = null)
    {
        var image = parent.AddBox(name, color, cornerRadius, anchor, size, position);
        image.ShadowOffset = new Vector2(0f, -6f);
        image.ShadowColor = Color.FromBytes(20, 20, 50, 90);
        var button = image.SceneObject.AddComponent<Button>();
        if (onClick is not null)
        {
            button.AddListener(onClick);
        }

        return button;
    }
}
