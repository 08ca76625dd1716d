using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Ui;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ragblade.Desktop.Window;

/// <summary>
/// Renders each item's picture once: the model is built in a runtime of its own (never stepped,
/// so nothing of it reaches the game), framed from the side and drawn into a texture that the
/// screen layer's images and the arena screens then show. A picture asked for during a frame is
/// made before the next one, outside the frame's drawing.
/// </summary>
internal sealed class ItemPictureStudio(SceneDrawer drawer, Log log, IPictureModels? models) : IDisposable
{
    public const int Size = 256;

    private readonly Dictionary<string, RenderTexture2D> _made = [];
    private readonly HashSet<string> _wanted = [];
    private readonly HashSet<string> _refused = [];

    public int Count => _made.Count;

    /// <summary>The picture of <paramref name="key"/> once it is made; until then null, and it is made before the next frame.</summary>
    public Texture2D? For(string key)
    {
        if (_made.TryGetValue(key, out var target))
        {
            return target.Texture;
        }

        if (!_refused.Contains(key))
        {
            _wanted.Add(key);
        }

        return null;
    }

    /// <summary>Asks for the pictures the screens want ahead of showing them, and takes them off the list.</summary>
    public void Want(ScreenLayer layer)
    {
        if (layer.PicturesAhead.Count == 0)
        {
            return;
        }

        foreach (var key in layer.PicturesAhead)
        {
            _ = For(key);
        }

        layer.ClearPicturesAhead();
    }

    /// <summary>The picture a material names, if any.</summary>
    public Texture2D? ForMaterial(Engine.Rendering.Material material) =>
        models?.KeyOf(material) is { } key ? For(key) : null;

    /// <summary>Makes the pictures asked for since the last call; call between frames.</summary>
    public void MakeWanted()
    {
        if (_wanted.Count == 0)
        {
            return;
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var before = _made.Count;
        foreach (var key in _wanted)
        {
            try
            {
                if (Render(key) is { } picture)
                {
                    _made[key] = picture;
                }
                else
                {
                    _refused.Add(key);
                    log.Error($"window: no item picture is named \"{key}\"");
                }
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
            {
                // A model that cannot be built keeps its plain look on screen; the game goes on.
                _refused.Add(key);
                log.Error($"window: the picture \"{key}\" could not be made: {ex.Message}");
            }
        }

        _wanted.Clear();
        log.Info($"window: {_made.Count - before} item pictures made in {clock.Elapsed.TotalMilliseconds:0} ms");
    }

    public void Dispose()
    {
        foreach (var target in _made.Values)
        {
            Raylib.UnloadRenderTexture(target);
        }

        _made.Clear();
    }

    private RenderTexture2D? Render(string key)
    {
        var studio = new Runtime();
        try
        {
            if (models?.TryBuild(key, studio) != true)
            {
                return null;
            }

            var (centre, halfSize) = Frame(studio);
            var view = Projection.View(centre - new Vector3(0f, 0f, 10f), Quaternion.Identity);
            var projection = Projection.Orthographic(halfSize, 1f, 0.1f, 40f);
            var target = Raylib.LoadRenderTexture(Size, Size);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
            drawer.Draw(studio, view, projection);
            Raylib.EndTextureMode();
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            return target;
        }
        finally
        {
            studio.Shutdown();
        }
    }

    /// <summary>The middle of everything drawn and the half height that shows all of it in a square, with a margin.</summary>
    private static (Vector3 Centre, float HalfSize) Frame(Runtime studio)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        void Include(Vector3 size, Matrix4x4 meshToWorld)
        {
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f) * size;
                var world = Vector3.Transform(local, meshToWorld);
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
            }
        }

        foreach (var renderer in studio.FindObjectsOfType<RendererBase>())
        {
            if (renderer is Renderer { IsDrawn: true } mesh)
            {
                Include(mesh.Size, mesh.MeshToWorld);
            }
            else if (renderer is SkinnedBodyRenderer { IsDrawn: true } body)
            {
                foreach (var limb in body.DrawnLimbs())
                {
                    Include(limb.Size, limb.MeshToWorld);
                }
            }
        }

        if (min.X > max.X)
        {
            return (Vector3.Zero, 1f);
        }

        var extent = (max - min) * 0.5f;
        return ((min + max) * 0.5f, MathF.Max(MathF.Max(extent.X, extent.Y), 0.05f) * 1.12f);
    }
}
