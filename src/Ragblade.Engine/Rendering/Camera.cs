using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Rendering;

/// <summary>
/// A view of the scene. It looks along its transform's forward axis (+z) with its up axis (+y)
/// up on the screen and its right axis (+x) to the right. Screen points are pixels from the
/// bottom-left corner; their z is the depth in front of the camera in world units. The window
/// draws through the drawn view (<see cref="DrawnViewMatrix"/>, <see cref="DrawnProjectionMatrix"/>),
/// which is this view until presentation shifts or zooms it; <see cref="DrawnWorldToScreenPoint"/>
/// maps a point onto the pixel where it is drawn.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>
    /// When the picture is narrower than this aspect (a portrait window), the view widens so it
    /// shows as much across as it would at this aspect; 0 keeps the vertical field of view fixed.
    /// </summary>
    public float KeepWidthBelowAspect { get; set; }

    /// <summary>The vertical field of view actually used, after <see cref="KeepWidthBelowAspect"/>.</summary>
    public float EffectiveFieldOfView
    {
        get
        {
            if (KeepWidthBelowAspect <= 0f || Aspect >= KeepWidthBelowAspect)
            {
                return FieldOfView;
            }

            var halfTan = MathF.Tan(FieldOfView * MathF.PI / 360f) * KeepWidthBelowAspect / Aspect;
            return MathF.Min(170f, MathF.Atan(halfTan) * 360f / MathF.PI);
        }
    }

    /// <summary>Half the view's height actually used when orthographic, after <see cref="KeepWidthBelowAspect"/>.</summary>
    public float EffectiveOrthographicSize =>
        KeepWidthBelowAspect > 0f && Aspect < KeepWidthBelowAspect ? OrthographicSize * KeepWidthBelowAspect / Aspect : OrthographicSize;

    /// <summary>Cameras draw in increasing depth; the main camera is the one tagged <see cref="MainCameraTag"/>.</summary>
    public int Depth { get; set; }

    public int PixelWidth => Runtime.Display.Width;

    public int PixelHeight => Runtime.Display.Height;

    public float Aspect => Runtime.Display.Aspect;

    /// <summary>World to camera space: x right, y up, z the depth ahead.</summary>
    public Matrix4x4 ViewMatrix => Projection.View(Transform.Position, Transform.Rotation);

    /// <summary>Camera space to clip space (row vectors, depth -1 at the near plane to 1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Projection.Orthographic(EffectiveOrthographicSize, Aspect, NearClipPlane, FarClipPlane)
        : Projection.Perspective(EffectiveFieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Draw-only shift of the viewpoint in world units; rays, screen points and frustum ignore it.</summary>
    public Vector3 DrawnOffset { get; set; }

    /// <summary>Draw-only zoom: above 1 pushes in, below 1 eases out.</summary>
    public float DrawnZoom { get; set; } = 1f;

    /// <summary>The view the window draws through: <see cref="ViewMatrix"/> moved by <see cref="DrawnOffset"/>.</summary>
    public Matrix4x4 DrawnViewMatrix => Projection.View(Transform.Position + DrawnOffset, Transform.Rotation);

    /// <summary>The projection the window draws with: <see cref="ProjectionMatrix"/> narrowed by <see cref="DrawnZoom"/>.</summary>
    public Matrix4x4 DrawnProjectionMatrix
    {
        get
        {
            var zoom = float.IsFinite(DrawnZoom) ? Math.Clamp(DrawnZoom, 0.2f, 5f) : 1f;
            if (Orthographic)
            {
                return Projection.Orthographic(EffectiveOrthographicSize / zoom, Aspect, NearClipPlane, FarClipPlane);
            }

            var halfTan = MathF.Tan(EffectiveFieldOfView * MathF.PI / 360f) / zoom;
            return Projection.Perspective(MathF.Min(170f, MathF.Atan(halfTan) * 360f / MathF.PI), Aspect, NearClipPlane, FarClipPlane);
        }
    }

    /// <summary>The first enabled, active camera tagged "MainCamera", else null.</summary>
    public static Camera? FindMain(Runtime runtime)
    {
        var objects = runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.ActiveInHierarchy && !obj.IsDestroyed && obj.CompareTag(MainCameraTag) && obj.GetEnabledComponent<Camera>() is { } camera)
            {
                return camera;
            }
        }

        return null;
    }

    /// <summary>Pixels from the bottom-left corner; z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ToScreen(world, ViewMatrix, ViewProjectionMatrix);

    /// <summary>Where a world point lands in the drawn picture: as <see cref="WorldToScreenPoint"/> through the drawn view.</summary>
    public Vector3 DrawnWorldToScreenPoint(Vector3 world)
    {
        var view = DrawnViewMatrix;
        return ToScreen(world, view, view * DrawnProjectionMatrix);
    }

    /// <summary>The drawn picture's six planes, as <see cref="CalculateFrustumPlanes()"/> gives the camera's own.</summary>
    public Plane[] CalculateDrawnFrustumPlanes() => FrustumPlanes.FromMatrix(DrawnViewMatrix * DrawnProjectionMatrix);

    /// <summary>As <see cref="CalculateDrawnFrustumPlanes()"/>, into six planes the caller holds.</summary>
    public void CalculateDrawnFrustumPlanes(Span<Plane> planes) => FrustumPlanes.FromMatrix(DrawnViewMatrix * DrawnProjectionMatrix, planes);

    private Vector3 ToScreen(Vector3 world, Matrix4x4 view, Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        var depth = Vector3.Transform(world, view).Z;

        // A point on the camera's own plane has w = 0: keep the result finite.
        var w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, depth);
    }

    /// <summary>Normalised viewport point: (0,0) bottom-left, (1,1) top-right; z the depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var screen = WorldToScreenPoint(world);
        return new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);
    }

    /// <summary>The world point at a pixel and a depth in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var forward = Transform.Forward;
        var along = Vector3.Dot(ray.Direction, forward);
        return ray.Origin + (ray.Direction * ((screen.Z - Vector3.Dot(ray.Origin - Transform.Position, forward)) / along));
    }

    /// <summary>The ray from the camera through a pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var ndcX = (screen.X / PixelWidth * 2f) - 1f;
        var ndcY = (screen.Y / PixelHeight * 2f) - 1f;
        var rotation = Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (Orthographic)
        {
            var origin = Transform.Position + (right * ndcX * OrthographicSize * Aspect) + (up * ndcY * OrthographicSize);
            return new Ray(origin + (forward * NearClipPlane), forward);
        }

        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var direction = Vector3.Normalize(forward + (right * ndcX * tan * Aspect) + (up * ndcY * tan));
        return new Ray(Transform.Position, direction);
    }

    /// <summary>
    /// The six planes of the view volume in the order left, right, bottom, top, near, far, with
    /// normals pointing into the view: a point inside has a positive distance to all six.
    /// </summary>
    public Plane[] CalculateFrustumPlanes() => FrustumPlanes.FromMatrix(ViewProjectionMatrix);

    /// <summary>The same planes written into <paramref name="planes"/> (six long), allocating nothing.</summary>
    public void CalculateFrustumPlanes(Span<Plane> planes) => FrustumPlanes.FromMatrix(ViewProjectionMatrix, planes);
}
