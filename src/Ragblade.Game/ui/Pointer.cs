using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>
/// Sits inside an enemy and places that enemy's arrow icon each frame: where the line of sight
/// from the fighter leaves the picture, turned towards that edge, and hidden while the enemy is
/// on screen.
/// </summary>
public sealed class Pointer : Component
{
    public const int LeftPlane = 0;
    public const int RightPlane = 1;
    public const int BottomPlane = 2;
    public const int TopPlane = 3;

    public bool _isReady;

    /// <summary>How far the enemy's body reaches around this point: while any of it is in the picture the arrow stays away, or it would cover the half that shows.</summary>
    public float reach;

    private SceneObject? _player;
    private Camera? _camera;
    private ScreenRect? _pointerIconTransform;

    protected override void Start() => _camera = Camera.FindMain(Runtime);

    public void InitializeTargets(SceneObject player, ScreenRect pointerIconTransform)
    {
        _player = player;
        _pointerIconTransform = pointerIconTransform;
        _isReady = true;
    }

    protected override void Update()
    {
        if (!_isReady || _player is not { IsDestroyed: false } || _pointerIconTransform is not { IsDestroyed: false } icon || _camera is null)
        {
            return;
        }

        var placement = Place(_camera, _player.Transform.Position, Transform.Position, reach);
        icon.Transform.LocalPosition = placement.ScreenPoint;
        icon.Transform.Rotation = GetIconRotation(placement.PlaneIndex);
        icon.SceneObject.SetActive(placement.OffScreen);
    }

    /// <summary>
    /// Where the sight line from <paramref name="from"/> to <paramref name="target"/> leaves the
    /// camera's picture through its left, right, bottom or top plane (the nearest crossing ahead;
    /// the earlier plane on a tie), as a screen point, and whether the target lies beyond it by
    /// more than <paramref name="reach"/> (a body that still shows in part is not marked).
    /// </summary>
    public static IconPlacement Place(Camera camera, Vector3 from, Vector3 target, float reach = 0f)
    {
        var toTarget = target - from;
        var length = toTarget.Length();
        var direction = length > 0f ? toTarget / length : Vector3.Zero;
        var sight = new Ray(from, direction);
        Span<Plane> planes = stackalloc Plane[6];
        camera.CalculateDrawnFrustumPlanes(planes);
        var nearest = float.PositiveInfinity;
        var index = 0;
        for (var i = 0; i < 4; i++)
        {
            if (planes[i].Raycast(sight, out var distance) && distance < nearest)
            {
                nearest = distance;
                index = i;
            }
        }

        var along = Math.Clamp(nearest, 0f, length);
        var exit = from + (direction * along);
        var offScreen = length > along && (reach <= 0f || Outside(planes, target, reach));
        return new IconPlacement(camera.DrawnWorldToScreenPoint(exit), index, offScreen);
    }

    /// <summary>Whether a ball of <paramref name="reach"/> around <paramref name="target"/> lies wholly outside one of the four edges.</summary>
    private static bool Outside(Span<Plane> planes, Vector3 target, float reach)
    {
        for (var i = 0; i < 4; i++)
        {
            if (Vector3.Dot(planes[i].Normal, target) + planes[i].D < -reach)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The arrow, drawn pointing up, turned towards the edge of the plane it crosses.</summary>
    public static Quaternion GetIconRotation(int planeIndex) => planeIndex switch
    {
        LeftPlane => ScreenTurn(90f),
        RightPlane => ScreenTurn(-90f),
        BottomPlane => ScreenTurn(180f),
        TopPlane => ScreenTurn(0f),
        _ => Quaternion.Identity,
    };

    private static Quaternion ScreenTurn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
}

/// <summary>An icon's screen point (pixels from the bottom-left, z the depth), its edge and whether it shows.</summary>
public readonly record struct IconPlacement(Vector3 ScreenPoint, int PlaneIndex, bool OffScreen);
