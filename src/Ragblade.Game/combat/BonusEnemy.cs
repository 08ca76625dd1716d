using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>A gold enemy of the bonus level: pays coins once when it dies.</summary>
public class BonusEnemy : Enemy
{
    public const int CoinReward = 20;
    public const float GoldEffectLifetime = 2f;

    public Template goldVFX = null!;

    public override void TakeDamage(float damage)
    {
        Log.Info($"{SceneObject.Name}  {damage}");
        if (_currentHealth <= 0f)
        {
            return;
        }

        _currentHealth -= damage;
        healthBar.UpdateParams(_currentHealth, _maxHealth);
        if (_currentHealth > 0f)
        {
            return;
        }

        ShowGold();
        OnEnemyDestruction?.Invoke();
        if (_isAlive)
        {
            _isAlive = false;
            Quests.OnKillEnemy?.Invoke(Quests.KillEnemy);
            GameManager.OnBonusEnemyDying?.Invoke(CoinReward);
            GameManager.OnEnemyDefeat?.Invoke(SceneObject);
            DeathTail();
        }
    }

    /// <summary>A head hit pays the coins too, and shows the gold before the defeat is announced.</summary>
    protected override void HeadShotDeath()
    {
        Quests.OnKillEnemy?.Invoke(Quests.KillEnemy);
        GameManager.OnBonusEnemyDying?.Invoke(CoinReward);
        ShowGold();
        GameManager.OnEnemyDefeat?.Invoke(SceneObject);
        DeathTail();
    }

    private void ShowGold() => Destroy(Instantiate(goldVFX, Transform.Position, System.Numerics.Quaternion.Identity), GoldEffectLifetime);
}
