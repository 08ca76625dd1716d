/*
 * Changes the fighter's look by turning scene pieces off and on, with the current skin and weapon
 * numbers remembering what to turn off next time. A skin number indexes both the pieces and the
 * materials, so those arrays must line up. A weapon change also passes on its sharpness and
 * decides whether the hand may rotate.
 */
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>Switches the fighter's skin (material, build, extra pieces) and weapon model by number.</summary>
public class SkinManager : Component
{
    /// <summary>The skin that wears the second body build.</summary>
    public const int SecondBuildSkin = 16;

    public SkinnedBodyRenderer? _meshRenderer;
    public PlayerWeapon? _weapon;
    public Skin[] _skins = [];
    public Material[] _materials = [];
    public WeaponSkin[] _weapons = [];
    public BodyMesh[] _meshes = [];
    public Rigidbody? _rigidHand;

    public int _currentSkin;
    public int _currentWeapon;

    /// <summary>
    /// The hand's own locks, taken once before the first freeze, so that a freeze never becomes
    /// part of them.
    /// </summary>
    private RigidbodyConstraints? _handConstraints;

    public BodyMesh? CurrentMesh { get; private set; }

    protected override void Start()
    {
        if (_rigidHand is null)
        {
            FindHand();
        }
    }

    public virtual void ChangeSkin(int skinNumber)
    {
        // The old pieces go off while _currentSkin still names them. Choosing the same skin again
        // ends with its pieces on.
        foreach (var piece in _skins[_currentSkin]._skins)
        {
            piece.SetActive(false);
        }

        _currentSkin = skinNumber;
        SetMesh(_currentSkin == SecondBuildSkin ? _meshes[1] : _meshes[0]);
        foreach (var piece in _skins[_currentSkin]._skins)
        {
            piece.SetActive(true);
        }

        if (_meshRenderer is not null)
        {
            _meshRenderer.Material = _materials[_currentSkin];
        }
    }

    public virtual void ChangeWeapon(int weaponNumber)
    {
        _weapons[_currentWeapon]._weapon.SetActive(false);
        _currentWeapon = weaponNumber;
        _weapons[weaponNumber]._weapon.SetActive(true);
        if (_weapon is not null)
        {
            _weapon.isSharp = _weapons[_currentWeapon]._isSharp;
        }

        // Looks again, as a weapon may be chosen before Start has run.
        if (_rigidHand is null)
        {
            FindHand();
        }

        if (_rigidHand is not null)
        {
            // Releasing the freeze gives the hand back its own locks (the depth plane), not a free turn.
            _handConstraints ??= _rigidHand.Constraints;
            _rigidHand.Constraints = _weapons[_currentWeapon]._withOwnJoints
                ? _handConstraints.Value | RigidbodyConstraints.FreezeRotation
                : _handConstraints.Value;
        }
    }

    /// <summary>
    /// The hand is the weapon's parent object; without a weapon or parent it stays null and the
    /// locks are left alone.
    /// </summary>
    private void FindHand() => _rigidHand = _weapon?.Transform.Parent?.SceneObject.GetComponent<Rigidbody>();

    private void SetMesh(BodyMesh mesh)
    {
        // Recorded even when there is no renderer to draw it.
        CurrentMesh = mesh;
        if (_meshRenderer is null)
        {
            return;
        }

        // Without this the new build's limbs would join the old ones.
        _meshRenderer.ClearLimbs();

        foreach (var limb in mesh.Limbs)
        {
            _meshRenderer.AddLimb(limb);
        }
    }
}
