using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>What a player weapon piece does to an arena bot it touches.</summary>
internal static class BotHit
{
    public static void Strike(Component striker, Collision collision, float damage, Vector3 bloodAt)
    {
        var other = collision.OtherBody?.SceneObject ?? collision.Other;
        if (!other.CompareTag(FightNames.Bot)
            || other.GetComponent<UnbreakableBodyPart>() is not { } part
            || part._target.GetComponent<Bot>() is not { } bot)
        {
            return;
        }

        bot.TakeDamage(damage);
        GameManager.ActivateSlowMotion?.Invoke(Enemy.SlowMotionPower);
        _ = striker;
        bot.ShowBlood(bloodAt);
    }
}
