/*
 * Passes each Strike on as damage to the player or bot that owns the limb, then shows blood at the
 * limb's position. With neither found in Start, Strike does nothing.
 */
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>A limb of the player's fighter or of a bot: never breaks, forwards hazard damage to its fighter.</summary>
public class UnbreakableBodyPart : Component
{
    /// <summary>
    /// Needs its Player or Bot tag before Start, which looks once; replacing the target later does
    /// not redirect damage.
    /// </summary>
    public SceneObject _target = null!;

    private Player? _targetPlayer;
    private Bot? _targetBot;

    protected override void Start()
    {
        if (_target.CompareTag(FightNames.Player))
        {
            _targetPlayer = _target.GetComponent<Player>();
        }

        if (_target.CompareTag(FightNames.Bot))
        {
            _targetBot = _target.GetComponent<Bot>();
        }
    }

    public void Strike(float damage)
    {
        Entity? fighter = null;
        if (_targetPlayer is not null)
        {
            _targetPlayer.TakeDamage(damage);
            fighter = _targetPlayer;
        }

        if (_targetBot is not null)
        {
            _targetBot.TakeDamage(damage);
            fighter = _targetBot;
        }

        fighter?.ShowBlood(Transform.Position);
    }
}
