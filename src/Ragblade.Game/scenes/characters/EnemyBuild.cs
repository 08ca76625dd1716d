/*
 * Builds a complete enemy at a given foot position and returns its root object. Build picks the
 * look, strength and entity component for the kind, then Body makes the limbs and joints through a
 * Ragdoll, AddBodyParts gives each limb its health, and Arm adds a blade for the armed kind. The
 * steps depend on each other: the entity must exist before limbs can point to it, and the limbs
 * before they can be given health or a weapon. Body lengths are written for scale 1 and multiplied
 * by the tuning's scale.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Game.Levels;

namespace Ragblade.Game.Scenes;

/// <summary>
/// The enemy ragdolls, facing −x toward the fighter: a trunk held upright against the world,
/// a head, arms and legs, every limb breakable. The trunk's joint is never removed, so a dead
/// enemy's trunk stays standing while its limbs fall away.
/// </summary>
internal static class EnemyBuild
{
    /// <summary>
    /// Keeps the default infinite break force, so no load tears it, unlike the limb joints.
    /// </summary>
    private static readonly JointTuning Trunk = new(new JointDrive(1800f, 70f, 4000f));

    public static SceneObject Build(Runtime rt, EnemyKind kind, Palette palette, Vector3 feet)
    {
        var (name, material, tuning) = kind switch
        {
            EnemyKind.Bonus => ("BonusEnemy", palette.BonusEnemy, EnemyTuning.Plain),
            EnemyKind.Dummy => ("Dummy", palette.Dummy, EnemyTuning.Plain),
            EnemyKind.Armed => ("EnemyWithWeapon", palette.ArmedEnemy, EnemyTuning.Plain),
            EnemyKind.Boss => ("Boss", palette.Boss, EnemyTuning.Boss),
            _ => ("Enemy", palette.Enemy, EnemyTuning.Plain),
        };
        var root = rt.CreateObject(name);
        root.Transform.Position = feet;
        // Must come before the limbs are built, because the ragdoll copies the root's tag onto
        // each limb as it makes it.
        if (kind == EnemyKind.Boss)
        {
            root.Tag = FightNames.Boss;
        }

        // The limbs look for their hit sound on the enemy's first child.
        SceneParts.AddSound(rt.CreateObject("hitSound", root.Transform), GameSounds.Hit);
        SceneParts.AddSound(root, GameSounds.Death);
        var skin = root.AddComponent<SkinnedBodyRenderer>();
        skin.SharedMaterial = material;

        // The boss has no case here and gets the plain Enemy; its tag, material and tuning set it
        // apart.
        Enemy enemy = kind switch
        {
            EnemyKind.Bonus => root.AddComponent<BonusEnemy>(),
            EnemyKind.Dummy => root.AddComponent<Dummy>(),
            EnemyKind.Armed => root.AddComponent<EnemyWithWeapon>(),
            _ => root.AddComponent<Enemy>(),
        };
        enemy._maxHealth = tuning.MaxHealth;
        enemy._damage = tuning.Damage;
        enemy.skinnedRenderer = skin;
        enemy.bloodEffects = SceneParts.Blood;
        if (enemy is BonusEnemy bonus)
        {
            bonus.goldVFX = SceneParts.GoldBurst;
        }

        // The limbs become children of the root too, so building them any earlier would take the
        // first-child place from the hit sound.
        var rig = new Ragdoll(rt, root, FighterTuning.EnemyLayer, skin);
        var body = Body(rig, enemy, feet, tuning);
        AddBodyParts(rig, enemy, tuning);
        var s = tuning.Scale;
        enemy.healthBar = SceneParts.AddHealthBar(rt, body.Spine, 1.35f * s, 0.8f * s, palette, new Color(0.95f, 0.3f, 0.25f));

        // Where the off-screen arrow of this enemy aims: the chest, carried along by the trunk.
        var marker = rt.CreateObject("Pointer", body.Spine.Transform);
        // The trunk's origin is 0.9 above the feet, so the marker sits at 1.3 for a plain enemy
        // and about 1.89 for the boss (1.3 × 1.45).
        marker.Transform.LocalPosition = new Vector3(0f, 0.4f * s, 0f);
        // Half the trunk's width, a little over: while that much of it shows, it needs no arrow.
        marker.AddComponent<Pointer>().reach = 0.25f * s;

        if (enemy is EnemyWithWeapon armed)
        {
            Arm(rt, armed, body, palette, s);
        }

        return root;
    }

    /// <summary>The limbs that an armed enemy's swing drives, besides the trunk.</summary>
    private readonly record struct EnemyBody(SceneObject Spine, SceneObject FrontHand, ConfigurableJoint FrontShoulder, ConfigurableJoint BackShoulder);

    /// <summary>
    /// Each limb's origin is the point where it joins its parent, so the joints below simply anchor
    /// at the limb's own position.
    /// </summary>
    private static EnemyBody Body(Ragdoll rig, Enemy enemy, Vector3 feet, EnemyTuning tuning)
    {
        var s = tuning.Scale;
        // Positive x means forward, which is −x in the world: At(0.07, 0.9) on the boss lies about
        // 0.10 toward −x and 1.31 above the feet.
        Vector3 At(float x, float y) => feet + new Vector3(-x * s, y * s, 0f);
        Vector3 Size(float x, float y) => new Vector3(x, y, x) * s;
        Vector3 Down(float y) => new(0f, -y * s, 0f);
        // Heavier with size, but not by the cube: a boss that weighs too much breaks its own legs on landing.
        var mass = s * s;
        var limbBreak = tuning.LimbBreakForce;

        // The box spans heights 0.9 to 1.62, ending where the head begins. The boss's trunk weighs
        // about 10.5 (5 × 1.45²).
        var spine = rig.Limb(FightNames.Spine, At(0f, 0.9f), MeshShape.Box, Size(0.4f, 0.72f) with { Z = 0.26f * s }, new Vector3(0f, 0.36f * s, 0f), 5f * mass);
        // Without a parent the joint leaves movement free and sets no turn limits. It only drives
        // the trunk's angle, so the legs have to carry the weight.
        var upright = rig.Join(spine, null, spine.Transform.Position, Trunk);
        var limp = spine.AddComponent<LimpOnDeath>();
        limp.entity = enemy;
        limp.joint = upright;
        var head = rig.Limb(FightNames.Head, At(0f, 1.62f), MeshShape.Sphere, Size(0.34f, 0.34f), new Vector3(0f, 0.18f * s, 0f), 1f * mass);
        rig.Join(head, spine, head.Transform.Position, Limb(FighterTuning.Neck, limbBreak));

        var shoulderAxis = Ragdoll.DepthAxis;
        // The arm reaches from 1.52 down to 1.18, where the hand starts. The draw depth separates
        // front and back arms only in the picture; both collide at z = 0.
        var upperFront = rig.Limb("upperArm_R", At(0.02f, 1.52f), MeshShape.Capsule, Size(0.12f, 0.34f), Down(0.17f), 0.5f * mass, drawDepth: new Vector3(0f, 0f, 0.06f));
        var frontShoulder = rig.Join(upperFront, spine, upperFront.Transform.Position, Limb(FighterTuning.Shoulder, limbBreak), shoulderAxis);
        var upperBack = rig.Limb("upperArm_L", At(-0.02f, 1.52f), MeshShape.Capsule, Size(0.12f, 0.34f), Down(0.17f), 0.5f * mass, drawDepth: new Vector3(0f, 0f, -0.06f));
        var backShoulder = rig.Join(upperBack, spine, upperBack.Transform.Position, Limb(FighterTuning.Shoulder, limbBreak), shoulderAxis);
        var handFront = rig.Limb("hand_R", At(0.02f, 1.18f), MeshShape.Capsule, Size(0.11f, 0.32f), Down(0.16f), 0.45f * mass, drawDepth: new Vector3(0f, 0f, 0.06f));
        // The negated axis reverses which way the lopsided −10 to 140 range bends. The shoulder's
        // ±180 is the same either way, so its sign does not matter there.
        rig.Join(handFront, upperFront, handFront.Transform.Position, Limb(FighterTuning.Elbow, limbBreak), -Ragdoll.DepthAxis);
        var handBack = rig.Limb("hand_L", At(-0.02f, 1.18f), MeshShape.Capsule, Size(0.11f, 0.32f), Down(0.16f), 0.45f * mass, drawDepth: new Vector3(0f, 0f, -0.06f));
        rig.Join(handBack, upperBack, handBack.Transform.Position, Limb(FighterTuning.Elbow, limbBreak), -Ragdoll.DepthAxis);

        foreach (var (side, x, depth) in new[] { ("R", 0.07f, 0.06f), ("L", -0.07f, -0.06f) })
        {
            var thigh = rig.Limb("upperLeg_" + side, At(x, 0.9f), MeshShape.Capsule, Size(0.15f, 0.44f), Down(0.22f), 1.4f * mass, drawDepth: new Vector3(0f, 0f, depth));
            rig.Join(thigh, spine, thigh.Transform.Position, Limb(FighterTuning.Hip, limbBreak), -Ragdoll.DepthAxis);
            // The feet start resting on the ground: a drop of even a centimetre lands hard enough to hurt.
            var shin = rig.Limb("lowerLeg_" + side, At(x, 0.452f), MeshShape.Capsule, Size(0.13f, 0.46f), Down(0.22f), 1.1f * mass, 1.2f, new Vector3(0f, 0f, depth));
            // The shin's lower end is 0.452 − 0.22 − 0.23 = 0.002 above the feet at scale 1, so
            // changing the knee height or shin length lifts the enemy or sinks it.
            rig.Join(shin, thigh, shin.Transform.Position, Limb(FighterTuning.Knee, limbBreak), -Ragdoll.DepthAxis);
        }

        return new EnemyBody(spine, handFront, frontShoulder, backShoulder);
    }

    /// <summary>Every limb breaks; how much it takes depends on the limb.</summary>
    private static void AddBodyParts(Ragdoll rig, Enemy enemy, EnemyTuning tuning)
    {
        // The blade is not in this list, so it never becomes a breakable part.
        foreach (var limb in rig.Limbs)
        {
            var part = limb.AddComponent<BreakableBodyPart>();
            part._targetEntity = enemy;
            // Hands count as arms. A limb whose name matches nothing falls through to the leg's
            // health, so a renamed or new limb needs checking here.
            part._health = limb.Name switch
            {
                FightNames.Spine => tuning.SpineHealth,
                FightNames.Head => tuning.HeadHealth,
                _ when limb.Name.Contains("Arm", StringComparison.Ordinal) || limb.Name.StartsWith("hand", StringComparison.Ordinal) => tuning.ArmHealth,
                _ => tuning.LegHealth,
            };
        }
    }

    /// <summary>
    /// Works on a copy, so the shared fighter tuning keeps its infinite break force while this
    /// joint gives way at 6000, or 15000 on the boss.
    /// </summary>
    private static JointTuning Limb(JointTuning tuning, float breakForce) => tuning with { BreakForce = breakForce };

    /// <summary>The armed enemy's blade in its front hand and the arm swing that drives it.</summary>
    private static void Arm(Runtime rt, EnemyWithWeapon enemy, EnemyBody body, Palette palette, float scale)
    {
        var hand = body.FrontHand;
        hand.AddComponent<WeaponSupportPart>().targetEnemy = enemy;
        // Hangs under the enemy's root, not the hand; only the grip joint below ties it to the
        // hand.
        var blade = rt.CreateObject("enemyWeapon", enemy.Transform);
        blade.Tag = FightNames.EnemyWeapon;
        blade.Layer = FighterTuning.EnemyLayer;
        // The hand's lower end, since its capsule is 0.32 long.
        blade.Transform.Position = hand.Transform.Position + new Vector3(0f, -0.32f * scale, 0f);
        // A quarter turn about z carries the blade's own +y to −x, so the box centred 0.45 up its
        // length points forward at the fighter.
        blade.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var bladeBody = Ragdoll.PlanarBody(blade, 0.8f);
        SceneParts.AddBox(blade, new Vector3(0.07f, 0.9f, 0.03f) * scale, palette.EnemyBlade).Center = new Vector3(0f, 0.45f * scale, 0f);
        Ragdoll.AddCollider(blade, MeshShape.Box, new Vector3(0.07f, 0.9f, 0.2f) * scale, new Vector3(0f, 0.45f * scale, 0f), 0.4f);
        var grip = blade.AddComponent<ConfigurableJoint>();
        grip.ConnectedBody = hand.GetComponent<Rigidbody>();
        grip.Axis = Ragdoll.DepthAxis;
        grip.SlerpDrive = FighterTuning.Grip.Drive;
        var weapon = blade.AddComponent<Weapon>();
        weapon.owner = enemy;
        weapon.isSharp = true;

        var swing = enemy.SceneObject.AddComponent<SwordSwing>();
        // These take the shoulder joints, not the hands: back is left and front is right, matching
        // the _L and _R limbs.
        swing._handLeft = body.BackShoulder;
        swing._handRight = body.FrontShoulder;
        swing._weapon = bladeBody;
        swing._animationTime = 0.8f;
        swing._moveAmplification = 0.8f;
    }
}
