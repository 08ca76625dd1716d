using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>Makes a set of colliders pass through one another, such as a crate's shell and its planks.</summary>
public class IgnoreCollisions : Component
{
    public Collider[] _colliders = [];

    protected override void Awake()
    {
        foreach (var a in _colliders)
        {
            foreach (var b in _colliders)
            {
                Runtime.Physics.IgnoreCollision(a, b);
            }
        }
    }
}
