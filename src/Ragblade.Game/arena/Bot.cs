namespace Ragblade.Game;

/// <summary>
/// An arena opponent: it takes the hits that the player's weapons and limbs hand it, and its
/// health bar follows.
/// </summary>
public class Bot : DamagingEntity
{
    public virtual void TakeDamage(float damage)
    {
        if (_currentHealth <= 0f)
        {
            return;
        }

        _currentHealth -= damage;
        healthBar.UpdateParams(_currentHealth, _maxHealth);
    }
}
