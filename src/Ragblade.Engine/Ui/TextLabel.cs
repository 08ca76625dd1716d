namespace Ragblade.Engine.Ui;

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
