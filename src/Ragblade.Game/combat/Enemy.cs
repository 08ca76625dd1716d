using System.Numerics;
using Ragblade.Engine.Timing;

namespace Ragblade.Game;

/// <summary>A level enemy: health lost through its limbs, a once-only death, damage over time.</summary>
public class Enemy : DamagingEntity
{
    public const float SlowMotionPower = 0.2f;
    public const float SecondDestructionDelay = 2f;
    public const float DamageOverTimePeriod = 0.6f;

    // Each tick starts the next while it still runs, so a bleed takes turns between two; more join
    // when bleeds overlap.
    private RoutinePool<DamageTick>? _damageTicks;

    // The second call to fall apart, a while after the bar runs out: made ahead, so a death makes no garbage.
    private RoutinePool<AfterSeconds>? _secondDestructions;

    protected override void Start()
    {
        base.Start();
        _damageTicks = DamageTicks();
        _secondDestructions = SecondDestructions();
    }

    public virtual void TakeDamage(float damage)
    {
        if (_currentHealth <= 0f)
        {
            return;
        }

        _currentHealth -= damage;
        if (healthBar.UpdateParams(_currentHealth, _maxHealth))
        {
            var later = _secondDestructions ??= SecondDestructions();
            later.Start(later.Free().Begin());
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
        StartDamageTick(damage);
    }

    public void StopDamageOverTime(float damage)
    {
        _ = damage;
        // Only lowers the flag: a waiting tick sees it when its wait ends and starts no successor.
        // One flag serves all overlapping bleeds, so this ends them together.
        _isDamagedOverTime = false;
    }

    private void StartDamageTick(float damage)
    {
        var ticks = _damageTicks ??= DamageTicks();
        ticks.Start(ticks.Free().Begin(damage));
    }

    private RoutinePool<DamageTick> DamageTicks() => new(this, () => new DamageTick(this), madeAhead: 2);

    // Waits, then tells the limbs again to come loose (some were still held at the death).
    private RoutinePool<AfterSeconds> SecondDestructions() => new(this, () => new AfterSeconds(SecondDestructionDelay, () => OnEnemyDestruction?.Invoke()), madeAhead: 1);

    /// <summary>One hit of a bleed, then the next one a period later while it lasts.</summary>
    private sealed class DamageTick(Enemy enemy) : WaitThen
    {
        private readonly WaitForSeconds _wait = new(DamageOverTimePeriod);
        private float _damage;

        protected override object Wait => _wait;

        public DamageTick Begin(float damage)
        {
            Reset();
            _damage = damage;
            return this;
        }

        /// <summary>
        /// The hit precedes the wait, so a bleed hurts at about 0, 0.6 and 1.2 seconds.
        /// </summary>
        protected override void Before() => enemy.TakeDamage(_damage);

        protected override void After()
        {
            if (enemy._isDamagedOverTime)
            {
                enemy.StartDamageTick(_damage);
            }
        }
    }
}
