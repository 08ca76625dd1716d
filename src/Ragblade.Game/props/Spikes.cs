using Ragblade.Engine.Physics;

namespace Ragblade.Game;

/// <summary>A bed of spikes: cuts whatever limb enters its trigger.</summary>
public class Spikes : CuttingHazard, ITriggerListener
{
    public void OnTriggerEnter(Collider other) => Cut(other.SceneObject);
}
