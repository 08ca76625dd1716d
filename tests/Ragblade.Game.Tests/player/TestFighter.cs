/*
 * Assembles a small jointed fighter in code, so player tests can run without the full template.
 * Equip adds the Player to the root, then uses Body for the parts and Joint to tie spine and legs
 * to the pelvis, filling the player's fields as it goes. It runs no frame itself: the caller does
 * that once the set-up is complete.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Tests;

/// <summary>The least a fighter needs to start: a pelvis with its joint, a spine, two legs, a pull point, a bar.</summary>
internal static class TestFighter
{
    /// <summary>
    /// The two drives differ so that a test can tell whether the pelvis and the legs each got their
    /// own values back after flying.
    /// </summary>
    public static readonly JointDrive PelvisDrive = new(500f, 20f, 800f);
    public static readonly JointDrive LegDrive = new(300f, 10f, 400f);

    public static Player Equip(Runtime rt, SceneObject root, float health = 100f, float damage = 50f)
    {
        root.Tag = FightNames.Player;
        var renderer = root.AddComponent<SkinnedBodyRenderer>();
        renderer.SharedMaterial = new Material("fighter");
        var player = root.AddComponent<Player>();
        player._maxHealth = health;
        player._damage = damage;
        player.skinnedRenderer = renderer;
        player.bloodEffects = [new Template("blood", r => r.CreateObject("blood"))];

        var pelvis = Body(rt, root, "body", new Vector3(0f, 1f, 0f));
        // A kinematic pelvis is not moved by forces, so the fighter stays where it was placed
        // while frames run.
        pelvis.IsKinematic = true;
        var pelvisJoint = pelvis.SceneObject.AddComponent<ConfigurableJoint>();
        pelvisJoint.LinearMotion = JointMotion.Free;
        pelvisJoint.SlerpDrive = PelvisDrive;
        player.body = pelvis;

        var spine = Body(rt, root, "spine", new Vector3(0f, 1.4f, 0f));
        player.spine = Joint(spine, pelvis, PelvisDrive);
        player.legs =
        [
            Joint(Body(rt, root, "legL", new Vector3(-0.1f, 0.5f, 0f)), pelvis, LegDrive),
            Joint(Body(rt, root, "legR", new Vector3(0.1f, 0.5f, 0f)), pelvis, LegDrive),
        ];
        var sword = rt.CreateObject("sword", root.Transform);
        sword.Transform.LocalPosition = new Vector3(1f, 1.2f, 0f);
        player.sword = sword.Transform;

        // Parented to the spine, so the bar follows the upper body instead of the root.
        var bar = rt.CreateObject("healthBar", spine.Transform);
        bar.AddComponent<Renderer>().SharedMaterial = new Material("bar");
        player.healthBar = bar.AddComponent<HealthBar>();
        return player;
    }

    /// <summary>
    /// Positions are local to the root. The plane constraint is the one the game's 2D fights rely
    /// on, keeping the part from drifting in depth.
    /// </summary>
    private static Rigidbody Body(Runtime rt, SceneObject root, string name, Vector3 position)
    {
        var obj = rt.CreateObject(name, root.Transform);
        obj.Transform.LocalPosition = position;
        var body = obj.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.PlaneXY;
        obj.AddComponent<SphereCollider>().Radius = 0.1f;
        return body;
    }

    /// <summary>
    /// The joint sits on the child's object and points to the parent, so the body passed first is
    /// the one being driven.
    /// </summary>
    private static ConfigurableJoint Joint(Rigidbody body, Rigidbody parent, JointDrive drive)
    {
        var joint = body.SceneObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = parent;
        joint.SlerpDrive = drive;
        return joint;
    }
}
