/*
 * Checks when a crossbow shoots and what becomes of its bolts, in scenes set up through PropScene.
 * In the first two tests the frames run and the crossbow finds its target by itself; the third
 * hands contacts straight to the bolts, and the last lets a bolt fly with nothing in its way.
 * Frame counts stand for time: a five-second life has to end between frames 245 and 255, so a
 * frame lasts about 0.02 s, and another step length would shift the limits used here.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Game.Levels;
using Ragblade.Game.Scenes;

namespace Ragblade.Game.Tests.props;

public class CrossbowTests
{
    // A target that stays in the sight line is shot at once and then once a second; an aim into
    // the screen or a target off the watched layer is never shot.
    [Theory]
    [InlineData(1f, 0f, Crossbow.TargetLayer, 3)]
    [InlineData(-1f, 0f, Crossbow.TargetLayer, 0)]
    [InlineData(1f, 0f, 0, 0)]
    [InlineData(0f, 0f, Crossbow.TargetLayer, 0)]
    public void A_crossbow_shoots_whatever_crosses_its_sight_line_once_a_second(float aimX, float aimY, int targetLayer, int shots)
    {
        using var scene = new PropScene();
        // An aim of (0, 0) has no direction in the play plane, so it marks the into-the-screen
        // case: the prop is built with the default aim along +x and its rotation is then
        // overwritten.
        var intoScreen = aimX == 0f && aimY == 0f;
        var crossbow = scene.Prop(PropKind.Crossbow, new Vector3(0f, 1f, 0f), intoScreen ? null : new Vector2(aimX, aimY)).GetComponent<Crossbow>()!;
        if (intoScreen)
        {
            crossbow.Transform.Rotation = Quaternion.Identity;
        }

        var fired = 0;
        crossbow.crossbowBolt = new Template("bolt", rt =>
        {
            fired++;
            return rt.CreateObject("bolt");
        });
        var target = scene.Runtime.CreateObject("target");
        target.Layer = targetLayer;
        target.Transform.Position = new Vector3(6f, 1f, 0f);
        target.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 1f);
        // 125 frames are about 2.5 s, so shots come at roughly 0, 1 and 2 s: three in all.
        scene.Frame(125);
        Assert.Equal(shots, fired);
        if (shots > 0)
        {
            Assert.Equal(Crossbow.BoltScale, scene.Runtime.Objects.First(o => o.Name == "bolt").Transform.LocalScale);
        }
    }

    [Fact]
    public void A_bolt_flies_straight_along_its_crossbow_and_dies_on_the_first_thing_it_meets()
    {
        using var scene = new PropScene();
        scene.Prop(PropKind.Crossbow, new Vector3(0f, 2f, 0f), -Vector2.UnitX);
        var wall = scene.Runtime.CreateObject("wall");
        wall.Transform.Position = new Vector3(-6f, 2f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 3f, 2f);
        // The target stands behind the wall, which ends at x = -6.2. The crossbow still shoots, as
        // the wall is off the watched layer, but the bolt has to stop at the wall.
        var target = scene.Ball(new Vector3(-8f, 2f, 0f), layer: Crossbow.TargetLayer);
        target.IsKinematic = true;

        scene.Frame(20);
        var bolt = Assert.Single(scene.Runtime.Objects, o => o.Name == "bolt");
        Assert.True(bolt.Transform.Position.X < -0.5f, $"{bolt.Transform.Position}");
        Assert.InRange(bolt.Transform.Position.Y, 1.9f, 2.1f);
        scene.Frame(40);
        Assert.True(bolt.IsDestroyed);
        // A second shot may be in the air by now, about 1.2 s in, so the check covers any bolt:
        // one beyond x = -6.5 would have gone through the wall.
        Assert.DoesNotContain(scene.Runtime.Objects, o => o.Name == "bolt" && o.Transform.Position.X < -6.5f);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void A_bolt_wounds_the_fighters_body_but_a_parried_one_only_sparks_and_goes()
    {
        using var scene = new PropScene();
        scene.Runtime.CreateObject("SaveManager").With(o => o.Tag = SaveManager.SaveManagerTag).AddComponent<SaveManager>();
        var player = TestFighter.Equip(scene.Runtime, scene.Runtime.CreateObject("Fighter"), health: 2000f);
        player.SceneObject.Transform.Position = new Vector3(30f, 0f, 0f);
        var limb = player.Transform.Find("spine")!.SceneObject;
        limb.Tag = FightNames.Player;
        limb.AddComponent<UnbreakableBodyPart>()._target = player.SceneObject;
        var bare = scene.Ball(new Vector3(40f, 0f, 0f), FightNames.Player);
        var weapon = scene.Ball(new Vector3(50f, 0f, 0f), FightNames.PlayerWeapon);
        var rock = scene.Ball(new Vector3(60f, 0f, 0f));
        // The object count grows with each bolt, so each starts at its own height, well away from
        // the other bolts and the bodies near y = 0. Only the contacts passed in by hand count.
        CrossbowArrow Fire() => scene.Runtime.Instantiate(CrossbowBuild.Bolt(scene.Look), new Vector3(0f, 20f + scene.Runtime.Objects.Count, 0f)).GetComponent<CrossbowArrow>()!;
        scene.Frame();

        var wounding = Fire();
        var onBareBody = Fire();
        var onRock = Fire();
        var parried = Fire();
        scene.Frame();
        wounding.OnTriggerEnter(limb.GetComponent<Collider>()!);
        onBareBody.OnTriggerEnter(bare.GetComponent<Collider>()!);
        onRock.OnTriggerEnter(rock.GetComponent<Collider>()!);
        parried.OnTriggerEnter(weapon.GetComponent<Collider>()!);
        scene.Frame();
        // Only the limb with a body part that leads to the fighter passes damage on; the bare body
        // just uses up its bolt.
        Assert.Equal(2000f - CrossbowArrow.Damage, player.CurrentHealth);
        Assert.True(wounding.SceneObject.IsDestroyed && onBareBody.SceneObject.IsDestroyed && onRock.SceneObject.IsDestroyed);

        // A parried bolt outlives the contact, stopped and hidden, while its spark plays. Both are
        // gone by the end of the test.
        Assert.False(parried.SceneObject.IsDestroyed);
        Assert.False(parried._isMoving);
        Assert.False(parried.GetComponent<Renderer>()!.Visible);
        Assert.Single(scene.Runtime.Objects, o => o.Name == "spark");
        // Twenty frames outlast the fighter's invincibility after the first wound, so unchanged
        // health here means that the parried bolt itself does no harm.
        scene.Frame(20);
        parried.OnTriggerEnter(limb.GetComponent<Collider>()!);
        Assert.Equal(2000f - CrossbowArrow.Damage, player.CurrentHealth);
        scene.Frame(40);
        Assert.True(parried.SceneObject.IsDestroyed);
        Assert.DoesNotContain(scene.Runtime.Objects, o => o.Name == "spark");
    }

    [Fact]
    public void An_unhindered_bolt_is_gone_after_five_seconds()
    {
        using var scene = new PropScene();
        var bolt = scene.Runtime.Instantiate(CrossbowBuild.Bolt(scene.Look), new Vector3(0f, 0f, 0f), PropBuild.Facing(Vector2.UnitX));
        scene.Frame(245);
        Assert.False(bolt.IsDestroyed);
        scene.Frame(10);
        Assert.True(bolt.IsDestroyed);
    }
}
