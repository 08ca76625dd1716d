/*
 * Checks that a crossbow bolt acts only on the first of two colliders it enters within one physics
 * step. Each case names the colliders in order, and StepPass delivers the entries to the bolt's
 * trigger handler in that order during a frame. The fighter's health, the sparks and whether the
 * bolt is gone then tell which one counted.
 */
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;
using Ragblade.Game.Tests.combat;

namespace Ragblade.Game.Tests.props;

/// <summary>A bolt that meets several colliders in one step: the first it meets decides, once.</summary>
public class SameStepBoltTests
{
    // The fighter has 500, a bolt's wound: one hit leaves it standing at 0, a second would fell it.
    [Theory]
    [InlineData("spine, body", 0f, 0)]
    [InlineData("spine, spine", 0f, 0)]
    [InlineData("wall, spine", 500f, 0)]
    [InlineData("spine, weapon", 0f, 0)]
    [InlineData("weapon, spine", 500f, 1)]
    public void A_bolt_that_meets_two_things_in_one_step_acts_on_the_first_only(string met, float healthLeft, int sparks)
    {
        using var fight = new FightFixture();
        fight.Runtime.CreateObject("SaveManager").With(o => o.Tag = SaveManager.SaveManagerTag).AddComponent<SaveManager>();
        var player = TestFighter.Equip(fight.Runtime, fight.Runtime.CreateObject("Fighter"), health: CrossbowArrow.Damage);
        var things = new Dictionary<string, Collider>
        {
            ["wall"] = fight.Thing("Untagged"),
            ["weapon"] = fight.Weapon(50f, sharp: true).GetComponent<Collider>()!,
        };
        // Both limbs pass wounds to the same fighter, so entering two of them could hurt it twice.
        foreach (var name in new[] { "spine", "body" })
        {
            var limb = player.Transform.Find(name)!.SceneObject;
            limb.Tag = FightNames.Player;
            limb.AddComponent<UnbreakableBodyPart>()._target = player.SceneObject;
            things[name] = limb.GetComponent<Collider>()!;
        }

        var bolt = fight.Runtime.CreateObject("bolt");
        // High up, without gravity and as a trigger, the bolt is kept apart from the scene,
        // leaving the entries to the list below.
        bolt.Transform.Position = new System.Numerics.Vector3(0f, 40f, 0f);
        bolt.AddComponent<Rigidbody>().UseGravity = false;
        bolt.AddComponent<SphereCollider>().IsTrigger = true;
        var arrow = bolt.AddComponent<CrossbowArrow>();
        arrow._vfx = new Template("spark", rt => rt.CreateObject("spark"));
        fight.Frame();

        StepPass.Run(fight.Runtime, () => fight.Frame(), [.. met.Split(", ").Select<string, Action>(n => () => arrow.OnTriggerEnter(things[n]))]);
        fight.Frame();

        Assert.Equal(healthLeft, player.CurrentHealth);
        Assert.False(player.IsGameOver);
        Assert.Equal(sparks, fight.Runtime.Objects.Count(o => o.Name == "spark"));
        // Meeting the weapon first makes a spark and leaves the bolt in existence; meeting a limb
        // or the wall first removes it.
        Assert.Equal(sparks == 0, bolt.IsDestroyed);
    }
}
