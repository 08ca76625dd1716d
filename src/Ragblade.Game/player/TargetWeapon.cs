using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>An extra striking piece of a player weapon: hits arena bots with its own copy of the damage.</summary>
[RunOrder(10)]
public class TargetWeapon : Component, ICollisionListener
{
    public PlayerWeapon weapon = null!;

    private float _damage;

    protected override void Start() => TakeOwnersDamage();

    /// <inheritdoc cref="PlayerWeapon.TakeOwnersDamage"/>
    public void TakeOwnersDamage() => _damage = weapon.owner._damage;

    public void OnCollisionEnter(Collision collision) => BotHit.Strike(weapon.owner, collision, _damage, Transform.Position);
}
