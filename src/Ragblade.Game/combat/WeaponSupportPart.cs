using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>On the hand that holds an enemy's weapon: announces the hand's loss.</summary>
public class WeaponSupportPart : Component
{
    public EnemyWithWeapon targetEnemy = null!;

    public Action? OnHandBreak;

    private EnemyWithWeapon? _subscribedTo;

    protected override void Start()
    {
        OnHandBreak += targetEnemy.UntieSword;
        _subscribedTo = targetEnemy;
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo is not null)
        {
            OnHandBreak -= _subscribedTo.UntieSword;
        }
    }
}
