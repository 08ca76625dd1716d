using Ragblade.Engine.Physics;

namespace Ragblade.Game;

/// <summary>A saw blade: cuts on contact.</summary>
public class Saw : CuttingHazard, ICollisionListener
{
    public void OnCollisionEnter(Collision collision) => Cut(collision.OtherBody?.SceneObject ?? collision.Other);
}
