using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// The flat bar above a fighter: shows the health fraction through "_Fill", faces the camera and
/// switches itself off when health runs out.
/// </summary>
public class HealthBar : Component
{
    public bool needToAlignment;

    private MaterialPropertyBlock _matBlock = null!;
    private Renderer? _meshRenderer;
    private Camera? _mainCamera;
    private Transform? _target;
    private Vector3 _distance;

    protected override void Awake()
    {
        _meshRenderer = GetComponent<Renderer>();
        _matBlock = new MaterialPropertyBlock();
    }

    protected override void Start()
    {
        _target = Transform.Parent;
        _distance = Transform.Position - (_target?.Position ?? Vector3.Zero);
        _mainCamera = Camera.FindMain(Runtime);
    }

    protected override void Update()
    {
        AlignCamera();
        if (needToAlignment)
        {
            PositionAlignment();
        }
    }

    /// <summary>Shows a health value; true when the bar switched off because health ran out.</summary>
    public bool UpdateParams(float currentHealth, float _maxHealth)
    {
        if (currentHealth <= 0f)
        {
            SceneObject.SetActive(false);
            return true;
        }

        if (_meshRenderer is not null)
        {
            _meshRenderer.GetPropertyBlock(_matBlock);
            _matBlock.SetFloat(Material.Fill, currentHealth / _maxHealth);
            _meshRenderer.SetPropertyBlock(_matBlock);
        }

        return false;
    }

    public void Hide() => SceneObject.SetActive(false);

    public void AlignCamera()
    {
        if (_mainCamera is null || _mainCamera.IsDestroyed)
        {
            return;
        }

        var d = Transform.Position - _mainCamera.Transform.Position;
        var length = d.Length();
        d = length > 0.00001f ? d / length : Vector3.Zero;
        var up = Vector3.Cross(d, _mainCamera.Transform.Right);
        Transform.Rotation = LookRotation(d, up);
    }

    public void PositionAlignment()
    {
        if (_target is not null)
        {
            Transform.Position = _target.Position + _distance;
        }
    }

    /// <summary>The turn whose forward (z) axis is <paramref name="forward"/> and whose up is as near <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, z);
        }

        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }
}
