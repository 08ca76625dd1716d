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
