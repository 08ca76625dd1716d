using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Ui;

/// <summary>Moves an element by <see cref="Offset"/> while the screen is held upright, out of the way of what the narrow width crowds in.</summary>
public sealed class UprightShift : Component
{
    private Vector2? _placed;

    public Vector2 Offset { get; set; }

    protected internal override void OnEnable() => Place();

    protected internal override void LateUpdate() => Place();

    private void Place()
    {
        if (GetComponent<ScreenRect>() is not { } rect)
        {
            return;
        }

        _placed ??= rect.AnchoredPosition;
        var upright = Runtime.Display.Height > Runtime.Display.Width;
        var wanted = _placed.Value + (upright ? Offset : Vector2.Zero);
        if (rect.AnchoredPosition != wanted)
        {
            rect.AnchoredPosition = wanted;
        }
    }
}
