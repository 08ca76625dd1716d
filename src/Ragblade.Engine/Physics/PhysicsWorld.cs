namespace Ragblade.Engine.Physics;

/// <summary>
/// The runtime's rigid-body simulation. Advanced once per fixed step by exactly the step length;
/// contact, trigger and joint-break callbacks are delivered from inside <see cref="Step"/>.
/// </summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Runtime runtime) => Runtime = runtime;

    internal Runtime Runtime { get; }

    internal void Step(float deltaTime)
    {
        // Bodies arrive with the physics layer; until then a step has nothing to move.
        _ = deltaTime;
    }
}
