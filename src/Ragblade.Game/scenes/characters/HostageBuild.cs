/*
 * Builds a hostage as two bodies under one root: a kneeling figure of simple parts, visible from
 * the start, and a ragdoll trunk with limbs that is switched off. Build creates the components and
 * the figure, then calls Body, which also gives the swing its shoulder joints. The clip from
 * StandUp raises and hides the figure, and its closing event calls Hostage.TriggerAnimation. The
 * object names "figure" and "spine" tie these steps together.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>
/// A hostage kneeling in ropes with a cloud above it. While tied only the kneeling figure shows;
/// the stand-up lifts it, and at its end the standing ragdoll under "spine" takes over.
/// </summary>
internal static class HostageBuild
{
    private static readonly JointTuning Upright = new(new JointDrive(1800f, 70f, 4000f));

    /// <summary>
    /// Sets the pace of the whole clip, as its key times are fractions of this value.
    /// </summary>
    public const float StandUpTime = 0.8f;

    public static SceneObject Build(Runtime rt, Palette palette, Vector3 feet)
    {
        var root = rt.CreateObject("Hostage");
        root.Transform.Position = feet;

        // The swing first: its own start begins a stroke that the hostage's start then stops.
        var swing = root.AddComponent<SwordSwing>();
        var animator = root.AddComponent<Animator>();
        var hostage = root.AddComponent<Hostage>();
        // Reports overlap without blocking movement. With its centre at 0.65 and a height of 1.3,
        // it stands exactly on the ground.
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1f, 1.3f, 1f);
        trigger.Center = new Vector3(0f, 0.65f, 0f);

        var figure = rt.CreateObject("figure", root.Transform);
        // The parts below are placed at standing height and the whole figure is lowered by 0.45 to
        // kneel. Raised to zero, its trunk at 1.26 and head at 1.8 coincide with the ragdoll's
        // (0.9 + 0.36 and 1.62 + 0.18), so the swap does not jump.
        figure.Transform.LocalPosition = new Vector3(0f, -0.45f, 0f);
        Part(rt, figure, new Vector3(0f, 1.26f, 0f), new Vector3(0.4f, 0.72f, 0.26f), palette.HostageShirt);
        Part(rt, figure, new Vector3(0f, 1.8f, 0f), new Vector3(0.34f, 0.34f, 0.34f), palette.Skin, MeshShape.Sphere);
        Part(rt, figure, new Vector3(0.15f, 0.83f, 0f), new Vector3(0.6f, 0.18f, 0.26f), palette.HostageShirt);
        // Grouped under an object of their own, so that toDestroy can name the ropes without the
        // figure. They are 0.06 wider and deeper than the trunk and therefore show around it.
        var ropes = rt.CreateObject("ropes", figure.Transform);
        Part(rt, ropes, new Vector3(0f, 1.15f, 0f), new Vector3(0.46f, 0.08f, 0.32f), palette.Rope);
        Part(rt, ropes, new Vector3(0f, 1.4f, 0f), new Vector3(0.46f, 0.08f, 0.32f), palette.Rope);

        var cloud = rt.CreateObject("cloud", root.Transform);
        cloud.Transform.LocalPosition = new Vector3(0.4f, 2.1f, 0f);
        // Spheres are round whatever their depth, so the cloud is three puffs and its dots sit in front of them.
        foreach (var (x, y, diameter) in new[] { (-0.24f, -0.03f, 0.36f), (0f, 0.04f, 0.46f), (0.24f, -0.03f, 0.36f) })
        {
            Part(rt, cloud, new Vector3(x, y, 0f), new Vector3(diameter), palette.Cloud, MeshShape.Sphere);
        }

        // Three dots at x −0.15, 0 and 0.15. Their z of 0.26 exceeds the largest puff's radius of
        // 0.23.
        for (var i = -1; i <= 1; i++)
        {
            Part(rt, cloud, new Vector3(0.15f * i, 0f, 0.26f), new Vector3(0.08f), palette.CloudInk, MeshShape.Sphere);
        }

        cloud.AddComponent<HostageCloud>();

        var spine = Body(rt, root, palette, feet, swing);
        hostage.spine = spine;
        hostage.toDestroy = [ropes, cloud];
        animator.Controller = StandUp();
        return root;
    }

    /// <summary>Rises from kneeling, then swaps the figure for the ragdoll standing in the same place.</summary>
    private static AnimatorController StandUp()
    {
        // With 0.8 seconds in all, the figure is up at 0.64, hidden at 0.72, and the event fires
        // at 0.8. The first key repeats the −0.45 set in Build, so the rise starts without a jerk,
        // and BackOut overshoots a little before settling. "figure" must match the child's name.
        var clip = new AnimationClip(Hostage.StandUpTrigger)
            .Animate("figure", AnimatedProperty.LocalPosition, Keyframe.At(0f, new Vector3(0f, -0.45f, 0f)), Keyframe.At(StandUpTime * 0.8f, Vector3.Zero, Easing.BackOut))
            .Animate("figure", AnimatedProperty.Active, Keyframe.At(0f, 1f), Keyframe.At(StandUpTime * 0.9f, 0f, Easing.Step))
            .AddEvent(StandUpTime, nameof(Hostage.TriggerAnimation));
        // "tied" has no clip, so the hostage stays as built until the trigger is set.
        return new AnimatorController().AddState("tied").AddTriggeredState(Hostage.StandUpTrigger, clip);
    }

    private static void Part(Runtime rt, SceneObject parent, Vector3 at, Vector3 size, Material material, MeshShape shape = MeshShape.Box)
    {
        var part = rt.CreateObject("part", parent.Transform);
        part.Transform.LocalPosition = at;
        SceneParts.AddBox(part, size, material, shape);
    }

    /// <summary>The standing ragdoll, switched off and held still until the stand-up ends.</summary>
    private static SceneObject Body(Runtime rt, SceneObject root, Palette palette, Vector3 feet, SwordSwing swing)
    {
        // Mirrors x as for the enemies, so positive x is forward for a body facing −x.
        Vector3 At(float x, float y) => feet + new Vector3(-x, y, 0f);
        // Made by hand instead of through rig.Limb, because it is the root that the Ragdoll is
        // built on. Its body, collider and drawn limb are therefore added here one by one, and the
        // renderer sits on it so that both switch on together.
        var spine = rt.CreateObject(FightNames.Spine, root.Transform);
        spine.Layer = FighterTuning.EnemyLayer;
        spine.Transform.Position = At(0f, 0.9f);
        var skin = spine.AddComponent<SkinnedBodyRenderer>();
        skin.SharedMaterial = palette.HostageShirt;
        var trunk = Ragdoll.PlanarBody(spine, 5f, 0.5f);
        trunk.IsKinematic = true;
        var trunkSize = new Vector3(0.4f, 0.72f, 0.26f);
        var trunkCentre = new Vector3(0f, 0.36f, 0f);
        Ragdoll.AddCollider(spine, MeshShape.Box, trunkSize, trunkCentre);
        skin.AddLimb(new Limb(spine.Transform, MeshShape.Box, trunkSize) { Center = trunkCentre });

        var rig = new Ragdoll(rt, spine, FighterTuning.EnemyLayer, skin);
        rig.Join(spine, null, spine.Transform.Position, Upright);
        var head = rig.Limb(FightNames.Head, At(0f, 1.62f), MeshShape.Sphere, new Vector3(0.34f, 0.34f, 0.34f), new Vector3(0f, 0.18f, 0f), 1f);
        // Uses the shared tuning as it is, without the break force an enemy's limbs are given.
        rig.Join(head, spine, head.Transform.Position, FighterTuning.Neck);
        var down = new Vector3(0f, -0.17f, 0f);
        // The arms end at the elbow: no forearm is built, and the swing needs just the two
        // shoulder joints.
        var front = rig.Limb("upperArm_R", At(0.02f, 1.52f), MeshShape.Capsule, new Vector3(0.12f, 0.34f, 0.12f), down, 0.5f, drawDepth: new Vector3(0f, 0f, 0.06f));
        swing._handRight = rig.Join(front, spine, front.Transform.Position, FighterTuning.Shoulder);
        var back = rig.Limb("upperArm_L", At(-0.02f, 1.52f), MeshShape.Capsule, new Vector3(0.12f, 0.34f, 0.12f), down, 0.5f, drawDepth: new Vector3(0f, 0f, -0.06f));
        swing._handLeft = rig.Join(back, spine, back.Transform.Position, FighterTuning.Shoulder);
        foreach (var (side, x, depth) in new[] { ("R", 0.07f, 0.06f), ("L", -0.07f, -0.06f) })
        {
            var thigh = rig.Limb("upperLeg_" + side, At(x, 0.9f), MeshShape.Capsule, new Vector3(0.15f, 0.44f, 0.15f), new Vector3(0f, -0.22f, 0f), 1.4f, drawDepth: new Vector3(0f, 0f, depth));
            rig.Join(thigh, spine, thigh.Transform.Position, FighterTuning.Hip, -Ragdoll.DepthAxis);
            var shin = rig.Limb("lowerLeg_" + side, At(x, 0.452f), MeshShape.Capsule, new Vector3(0.13f, 0.46f, 0.13f), new Vector3(0f, -0.22f, 0f), 1.1f, 1.2f, new Vector3(0f, 0f, depth));
            rig.Join(shin, thigh, shin.Transform.Position, FighterTuning.Knee, -Ragdoll.DepthAxis);
        }

        // Done last, once the limbs and joints exist, so that the finished ragdoll is switched on
        // as a whole.
        spine.SetActive(false);
        return spine;
    }
}
