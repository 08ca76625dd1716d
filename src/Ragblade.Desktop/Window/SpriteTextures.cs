/*
 * Keeps one GPU texture per sprite key: the first request uploads the pixels, later ones return
 * the stored handle, and disposal unloads them all, so it must come before the window closes.
 */
using System.Runtime.InteropServices;
using Ragblade.Engine.Ui;
using Raylib_cs;

namespace Ragblade.Desktop.Window;

/// <summary>GPU copies of sprites, made the first time each is drawn.</summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> _textures = [];

    public Texture2D For(Sprite sprite)
    {
        if (!_textures.TryGetValue(sprite, out var texture))
        {
            texture = Upload(sprite.Image);
            _textures[sprite] = texture;
        }

        return texture;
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
