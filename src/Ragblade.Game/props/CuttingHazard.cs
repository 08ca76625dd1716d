using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>A blade in the level: cuts the enemy limb it touches clean off, and hurts the fighter through its limb.</summary>
public abstract class CuttingHazard : Component
{
    public float _damage = 800f;

    protected void Cut(SceneObject other)
    {
        if (other.CompareTag(FightNames.Player))
        {
            other.GetComponent<UnbreakableBodyPart>()?.Strike(_damage);
            return;
        }

        if (other.GetComponent<BreakableBodyPart>() is { } part)
        {
            part.Strike(_damage, true, true);
            part._targetEntity.ShowBlood(Transform.Position);
        }
    }
}

/// <summary>A saw blade: cuts on contact.</summary>
public class Saw : CuttingHazard, ICollisionListener
{
    public void OnCollisionEnter(Collision collision) => Cut(collision.OtherBody?.SceneObject ?? collision.Other);
}

/// <summary>A bed of spikes: cuts whatever limb enters its trigger.</summary>
public class Spikes : CuttingHazard, ITriggerListener
{
    public void OnTriggerEnter(Collider other) => Cut(other.SceneObject);
}
