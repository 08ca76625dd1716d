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

    public override void HeadHit(float damage)
    {
        _ = damage;
        if (!IsBoss)
        {
            _currentHealth = 0f;
            Quests.OnMakeHeadShot?.Invoke(Quests.MakeHeadShot);
            OnEnemyDestruction?.Invoke();
            if (_isAlive)
            {
                _isAlive = false;
                Quests.OnKillEnemy?.Invoke(Quests.KillEnemy);
                GameManager.OnBonusEnemyDying?.Invoke(CoinReward);
                ShowGold();
                GameManager.OnEnemyDefeat?.Invoke(SceneObject);
                DeathTail();
            }
        }

        healthBar.UpdateParams(_currentHealth, _maxHealth);
    }

    private void ShowGold() => Destroy(Instantiate(goldVFX, Transform.Position, System.Numerics.Quaternion.Identity), GoldEffectLifetime);
}
