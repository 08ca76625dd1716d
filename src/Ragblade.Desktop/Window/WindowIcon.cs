using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ragblade.Desktop.Window;

/// <summary>The painted icon on the open window, in the sizes the desktop picks from.</summary>
public static class WindowIcon
{
    /// <summary>Sizes handed to the window, so the title bar and the task switcher each pick a sharp one.</summary>
    private static readonly int[] WindowSizes = [16, 32, 48, 64, 128];

    /// <summary>Sets the icon of the open window.</summary>
    public static unsafe void Apply()
    {
        var images = WindowSizes.Select(ToImage).ToArray();
        try
        {
            fixed (Image* first = images)
            {
                Raylib.SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var image in images)
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    private static unsafe Image ToImage(int size)
    {
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        var pixels = IconPainter.Paint(size);
        Marshal.Copy(pixels, 0, (nint)image.Data, pixels.Length);
        return image;
    }
}
