using System.Numerics;

namespace Ragblade.Engine.Ui;

/// <summary>
/// The button that the arrow keys or a d-pad have walked to, for players without a mouse.
/// Only buttons a press could reach count: clickable, and on top where they are drawn. Enter
/// (or a pad's confirm) clicks it, as a completed press would.
/// </summary>
public sealed class ScreenFocus
{
    public Button? Focused { get; private set; }

    /// <summary>The focused button's place on the screen, while it can still be pressed; else null.</summary>
    public ScreenItem? FocusedItem(IReadOnlyList<ScreenItem> layout)
    {
        if (Focused is null)
        {
            return null;
        }

        foreach (var item in layout)
        {
            if (item.Element == Focused.SceneObject)
            {
                return Reachable(layout, item) ? item : null;
            }
        }

        return null;
    }

    /// <summary>
    /// Walks toward <paramref name="direction"/> (x right, y up): to the nearest reachable button
    /// that way, favouring those in line. With nothing focused it starts on the button nearest the
    /// middle of the screen.
    /// </summary>
    public void Move(IReadOnlyList<ScreenItem> layout, Vector2 direction, Vector2 screenMiddle)
    {
        var current = FocusedItem(layout);
        var from = current is null ? screenMiddle : Center(current);
        ScreenItem? best = null;
        var bestScore = float.MaxValue;
        foreach (var item in layout)
        {
            if (item == current || item.Element.GetComponent<Button>() is not { IsClickable: true } || IsBackdrop(item, screenMiddle) || !Reachable(layout, item))
            {
                continue;
            }

            var offset = Center(item) - from;
            float score;
            if (current is null)
            {
                score = offset.Length();
            }
            else
            {
                var along = Vector2.Dot(offset, direction);
                if (along <= 1f)
                {
                    continue;
                }

                var across = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
                score = along + (2f * across);
            }

            if (score < bestScore)
            {
                bestScore = score;
                best = item;
            }
        }

        if (best is not null)
        {
            Focused = best.Element.GetComponent<Button>();
        }
    }

    /// <summary>Clicks the focused button if a press could still reach it; true when it did.</summary>
    public bool Activate(IReadOnlyList<ScreenItem> layout)
    {
        if (FocusedItem(layout) is null || Focused is not { IsClickable: true } button)
        {
            Focused = null;
            return false;
        }

        button.Click();
        return true;
    }

    public void Clear() => Focused = null;

    private static Vector2 Center(ScreenItem item) => item.ToScreen(item.LocalRect.Center);

    /// <summary>A press-anywhere area (half the screen or more) is no place to walk to.</summary>
    private static bool IsBackdrop(ScreenItem item, Vector2 screenMiddle)
    {
        var size = Vector2.Abs(item.ToScreen(item.LocalRect.Max) - item.ToScreen(item.LocalRect.Min));
        return size.X * size.Y >= 0.5f * (4f * screenMiddle.X * screenMiddle.Y);
    }

    /// <summary>A press at its middle or just inside a corner would land on it.</summary>
    private static bool Reachable(IReadOnlyList<ScreenItem> layout, ScreenItem item)
    {
        var button = item.Element.GetComponent<Button>();
        if (button is not { IsClickable: true })
        {
            return false;
        }

        var rect = item.LocalRect;
        var inset = Vector2.Min(rect.Size * 0.1f, new Vector2(8f));
        ReadOnlySpan<Vector2> points =
        [
            rect.Center,
            rect.Min + inset,
            rect.Max - inset,
            new(rect.Min.X + inset.X, rect.Max.Y - inset.Y),
            new(rect.Max.X - inset.X, rect.Min.Y + inset.Y),
        ];
        foreach (var local in points)
        {
            if (ScreenLayer.ButtonAt(layout, item.ToScreen(local)) == button)
            {
                return true;
            }
        }

        return false;
    }
}
