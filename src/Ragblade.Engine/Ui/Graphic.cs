using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Ui;

/// <summary>Something drawn in a screen element's rectangle.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Takes part in hit testing: a press on it goes to its button or stops there.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Outline drawn around the shape or the letters; width 0 is none.</summary>
    public Color OutlineColor { get; set; } = Color.Black.WithAlpha(0.35f);

    public float OutlineWidth { get; set; }

    /// <summary>A darker copy drawn offset behind, in canvas units; zero is none.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = Color.Black.WithAlpha(0.3f);
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial,
}

/// <summary>A sprite, or a plain (optionally rounded) rectangle, tinted and optionally part-filled.</summary>
public sealed class Image : Graphic
{
    /// <summary>Null draws a plain rectangle in <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius of a plain rectangle, in canvas units.</summary>
    public float CornerRadius { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Share shown, 0 to 1: from the left (horizontal), the bottom (vertical), or clockwise from the top (radial).</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>A sprite keeps its proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;

    /// <summary>
    /// Names a picture the window renders (a small render of a model, made once) to draw here
    /// in place of the sprite or plain rectangle. Without a window, or until the picture exists,
    /// the image draws as it would without it.
    /// </summary>
    public string? PictureKey { get; set; }
}

public enum TextAnchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>A line (or lines, split at '\n') of text in the screen font.</summary>
public sealed class TextLabel : Graphic
{
    public TextLabel() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAnchor Alignment { get; set; } = TextAnchor.Center;

    /// <summary>Shrinks the text to fit its rectangle's width instead of running over.</summary>
    public bool ShrinkToFit { get; set; } = true;
}
