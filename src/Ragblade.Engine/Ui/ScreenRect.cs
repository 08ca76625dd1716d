using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Ui;

/// <summary>
/// Where a screen element sits within its parent's rectangle: anchors (fractions of the parent,
/// 0,0 its bottom-left), a pivot (fraction of the element's own size), a size added to the
/// anchors' span, and a position of the pivot relative to the anchor point. The position is the
/// transform's local x and y, so moving the transform moves the element; the transform's z
/// rotation and x-y scale turn and scale it about its pivot.
/// </summary>
public sealed class ScreenRect : Component
{
    private Vector2? _pendingPosition;

    public Vector2 AnchorMin { get; set; } = Anchors.Center;

    public Vector2 AnchorMax { get; set; } = Anchors.Center;

    public Vector2 Pivot { get; set; } = Anchors.Center;

    /// <summary>Added to the span between the anchors: the whole size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The pivot's offset from the anchor point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            ApplyPendingPosition();
            return _pendingPosition ?? new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        }

        set
        {
            if (IsAttached)
            {
                _pendingPosition = null;
                Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
            }
            else
            {
                _pendingPosition = value;
            }
        }
    }

    /// <summary>Both anchors at one point, with the pivot there too: the element hangs from that point.</summary>
    public void AnchorTo(Vector2 point, Vector2 size, Vector2 position = default)
    {
        AnchorMin = point;
        AnchorMax = point;
        Pivot = point;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Anchors.Center;
        SizeDelta = new Vector2(-2f * inset);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The element's size and its rectangle around the pivot, for a parent rectangle.</summary>
    public Rect LocalRect(Rect parent)
    {
        var size = Size(parent);
        return new Rect(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
    }

    public Vector2 Size(Rect parent) =>
        (new Vector2(parent.Width, parent.Height) * (AnchorMax - AnchorMin)) + SizeDelta;

    /// <summary>The pivot's position in the parent's local space.</summary>
    public Vector2 PivotInParent(Rect parent)
    {
        var origin = new Vector2(parent.X, parent.Y);
        var extent = new Vector2(parent.Width, parent.Height);

        // The pivot divides the anchors' span as it divides the element.
        return origin + (extent * (AnchorMin + ((AnchorMax - AnchorMin) * Pivot))) + AnchoredPosition;
    }

    private void ApplyPendingPosition()
    {
        if (_pendingPosition is { } pending && IsAttached)
        {
            _pendingPosition = null;
            Transform.LocalPosition = new Vector3(pending, Transform.LocalPosition.Z);
        }
    }
}

/// <summary>Common anchor and pivot points, as fractions of a rectangle.</summary>
public static class Anchors
{
    public static Vector2 BottomLeft => new(0f, 0f);

    public static Vector2 Bottom => new(0.5f, 0f);

    public static Vector2 BottomRight => new(1f, 0f);

    public static Vector2 Left => new(0f, 0.5f);

    public static Vector2 Center => new(0.5f, 0.5f);

    public static Vector2 Right => new(1f, 0.5f);

    public static Vector2 TopLeft => new(0f, 1f);

    public static Vector2 Top => new(0.5f, 1f);

    public static Vector2 TopRight => new(1f, 1f);
}
