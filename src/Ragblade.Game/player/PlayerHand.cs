using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>A hand object that follows a ragdoll body every physics step.</summary>
public class PlayerHand : Component
{
    public Transform joint = null!;

    protected override void FixedUpdate() => Transform.Position = joint.Position;
}
