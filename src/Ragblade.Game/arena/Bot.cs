namespace Ragblade.Game;

/// <summary>
/// An arena opponent. This first version only takes the hits that the player's weapons and
/// limbs hand it; the arena brings its behaviour.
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
