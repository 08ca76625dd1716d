/*
 * Checks that a jointed fighter made from a Template enters the physics world complete and is
 * fully removed again. Fighter describes how to build one; the test instantiates it twice, steps,
 * and compares the world's body and joint counts with what the builder adds. It then destroys the
 * two copies one after the other and checks the counts after each.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Tests.Physics;

public class TemplateTests
{
    /// <summary>A small fighter: a root with three limbs, colliders added before the bodies, limbs jointed in a row.</summary>
    private static Template Fighter() => new("fighter", rt =>
    {
        var root = rt.CreateObject("fighter");
        Rigidbody? previous = null;
        var colliders = new List<Collider>();
        for (var i = 0; i < 3; i++)
        {
            var limb = rt.CreateObject($"limb{i}", root.Transform);
            // The limb centres stand at 0.5, 1.0 and 1.5 m above the root.
            limb.Transform.LocalPosition = new Vector3(0f, 0.5f + (i * 0.5f), 0f);
            var capsule = limb.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.1f;
            capsule.Height = 0.5f;
            colliders.Add(capsule);
            var body = limb.AddComponent<Rigidbody>();
            body.Constraints = RigidbodyConstraints.PlaneXY;
            // The first limb has nothing to hang on, so three limbs make two joints.
            if (previous is not null)
            {
                var joint = limb.AddComponent<ConfigurableJoint>();
                joint.ConnectedBody = previous;
                // Centres are 0.5 m apart, so 0.25 m down is the midpoint between a limb and the
                // one before it.
                joint.Anchor = new Vector3(0f, -0.25f, 0f);
                joint.SlerpDrive = new JointDrive(200f, 5f, 500f);
            }

            previous = body;
        }

        // A blade below the last limb: its collider belongs to the limb's body.
        var blade = rt.CreateObject("blade", root.Transform.GetChild(2));
        blade.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        blade.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.05f, 0.05f);
        return root;
    });

    [Fact]
    public void A_fighter_built_from_a_template_joins_the_world_whole_and_leaves_it_without_a_trace()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var template = Fighter();
        var first = scene.Runtime.Instantiate(template, new Vector3(-2f, 0f, 0f));
        var second = scene.Runtime.Instantiate(template, new Vector3(2f, 0f, 0f));
        scene.Steps(50);

        // One for the ground and three per fighter. The root and the blade have no Rigidbody, so
        // they add nothing.
        Assert.Equal(1 + 6, scene.World.BodyCount);
        Assert.Equal(4, scene.World.HoldingJointCount);
        var blade = first.Transform.FindDeep("blade")!.SceneObject.GetComponent<BoxCollider>()!;
        Assert.Same(first.Transform.FindDeep("limb2")!.SceneObject.GetComponent<Rigidbody>(), blade.AttachedRigidbody);
        Assert.Equal(-2f, first.Transform.GetChild(0).Position.X, 0.3f);
        Assert.Empty(scene.LogLines.Errors);

        scene.Runtime.Destroy(first);
        // The step after Destroy gives the world a chance to drop the bodies and joints before
        // they are counted.
        scene.Steps(1);
        // The ground and the second fighter's three limbs remain, so removing one copy must leave
        // the other whole.
        Assert.Equal(1 + 3, scene.World.BodyCount);
        Assert.Equal(2, scene.World.HoldingJointCount);

        scene.Runtime.Destroy(second);
        scene.Steps(1);
        Assert.Equal(1, scene.World.BodyCount);
        Assert.Equal(0, scene.World.HoldingJointCount);
    }
}
