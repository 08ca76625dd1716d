using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>The result screen's sweeping arrow; its animation calls the two turns at its ends.</summary>
public sealed class CarouselArrow : Component
{
    /// <summary>True when the arrow now moves right.</summary>
    public static Action<bool>? OnDirectionChanging;

    public bool _arrowToRight = true;

    public void ChangeDirectionToLeft()
    {
        _arrowToRight = false;
        OnDirectionChanging?.Invoke(false);
    }

    public void ChangeDirectionToRight()
    {
        _arrowToRight = true;
        OnDirectionChanging?.Invoke(true);
    }
}
