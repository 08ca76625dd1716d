namespace Ragblade.Game;

/// <summary>An enemy that swings a weapon until its weapon hand is cut off.</summary>
public class EnemyWithWeapon : Enemy
{
    /// <summary>Stops the arm swing, so the lost hand's weapon is no longer driven.</summary>
    public void UntieSword() => GetComponent<SwordSwing>()?.DisableSwing();
}
