using Ragblade.Engine.Rendering;

namespace Ragblade.Engine.Ui;

/// <summary>RGBA pixels, 8 bits a channel, rows from the top, straight (not premultiplied) alpha.</summary>
public sealed class SpriteImage
{
    public SpriteImage(int width, int height)
    {
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Lays a colour with coverage over a pixel ("over" compositing).</summary>
    public void Blend(int x, int y, Color color, float coverage)
    {
        var a = Math.Clamp(color.A * coverage, 0f, 1f);
        if (a <= 0f)
        {
            return;
        }

        var i = ((y * Width) + x) * 4;
        var dstA = Rgba[i + 3] / 255f;
        var outA = a + (dstA * (1f - a));
        Rgba[i] = Mix(Rgba[i], color.R, a, dstA, outA);
        Rgba[i + 1] = Mix(Rgba[i + 1], color.G, a, dstA, outA);
        Rgba[i + 2] = Mix(Rgba[i + 2], color.B, a, dstA, outA);
        Rgba[i + 3] = (byte)MathF.Round(outA * 255f);
    }

    private static byte Mix(byte dst, float src, float srcA, float dstA, float outA)
    {
        var value = ((src * srcA) + (dst / 255f * dstA * (1f - srcA))) / outA;
        return (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
    }
}

/// <summary>A named picture for images; its pixels are painted on first use.</summary>
public sealed class Sprite(string name, int width, int height, Action<SpritePainter> paint)
{
    private SpriteImage? _image;

    public string Name { get; } = name;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>What paints the pixels: sprites of one name, size and painter are the same picture, whichever set holds them.</summary>
    public Action<SpritePainter> Painter { get; } = paint;

    /// <summary>
    /// Painted on first use. The window paints the library on a worker while it opens, so two
    /// threads may paint one sprite at once: both paint the same pixels and the first one is kept.
    /// </summary>
    public SpriteImage Image
    {
        get
        {
            if (_image is null)
            {
                var painter = new SpritePainter(Width, Height);
                Painter(painter);
                Interlocked.CompareExchange(ref _image, painter.Image, null);
            }

            return _image;
        }
    }

    public override string ToString() => Name;
}
