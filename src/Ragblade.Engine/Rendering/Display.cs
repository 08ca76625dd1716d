namespace Ragblade.Engine.Rendering;

/// <summary>
/// The size of the picture in pixels. The window sets it when it opens or is resized; without a
/// window it keeps the design size, so cameras and the screen layer behave the same headless.
/// </summary>
public sealed class Display
{
    public const int DesignWidth = 1280;
    public const int DesignHeight = 720;

    public int Width { get; private set; } = DesignWidth;

    public int Height { get; private set; } = DesignHeight;

    public float Aspect => (float)Width / Height;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "A display is at least one pixel each way.");
        }

        Width = width;
        Height = height;
    }
}
