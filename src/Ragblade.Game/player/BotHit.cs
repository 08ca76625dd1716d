using System.Numerics;
using Ragblade.Engine.Physics;

namespace Ragblade.Game;

/// <summary>What a player weapon piece does to an arena bot it touches.</summary>
internal static class BotHit
{
    /// <summary>A fallen fighter's frozen weapon hurts no bot, so bots that walk into it after the defeat stay standing.</summary>
    public static void Strike(DamagingEntity owner, Collision collision, float damage, Vector3 bloodAt)
    {
        var other = collision.OtherBody?.SceneObject ?? collision.Other;
        if (owner is Player { IsGameOver: true }
            || !other.CompareTag(FightNames.Bot)
            || other.GetComponent<UnbreakableBodyPart>() is not { } part
            || part._target.GetComponent<Bot>() is not { } bot)
        {
            return;
        }

        bot.TakeDamage(damage);
        GameManager.ActivateSlowMotion?.Invoke(Enemy.SlowMotionPower);
        bot.ShowBlood(bloodAt);
    }
}
