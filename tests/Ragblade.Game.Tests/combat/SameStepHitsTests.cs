using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;
using Ragblade.Game.Levels;
using Ragblade.Game.Scenes;

namespace Ragblade.Game.Tests.combat;

/// <summary>Several blows on one enemy in one physics step: one death, and every limb let go once.</summary>
public class SameStepHitsTests
{
    // A bonus enemy of 50 with an arm, a leg and a head of 60 each; every blow below would kill
    // it alone. A sharp weapon of 50 cuts an arm (50 < 60 leaves it on) or a head (112.5).
    [Theory]
    [InlineData("saw arm, spikes leg", "kill defeat")]
    [InlineData("spikes leg, saw arm", "kill defeat")]
    [InlineData("sword Head, saw arm", "headshot kill defeat")]
    [InlineData("saw arm, sword Head", "kill defeat headshot")]
    [InlineData("sword Head, saw Head, spikes Head", "headshot kill defeat")]
    [InlineData("saw leg, sword arm, saw arm", "kill defeat")]
    public void Blows_that_meet_one_enemy_in_one_step_kill_it_once(string blows, string events)
    {
        using var fight = new FightFixture();
        var enemy = fight.Enemy<BonusEnemy>(health: 50f);
        var limbs = new[] { "arm", "leg", "Head" }.ToDictionary(n => n, n => fight.Limb(enemy, n, 60f));
        var sword = fight.Weapon(50f, sharp: true).GetComponent<Collider>()!;
        var saw = Hazard(fight, PropKind.Saw).GetComponentInChildren<Saw>()!;
        var spikes = Hazard(fight, PropKind.Spikes).GetComponentInChildren<Spikes>()!;
        fight.Frame();

        var actions = blows.Split(", ").Select(blow => blow.Split(' ')).Select<string[], Action>(b => b[0] switch
        {
            "saw" => () => saw.OnCollisionEnter(new Collision(saw.GetComponent<Collider>()!, limbs[b[1]].GetComponent<Collider>()!, Vector3.Zero, saw.Transform.Position, Vector3.UnitY)),
            "spikes" => () => spikes.OnTriggerEnter(limbs[b[1]].GetComponent<Collider>()!),
            _ => () => fight.Touch(limbs[b[1]], sword),
        }).ToArray();
        StepPass.Run(fight.Runtime, () => fight.Frame(), actions);
        fight.Frame(3);

        Assert.Equal(events, string.Join(' ', fight.Events.Order));
        Assert.Equal(BonusEnemy.CoinReward, fight.Events.Coins);
        Assert.False(enemy.IsAlive);

        // Every limb came loose at the death or at its cut, and nothing broke a joint twice.
        Assert.All(limbs.Values, l => Assert.False(l.IsAttached));
        Assert.Empty(fight.Log.Errors);

        // One payment, one gold shower.
        Assert.Single(fight.Runtime.Objects, o => o.Name == "gold");
    }

    private static SceneObject Hazard(FightFixture fight, PropKind kind) =>
        fight.Runtime.Instantiate(PropBuild.Of(new PropPlacement(kind, Vector2.Zero), new PropLook()), new Vector3(-50f - (10f * (int)kind), 0f, 0f));
}
