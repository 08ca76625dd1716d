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
    /// <summary>
    /// When set, each frame puts the bar back at its starting world offset from the parent, so the
    /// parent's turning does not swing it around.
    /// </summary>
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

        // The block's tables grow with the first copy: done now, not at the first hit.
        _meshRenderer?.GetPropertyBlock(_matBlock);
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
            // Reading the block first keeps the renderer's other overrides; only the fill changes,
            // for example to 0.25 for 25 of 100.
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
        // The length check avoids dividing by zero when bar and camera coincide.
        d = length > 0.00001f ? d / length : Vector3.Zero;
        // Perpendicular to both the view direction and the camera's right: looking along (0,0,1)
        // with right (1,0,0) gives (0,1,0).
        var up = Vector3.Cross(d, _mainCamera.Transform.Right);
        Transform.Rotation = Rotations.LookRotation(d, up);
    }

    public void PositionAlignment()
    {
        if (_target is not null)
        {
            Transform.Position = _target.Position + _distance;
        }
    }
}
