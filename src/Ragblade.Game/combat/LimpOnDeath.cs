using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>Lets an enemy's trunk go limp when it dies, so the body that stays topples instead of standing.</summary>
public class LimpOnDeath : Component
{
    public Entity entity = null!;
    public ConfigurableJoint joint = null!;

    private Entity? _subscribedTo;

    protected override void Start()
    {
        entity.OnEnemyDestruction += GoLimp;
        _subscribedTo = entity;
    }

    protected override void OnDestroy()
    {
        // Going with its enemy (the faded body removed), there is no one left to leave: taking
        // each limb's call out of the enemy's list one by one would copy the list every time.
        if (_subscribedTo is { IsDestroyed: false })
        {
            _subscribedTo.OnEnemyDestruction -= GoLimp;
        }
    }

    public void GoLimp()
    {
        if (!joint.IsDestroyed)
        {
            joint.SlerpDrive = JointDrive.Limp;
        }
    }
}
