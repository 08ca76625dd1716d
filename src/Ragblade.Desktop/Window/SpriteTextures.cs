using System.Runtime.InteropServices;
using Ragblade.Engine.Ui;
using Raylib_cs;

namespace Ragblade.Desktop.Window;

/// <summary>
/// GPU copies of sprites, made the first time each is drawn. Each runtime holds sprites of its
/// own (a replay on screen, the next session), painted alike: one copy serves all of them, so a
/// replay neither paints nor uploads the icons again, nor leaves more textures behind each time.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private readonly Dictionary<(string Name, int Width, int Height, Action<SpritePainter> Painter), Texture2D> _textures = [];

    public int Count => _textures.Count;

    public Texture2D For(Sprite sprite)
    {
        var key = (sprite.Name, sprite.Width, sprite.Height, sprite.Painter);
        if (!_textures.TryGetValue(key, out var texture))
        {
            texture = Upload(sprite.Image);
            _textures[key] = texture;
        }

        return texture;
    }

    /// <summary>
    /// Uploads every sprite of <paramref name="set"/> not on the card yet: one drawn first in a
    /// quiet frame (an arrow that comes in late) would paint and upload it there.
    /// </summary>
    public void UploadAll(SpriteSet set)
    {
        foreach (var name in set.Names)
        {
            if (set.Get(name) is { } sprite)
            {
                _ = For(sprite);
            }
        }
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        _textures.Clear();
    }

    private static Texture2D Upload(SpriteImage pixels)
    {
        var image = Raylib.GenImageColor(pixels.Width, pixels.Height, Color.Blank);
        // Overwrites the blank image's four-byte pixels in place, so the array must hold no more
        // than Width * Height * 4 bytes.
        Marshal.Copy(pixels.Rgba, 0, (IntPtr)image.Data, pixels.Rgba.Length);
        // Made before the upload, since the trilinear filter blends between mipmap levels.
        Raylib.ImageMipmaps(&image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
