namespace Ragblade.Game;

/// <summary>A fighter whose weapon deals damage: the weapons copy it when they start.</summary>
public class DamagingEntity : Entity
{
    public float _damage = 50f;

    public float GetDamage() => _damage;
}
