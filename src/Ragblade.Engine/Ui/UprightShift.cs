using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Ui;

/// <summary>
/// Moves an element by <see cref="Offset"/> while the screen is held upright, and there gives it
/// <see cref="Size"/> and <see cref="Scale"/> when they are set: a panel laid out for the width
/// can use the height instead. Held sideways it is as it was built.
/// </summary>
public sealed class UprightShift : Component
{
    private Vector2? _placed;
    private Vector2 _size;
    private Vector3 _scale;

    public Vector2 Offset { get; set; }

    /// <summary>The element's size while upright; null keeps its own.</summary>
    public Vector2? Size { get; set; }

    /// <summary>The element's scale while upright; null keeps its own.</summary>
    public float? Scale { get; set; }

    protected internal override void OnEnable() => Place();

    protected internal override void LateUpdate() => Place();

    private void Place()
    {
        if (GetComponent<ScreenRect>() is not { } rect)
        {
            return;
        }

        if (_placed is null)
        {
            _placed = rect.AnchoredPosition;
            _size = rect.SizeDelta;
            _scale = Transform.LocalScale;
        }

        var upright = Runtime.Display.Height > Runtime.Display.Width;
        var wanted = _placed.Value + (upright ? Offset : Vector2.Zero);
        if (rect.AnchoredPosition != wanted)
        {
            rect.AnchoredPosition = wanted;
        }

        if (Size is { } size)
        {
            rect.SizeDelta = upright ? size : _size;
        }

        if (Scale is { } scale)
        {
            var shown = upright ? new Vector3(scale, scale, _scale.Z) : _scale;
            if (Transform.LocalScale != shown)
            {
                Transform.LocalScale = shown;
            }
        }
    }
}
