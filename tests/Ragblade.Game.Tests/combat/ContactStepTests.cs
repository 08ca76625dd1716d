namespace Ragblade.Game.Tests.combat;

public class ContactStepTests
{
    // A bump computed over a normal step, delivered after an earlier contact of the same step has
    // started slow motion: only its own step turns its impulse into a force.
    [Theory]
    [InlineData(180f, false)]
    [InlineData(420f, false)]
    [InlineData(790f, false)]
    [InlineData(1200f, true)]
    public void A_limb_bumped_in_the_step_that_started_slow_motion_reads_the_force_over_that_step(float force, bool strikes)
    {
        using var fight = new FightFixture();
        var enemy = fight.Enemy<Enemy>(health: 10000f);
        var limb = fight.Limb(enemy, "arm", 10000f);
        fight.Frame();
        fight.Runtime.Clock.FixedDeltaTime = GameManager.SlowTimeScale * GameManager.NormalStep;

        fight.Touch(limb, fight.Thing("Untagged"), force, step: GameManager.NormalStep);

        Assert.Equal(strikes ? 10000f - force : 10000f, limb.CurrentHealth, 1);
        Assert.Equal(strikes ? 10000f - force : 10000f, enemy.CurrentHealth, 1);
    }
}
