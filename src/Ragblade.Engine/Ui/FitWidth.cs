using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Ui;

/// <summary>
/// Shrinks an element that is wider than its canvas (a dialog on a screen held upright) so it
/// fits with a small margin; at full width or narrower it keeps its own size.
/// </summary>
public sealed class FitWidth : Component
{
    public const float Margin = 16f;

    /// <summary>The width to fit; 0 takes the element's own width, as its rect has it now.</summary>
    public float Width { get; set; }

    protected internal override void OnEnable() => Fit();

    protected internal override void LateUpdate() => Fit();

    private void Fit()
    {
        var canvas = RootCanvas();
        var width = Width > 0f ? Width : GetComponent<ScreenRect>() is { } rect && rect.AnchorMin == rect.AnchorMax ? rect.SizeDelta.X : 0f;
        if (canvas is null || width <= 0f)
        {
            return;
        }

        var room = canvas.SizeFor(Runtime.Display.Width, Runtime.Display.Height).X - (2f * Margin);
        var scale = room > 0f && width > room ? room / width : 1f;
        if (Transform.LocalScale.X != scale)
        {
            Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            found = t.SceneObject.GetComponent<Canvas>() ?? found;
        }

        return found;
    }
}
