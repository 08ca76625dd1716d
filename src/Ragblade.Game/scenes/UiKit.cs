using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>Small builders for screen elements, so the panels read as layout and not as plumbing.</summary>
public sealed class UiKit(Runtime rt)
{
    public SpriteSet Sprites { get; } = GameIcons.AddTo(rt.ScreenLayer.Sprites);

    public SceneObject Canvas(string name, int sortOrder, CanvasScaleMode mode = CanvasScaleMode.ScaleWithScreenSize)
    {
        var obj = rt.CreateCanvas(name, sortOrder);
        obj.GetComponent<Canvas>()!.ScaleMode = mode;
        return obj;
    }

    /// <summary>A full-screen panel, optionally dimming what is behind it and taking its presses.</summary>
    public SceneObject Panel(SceneObject parent, string name, Color? backdrop = null)
    {
        var panel = parent.AddPanel(name);
        if (backdrop is { } color)
        {
            panel.AddComponent<Image>().Color = color;
        }

        return panel;
    }

    /// <summary>An empty element hung from an anchor point of its parent, or filling it.</summary>
    public SceneObject Element(SceneObject parent, string name, Vector2? anchor = null, Vector2 size = default, Vector2 position = default)
    {
        if (anchor is { } point)
        {
            return parent.AddRect(name, point, size, position);
        }

        var obj = parent.AddRect(name, Anchors.Center, Vector2.Zero, Vector2.Zero);
        obj.GetComponent<ScreenRect>()!.Stretch();
        return obj;
    }

    public Image Box(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color, float radius = 0f) =>
        parent.AddBox(name, color, radius, anchor, size, position);

    /// <summary>A sprite hung from its anchor point like every other element (not centred on it).</summary>
    public Image Icon(SceneObject parent, string sprite, Vector2 anchor, float size, Vector2 position, Color? tint = null)
    {
        var image = parent.AddRect(sprite, anchor, new Vector2(size), position).AddComponent<Image>();
        image.Sprite = Sprites.Get(sprite);
        image.Color = tint ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    public TextLabel Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 position, float fontSize, TextAnchor alignment = TextAnchor.Center, Color? color = null)
    {
        var label = parent.AddLabel(name, text, fontSize, anchor, size, position);
        label.Alignment = alignment;
        label.Color = color ?? UiStyle.Text;
        label.OutlineColor = UiStyle.Outline;
        label.OutlineWidth = fontSize >= 30f ? 3f : 2f;
        label.ShadowOffset = new Vector2(0f, -3f);
        return label;
    }

    /// <summary>A rounded button with a bound action; its caption and icon are children.</summary>
    public Button Button(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color, Action onClick, float radius = 22f)
    {
        var button = parent.AddButton(name, color, radius, anchor, size, position, onClick);
        var image = button.SceneObject.GetComponent<Image>()!;
        image.OutlineColor = UiStyle.Outline;
        image.OutlineWidth = 3f;
        image.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        return button;
    }

    /// <summary>Makes <paramref name="area"/> one big press-anywhere button that neither grows nor darkens under the pointer.</summary>
    public static Button PressAnywhere(SceneObject area, Action onClick)
    {
        var button = area.AddComponent<Button>();
        button.HoverScale = 1f;
        button.PressedScale = 1f;
        button.PressedTint = Color.White;
        button.AddListener(onClick);
        return button;
    }

    /// <summary>A button with a caption centred on it, and an icon to the caption's left when given.</summary>
    public Button CaptionButton(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 position, Color color, Action onClick, string? icon = null, float fontSize = 34f)
    {
        var button = Button(parent, name, anchor, size, position, color, onClick);
        var offset = icon is null ? 0f : size.Y * 0.32f;
        Label(button.SceneObject, "caption", caption, Anchors.Center, new Vector2(size.X - 24f - (offset * 2f), size.Y), new Vector2(offset, 0f), fontSize);
        if (icon is not null)
        {
            Icon(button.SceneObject, icon, Anchors.Left, size.Y * 0.62f, new Vector2(size.Y * 0.2f, 0f));
        }

        return button;
    }

    /// <summary>A round icon button, such as the options gear.</summary>
    public Button IconButton(SceneObject parent, string name, string icon, Vector2 anchor, float size, Vector2 position, Color color, Action onClick)
    {
        var button = Button(parent, name, anchor, new Vector2(size), position, color, onClick, size * 0.5f);
        Icon(button.SceneObject, icon, Anchors.Center, size * 0.62f, Vector2.Zero);
        return button;
    }

    /// <summary>
    /// The red close control on a card's top-right corner; held upright it steps in, so the
    /// narrow window's edge does not cut it.
    /// </summary>
    public Button CloseButton(SceneObject card, Action onClick, Vector2 position)
    {
        var close = IconButton(card, "close", GameIcons.Cross, Anchors.TopRight, 70f, position, UiStyle.Red, onClick);
        close.SceneObject.GetComponent<ScreenRect>()!.Pivot = Anchors.Center;
        close.SceneObject.AddComponent<UprightShift>().Offset = new Vector2(-12f, 0f);
        return close;
    }

    /// <summary>A dark rounded strip holding an icon and a value, for currency counters.</summary>
    public TextLabel Counter(SceneObject parent, string name, string icon, Vector2 anchor, Vector2 position, float width = 190f)
    {
        var pill = Box(parent, name, anchor, new Vector2(width, 56f), position, UiStyle.Pill, 28f);
        pill.RaycastTarget = false;
        Icon(pill.SceneObject, icon, Anchors.Left, 50f, new Vector2(4f, 0f));
        return Label(pill.SceneObject, "value", "0", Anchors.Right, new Vector2(width - 66f, 50f), new Vector2(-14f, 0f), 32f, TextAnchor.Right);
    }

    /// <summary>The framed card in the middle of a dialog panel.</summary>
    public SceneObject Card(SceneObject panel, Vector2 size, Vector2 position = default)
    {
        var card = Box(panel, "card", Anchors.Center, size, position, UiStyle.Card, 34f);
        card.OutlineColor = UiStyle.CardEdge;
        card.OutlineWidth = 4f;
        card.ShadowOffset = new Vector2(0f, -10f);
        card.ShadowColor = new Color(0f, 0f, 0f, 0.4f);
        card.SceneObject.AddComponent<FitWidth>();
        return card.SceneObject;
    }

    /// <summary>A ribbon title across the top edge of a card.</summary>
    public TextLabel Ribbon(SceneObject card, string text, Color color, float width = 460f)
    {
        var ribbon = Box(card, "ribbon", Anchors.Top, new Vector2(width, 84f), Vector2.Zero, color, 22f);
        ribbon.SceneObject.GetComponent<ScreenRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        ribbon.OutlineColor = UiStyle.Outline;
        ribbon.OutlineWidth = 4f;
        ribbon.ShadowOffset = new Vector2(0f, -6f);
        return Label(ribbon.SceneObject, "title", text, Anchors.Center, new Vector2(width - 30f, 70f), Vector2.Zero, 44f);
    }
}
