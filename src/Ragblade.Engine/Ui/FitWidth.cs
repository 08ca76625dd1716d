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

    public float Width { get; set; }

    protected internal override void OnEnable() => Fit();

    protected internal override void LateUpdate() => Fit();

    private void Fit()
    {
        var canvas = RootCanvas();
        if (canvas is null || Width <= 0f)
        {
            return;
        }

        var room = canvas.SizeFor(Runtime.Display.Width, Runtime.Display.Height).X - (2f * Margin);
        var scale = room > 0f && Width > room ? room / Width : 1f;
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
