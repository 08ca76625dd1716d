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
