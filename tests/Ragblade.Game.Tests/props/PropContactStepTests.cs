using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Game.Levels;
using Ragblade.Game.Scenes;

namespace Ragblade.Game.Tests.props;

public class PropContactStepTests
{
    // A knock computed over a normal step but delivered after slow motion has set the clock's step
    // lower: the prop reads the force over the knock's own step, so a soft knock stays soft.
    [Theory]
    [InlineData(PropKind.Barrel, 0.9f, false)]
    [InlineData(PropKind.Barrel, 1.2f, true)]
    [InlineData(PropKind.Box, 0.9f, false)]
    [InlineData(PropKind.Box, 1.2f, true)]
    public void A_prop_knocked_in_the_step_that_started_slow_motion_reads_the_force_over_that_step(PropKind kind, float share, bool breaks)
    {
        using var scene = new PropScene();
        var prop = scene.Prop(kind, new Vector3(0f, 5f, 0f));
        var other = scene.Ball(new Vector3(10f, 5f, 0f));
        scene.Frame();
        scene.Runtime.Clock.FixedDeltaTime = GameManager.SlowTimeScale * GameManager.NormalStep;
        var threshold = kind == PropKind.Barrel ? PropDefaults.BarrelBreakForce : WoodenBox.BreakForce;
        ICollisionListener listener = kind == PropKind.Barrel ? prop.GetComponent<ExplosiveBarrel>()! : prop.GetComponent<WoodenBox>()!;

        scene.Touch(listener, prop.GetComponent<Collider>()!, other.GetComponent<Collider>()!, threshold * share, GameManager.NormalStep);
        scene.Frame();
        Assert.Equal(breaks, kind == PropKind.Barrel ? prop.IsDestroyed : prop.GetComponent<WoodenBox>()!._isDestroyed);
    }
}
