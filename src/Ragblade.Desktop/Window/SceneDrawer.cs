using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Rendering;
using Raylib_cs;
using EngineColor = Ragblade.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Ragblade.Desktop.Window;

/// <summary>
/// Draws the 3D part of a frame: every renderer, skinned body and particle system through the main
/// camera's own matrices, opaque near to far, then the sky behind them, then see-through far to near.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly float[] White = [1f, 1f, 1f, 1f];

    private readonly MeshLibrary _meshes = new();
    private readonly ShapeBatch _batch = new();
    private readonly Action<ShapeBatch> _drawBatch;
    private readonly SceneShader _shader = new();
    private readonly Texture2D _plainTexture;
    private readonly Texture2D _dot;
    // Filled every frame and kept, so that drawing a frame allocates nothing; sized for a busy
    // fight from the start, so they do not grow in the middle of one.
    private readonly List<DrawCall> _opaque = new(1024);
    private readonly List<DrawCall> _transparent = new(256);
    private readonly List<DrawCall> _seeThroughCubes = new(256);
    private readonly List<RendererBase> _renderers = new(1024);
    private readonly List<ParticleSystem> _systems = new(64);
    private readonly List<ParticleSystem> _particles = new(64);
    private Raylib_cs.Material _material;
    private readonly System.Numerics.Plane[] _frustum = new System.Numerics.Plane[6];

    public SceneDrawer(Texture2D dot)
    {
        _dot = dot;
        _drawBatch = DrawBatch;
        _material = Raylib.LoadMaterialDefault();
        if (_shader.IsValid)
        {
            _material.Shader = _shader.Shader;
        }

        _plainTexture = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>Where a material that names a picture (an arena screen showing a skin) finds it; none draws it plain.</summary>
    public Func<Engine.Rendering.Material, Texture2D?>? Pictures { get; set; }

    public bool HasLitShader => _shader.IsValid;

    /// <summary>Draw calls the last frame's scene made.</summary>
    public int Draws { get; private set; }

    /// <summary>
    /// The sky's gradient on the far plane, drawn after the solid shapes: it is shaded only where
    /// nothing stands in front of it, which in a level with hills and ground is a small part of the screen.
    /// </summary>
    private static void DrawSkyBehind(RenderSettings settings, int width, int height)
    {
        var sky = settings.Sky ?? RenderSettings.FallbackSky;
        var top = sky.GetColor(RenderSettings.SkyTopColor).ToRaylib();
        var bottom = sky.GetColor(RenderSettings.SkyBottomColor).ToRaylib();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity.ToRaylib());
        Rlgl.SetMatrixModelView(Matrix4x4.Identity.ToRaylib());
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        if (sky.HasColor(RenderSettings.SkyHorizonColor))
        {
            var horizon = sky.GetColor(RenderSettings.SkyHorizonColor).ToRaylib();
            SkyBand(0, (height / 2) + 1, top, horizon);
            SkyBand(height / 2, height - (height / 2), horizon, bottom);
        }
        else
        {
            SkyBand(0, height, top, bottom);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        // A band of rows from y (down from the top) in clip space at the far plane, where only a cleared depth lets it through.
        void SkyBand(int y, int rows, RlColor upper, RlColor lower)
        {
            var high = 1f - (2f * y / height);
            var low = 1f - (2f * (y + rows) / height);
            SkyVertex(-1f, high, upper);
            SkyVertex(-1f, low, lower);
            SkyVertex(1f, low, lower);
            SkyVertex(1f, high, upper);
        }

        static void SkyVertex(float x, float y, RlColor color)
        {
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex3f(x, y, 1f);
        }
    }

    /// <summary>The scene through these matrices; with a screen size, over the sky (a picture of an item has none).</summary>
    public void Draw(Runtime runtime, Matrix4x4 view, Matrix4x4 projection, (int Width, int Height)? sky = null)
    {
        Draws = 0;
        FrustumPlanes.FromMatrix(view * projection, _frustum);
        Collect(runtime, view);

        Rlgl.DrawRenderBatchActive();
        var screenProjection = Rlgl.GetMatrixProjection();
        var screenModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(projection.ToRaylib());
        Rlgl.SetMatrixModelView(view.ToRaylib());
        Rlgl.EnableDepthTest();

        // The engine's view keeps +x on the right while looking along +z: a mirror of the
        // library's convention, so triangle winding flips and the faces to cull are the "front" ones.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        _shader.SetLight(runtime.RenderSettings);

        // Solid shapes near to far without blending: the rasteriser skips what is already hidden
        // and writes the rest without reading the picture under it.
        _opaque.Sort(NearFirst);
        Rlgl.DisableColorBlend();

        // A mesh's own colour stands in for the vertex colour it has none of.
        fixed (float* white = White)
        {
            Rlgl.SetVertexAttributeDefault(3, white, 3, 4);
        }

        foreach (var call in _opaque)
        {
            if (call.Look.Mode == SceneShader.ModeLit && call.Look.Picture is null)
            {
                _batch.Add(call.Mesh, call.World, call.Look.Color.ToRaylib(), _drawBatch);
            }
            else
            {
                Submit(call);
            }
        }

        var particles = _particles;
        particles.Clear();
        runtime.FindObjectsOfType(_systems);
        foreach (var system in _systems)
        {
            if (system.Particles.Count > 0)
            {
                particles.Add(system);
            }
        }

        DrawCubeParticles(particles);
        DrawBatch(_batch);
        if (sky is { } screen)
        {
            DrawSkyBehind(runtime.RenderSettings, screen.Width, screen.Height);
            Rlgl.SetMatrixProjection(projection.ToRaylib());
            Rlgl.SetMatrixModelView(view.ToRaylib());
        }

        Rlgl.EnableColorBlend();
        foreach (var call in _seeThroughCubes)
        {
            Submit(call);
        }

        _transparent.Sort(FarFirst);
        Rlgl.DisableDepthMask();
        foreach (var call in _transparent)
        {
            Submit(call);
        }

        DrawBillboards(particles, view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(screenProjection);
        Rlgl.SetMatrixModelView(screenModelView);
        _opaque.Clear();
        _transparent.Clear();
        _seeThroughCubes.Clear();
        _renderers.Clear();
        _systems.Clear();
        particles.Clear();
    }

    public void Dispose()
    {
        // Unloading a material unloads its shader unless it is the library's default one, and its
        // maps' textures unless they are the default one: a picture belongs to its own owner.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _plainTexture;
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
        _shader.Dispose();
        _batch.Dispose();
        _meshes.Dispose();
    }

    /// <summary>The look of a material that names a picture draws the picture instead.</summary>
    private Look WithPicture(Look look, Engine.Rendering.Material? material) =>
        material is not null && Pictures?.Invoke(material) is { } picture
            ? look with { Mode = SceneShader.ModePicture, Picture = picture }
            : look;

    private void Collect(Runtime runtime, Matrix4x4 view)
    {
        runtime.FindObjectsOfType(_renderers);
        foreach (var renderer in _renderers)
        {
            if (!renderer.IsDrawn)
            {
                continue;
            }

            var look = WithPicture(Look.Of(renderer), renderer.EffectiveMaterial);
            switch (renderer)
            {
                case Renderer mesh:
                    Add(mesh.Shape, mesh.Size, mesh.MeshToWorld, look, view);
                    AddSubMeshes(mesh, view);
                    break;
                case SkinnedBodyRenderer body:
                    var limbs = body.Limbs;
                    for (var i = 0; i < limbs.Count; i++)
                    {
                        if (SkinnedBodyRenderer.IsLimbDrawn(limbs[i]))
                        {
                            Add(limbs[i].Shape, limbs[i].Size, limbs[i].MeshToWorld, look, view);
                        }
                    }

                    break;
            }
        }
    }

    /// <summary>Sub-mesh k of a renderer in material k; the property overrides paint only sub-mesh 0.</summary>
    private void AddSubMeshes(Renderer renderer, Matrix4x4 view)
    {
        for (var i = 0; i < renderer.SubMeshes.Count; i++)
        {
            if (renderer.MaterialAt(i + 1) is { } material)
            {
                var part = renderer.SubMeshes[i];
                Add(part.Shape, part.Size, part.MeshToWorld(renderer.Transform), WithPicture(Look.Of(material), material), view);
            }
        }
    }

    private void Add(MeshShape shape, Vector3 size, Matrix4x4 meshToWorld, Look look, Matrix4x4 view)
    {
        var (mesh, scale) = _meshes.For(shape, size);
        var world = Matrix4x4.CreateScale(scale) * meshToWorld;

        // Shapes wholly outside the view cost the software rasteriser their vertices all the same.
        if (!_frustum.ReachesInto(meshToWorld.Translation, BoundingRadius(shape, size, meshToWorld)))
        {
            return;
        }

        var depth = Vector3.Transform(world.Translation, view).Z;
        var call = new DrawCall(mesh, world, look, depth);
        (look.Color.A < 0.999f || (look.Mode == SceneShader.ModeFill && look.Empty.A < 0.999f) ? _transparent : _opaque).Add(call);
    }

    /// <summary>A sphere around a shape of <paramref name="size"/> centred on the mesh origin, stretched by the transform's largest scale.</summary>
    private static float BoundingRadius(MeshShape shape, Vector3 size, Matrix4x4 meshToWorld)
    {
        var half = shape == MeshShape.Sphere ? 0.5f * MathF.Abs(size.X) : 0.5f * size.Length();
        var x = new Vector3(meshToWorld.M11, meshToWorld.M12, meshToWorld.M13).LengthSquared();
        var y = new Vector3(meshToWorld.M21, meshToWorld.M22, meshToWorld.M23).LengthSquared();
        var z = new Vector3(meshToWorld.M31, meshToWorld.M32, meshToWorld.M33).LengthSquared();
        return half * MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private void Submit(in DrawCall call)
    {
        _shader.SetMode(_shader.IsValid ? call.Look.Mode : SceneShader.ModeUnlit);
        if (call.Look.Mode == SceneShader.ModeFill)
        {
            _shader.SetFill(call.Look.Fill, call.Look.Empty);
        }

        _material.Maps[(int)MaterialMapIndex.Albedo].Color = call.Look.Color.ToRaylib();
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = call.Look.Picture ?? _plainTexture;
        Raylib.DrawMesh(call.Mesh, _material, call.World.ToRaylib());
        Draws++;
    }

    private void DrawBatch(ShapeBatch batch)
    {
        if (batch.IsEmpty)
        {
            return;
        }

        _shader.SetMode(_shader.IsValid ? SceneShader.ModeLit : SceneShader.ModeUnlit);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _plainTexture;
        batch.Draw(_material);
        Draws++;
    }

    /// <summary>Cube particles: lit, solid, drawn with the opaque shapes so they hide each other properly (one fading out blends, after the sky).</summary>
    private void DrawCubeParticles(List<ParticleSystem> systems)
    {
        foreach (var system in systems)
        {
            if (system.Effect.Look != ParticleLook.Cube)
            {
                continue;
            }

            var drawn = system.Particles;
            for (var i = 0; i < drawn.Count; i++)
            {
                var particle = drawn[i];
                var (size, color) = system.Appearance(particle);
                var turn = Matrix4x4.CreateFromYawPitchRoll(
                    particle.Spin.Y * particle.Age * MathF.PI / 180f,
                    particle.Spin.X * particle.Age * MathF.PI / 180f,
                    particle.Spin.Z * particle.Age * MathF.PI / 180f);
                var world = Matrix4x4.CreateScale(size) * turn * Matrix4x4.CreateTranslation(particle.Position);
                if (color.A < 0.999f)
                {
                    _seeThroughCubes.Add(new DrawCall(_meshes.Box, world, new Look(SceneShader.ModeLit, color, 0f, EngineColor.Clear), 0f));
                }
                else
                {
                    _batch.Add(_meshes.Box, world, color.ToRaylib(), _drawBatch);
                }
            }
        }
    }

    /// <summary>Round dots facing the camera, without depth writes, added or blended by their effect.</summary>
    private void DrawBillboards(List<ParticleSystem> systems, Matrix4x4 view)
    {
        Matrix4x4.Invert(view, out var cameraToWorld);
        var right = Vector3.Normalize(new Vector3(cameraToWorld.M11, cameraToWorld.M12, cameraToWorld.M13));
        var up = Vector3.Normalize(new Vector3(cameraToWorld.M21, cameraToWorld.M22, cameraToWorld.M23));
        Rlgl.DisableBackfaceCulling();
        foreach (var system in systems)
        {
            if (system.Effect.Look != ParticleLook.Billboard)
            {
                continue;
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(system.Effect.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(_dot.Id);
            Rlgl.Begin(DrawMode.Quads);
            var drawn = system.Particles;
            for (var i = 0; i < drawn.Count; i++)
            {
                var particle = drawn[i];
                var (size, color) = system.Appearance(particle);
                var c = color.ToRaylib();
                var r = right * (size * 0.5f);
                var u = up * (size * 0.5f);
                var p = particle.Position;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(p - r - u, 0f, 1f);
                Vertex(p + r - u, 1f, 1f);
                Vertex(p + r + u, 1f, 0f);
                Vertex(p - r + u, 0f, 0f);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Draws++;
        }

        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private static int FarFirst(DrawCall a, DrawCall b) => b.Depth.CompareTo(a.Depth);

    private static int NearFirst(DrawCall a, DrawCall b) => a.Depth.CompareTo(b.Depth);

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private readonly record struct Look(int Mode, EngineColor Color, float Fill, EngineColor Empty, Texture2D? Picture = null)
    {
        private static readonly EngineColor EmptyBar = new(0.12f, 0.1f, 0.14f, 0.75f);

        public static Look Of(RendererBase renderer)
        {
            var color = renderer.ResolveColor(Engine.Rendering.Material.BaseColor);
            if (renderer.DrawnGlow.A > 0f)
            {
                // A draw-only glow (a hit flash) tints the surface toward its colour by its strength.
                color = EngineColor.Lerp(color, renderer.DrawnGlow.WithAlpha(color.A), renderer.DrawnGlow.A);
            }

            return Of(
                renderer.EffectiveMaterial!,
                color,
                renderer.ResolveFloat(Engine.Rendering.Material.Fill),
                renderer.ResolveColor(Engine.Rendering.Material.EmptyColor, EmptyBar));
        }

        public static Look Of(Engine.Rendering.Material material) => Of(
            material,
            material.GetColor(Engine.Rendering.Material.BaseColor),
            material.GetFloat(Engine.Rendering.Material.Fill),
            material.HasColor(Engine.Rendering.Material.EmptyColor) ? material.GetColor(Engine.Rendering.Material.EmptyColor) : EmptyBar);

        private static Look Of(Engine.Rendering.Material material, EngineColor color, float fill, EngineColor empty) => material.Shader switch
        {
            ShaderKind.FillBar => new Look(SceneShader.ModeFill, color, Math.Clamp(fill, 0f, 1f), empty),
            ShaderKind.Unlit => new Look(SceneShader.ModeUnlit, color, 0f, EngineColor.Clear),
            _ => new Look(SceneShader.ModeLit, color, 0f, EngineColor.Clear),
        };
    }

    private readonly record struct DrawCall(Mesh Mesh, Matrix4x4 World, Look Look, float Depth);
}
