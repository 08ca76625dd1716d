namespace Ragblade.Engine.Ui;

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

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial,
}
