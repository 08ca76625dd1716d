using System.Collections;
using System.Numerics;
using Ragblade.Engine.Timing;

namespace Ragblade.Game;

/// <summary>A level enemy: health lost through its limbs, a once-only death, damage over time.</summary>
public class Enemy : DamagingEntity
{
    public const float SlowMotionPower = 0.2f;
    public const float SecondDestructionDelay = 2f;
    public const float DamageOverTimePeriod = 0.6f;

    public virtual void TakeDamage(float damage)
    {
        if (_currentHealth <= 0f)
        {
            return;
        }

        _currentHealth -= damage;
        if (healthBar.UpdateParams(_currentHealth, _maxHealth))
        {
            StartRoutine(TimeToDie());
        }

        if (_currentHealth <= 0f && _isAlive)
        {
            _isAlive = false;
            OnEnemyDestruction?.Invoke();
            Quests.OnKillEnemy?.Invoke(Quests.KillEnemy);
            if (IsBoss)
            {
                Quests.OnBossKilled?.Invoke(Quests.BossKilled);
            }

            GameManager.OnEnemyDefeat?.Invoke(SceneObject);
            DeathTail();
        }
    }

    /// <summary>Kills without recolouring: the body stays, coloured, until the level goes.</summary>
    public void Die()
    {
        _currentHealth = 0f;
        healthBar.UpdateParams(0f, _maxHealth);
        OnEnemyDestruction?.Invoke();
        if (_isAlive)
        {
            _isAlive = false;
            Quests.OnKillEnemy?.Invoke(Quests.KillEnemy);
            if (IsBoss)
            {
                Quests.OnBossKilled?.Invoke(Quests.BossKilled);
            }

            GameManager.OnEnemyDefeat?.Invoke(SceneObject);
        }
    }

    public void TakeHeroHit(Vector3 collisionPoint)
    {
        _ = collisionPoint;
        if (_currentHealth > 0f)
        {
            GameManager.ActivateSlowMotion?.Invoke(SlowMotionPower);
        }
    }

    public void ApplyDamageOverTime(float damage)
    {
        _isDamagedOverTime = true;
        StartRoutine(DamageOverTime(damage));
    }

    public void StopDamageOverTime(float damage)
    {
        _ = damage;
        _isDamagedOverTime = false;
    }

    private IEnumerator TimeToDie()
    {
        yield return new WaitForSeconds(SecondDestructionDelay);
        OnEnemyDestruction?.Invoke();
    }

    private IEnumerator DamageOverTime(float damage)
    {
        TakeDamage(damage);
        yield return new WaitForSeconds(DamageOverTimePeriod);
        if (_isDamagedOverTime)
        {
            StartRoutine(DamageOverTime(damage));
        }
    }
}
