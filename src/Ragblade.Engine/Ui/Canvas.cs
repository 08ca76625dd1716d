using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Ui;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one screen pixel (times <see cref="Canvas.ScaleFactor"/>).</summary>
    ConstantPixelSize,

    /// <summary>
    /// The reference resolution fits inside the screen: units scale with the smaller of the two
    /// ratios, so a design made for 1280×720 stays whole in a portrait 720×1280 window.
    /// </summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a tree of screen elements. Its local space has the origin at the bottom-left
/// corner of the screen, x right, y up, in canvas units.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(Display.DesignWidth, Display.DesignHeight);

    /// <summary>Extra scale in constant-pixel mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Canvases draw in increasing order; the highest takes a press first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Screen pixels per canvas unit on a display of the given size. A tall display is matched
    /// against the reference turned on its side, so the scale follows the screen's shorter side
    /// and text stays readable on a phone held upright.
    /// </summary>
    public float ScaleFor(int width, int height) => ScaleMode switch
    {
        CanvasScaleMode.ScaleWithScreenSize when height > width && ReferenceResolution.X > ReferenceResolution.Y =>
            MathF.Min(width / ReferenceResolution.Y, height / ReferenceResolution.X),
        CanvasScaleMode.ScaleWithScreenSize => MathF.Min(width / ReferenceResolution.X, height / ReferenceResolution.Y),
        _ => ScaleFactor,
    };

    /// <summary>The canvas's size in canvas units: the whole screen.</summary>
    public Vector2 SizeFor(int width, int height) => new Vector2(width, height) / ScaleFor(width, height);

    /// <summary>Elements under the canvas that a layout may hold, hidden ones included; counted once, when it is first laid out.</summary>
    internal int ElementCount { get; set; } = -1;

    protected internal override void OnEnable() => Runtime.ScreenLayer.Register(this);

    protected internal override void OnDisable() => Runtime.ScreenLayer.Unregister(this);
}
