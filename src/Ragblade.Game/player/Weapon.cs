using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>An enemy's weapon: names its owner so the owner's limbs ignore it.</summary>
public class Weapon : Component
{
    public DamagingEntity owner = null!;
    public Transform? shoulder;
    public Transform? weaponEnd;
    public bool isSharp;

    private float _damage;

    protected override void Start() => _damage = owner._damage;

    public float Hit() => _damage;
}
