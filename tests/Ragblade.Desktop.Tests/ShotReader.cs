using Raylib_cs;
using EngineColor = Ragblade.Engine.Rendering.Color;

namespace Ragblade.Desktop.Tests;

/// <summary>Reads a saved PNG on the CPU (no window needed); pixel rows from the top.</summary>
public sealed class ShotReader : IDisposable
{
    private readonly Image _image;

    public ShotReader(string path)
    {
        _image = Raylib.LoadImage(path);
        Width = _image.Width;
        Height = _image.Height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y) counted from the bottom-left corner, as the engine counts.</summary>
    public EngineColor At(float x, float yUp)
    {
        var c = Raylib.GetImageColor(_image, (int)x, Height - 1 - (int)yUp);
        return EngineColor.FromBytes(c.R, c.G, c.B, c.A);
    }

    public static float Brightness(EngineColor c) => (c.R + c.G + c.B) / 3f;

    public void Dispose() => Raylib.UnloadImage(_image);
}
