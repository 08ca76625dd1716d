/*
 * Puts the player's fighter together on one root object and connects its components. Build first
 * makes FighterLimbs, whose constructor creates the limbs and joints, then adds the components and
 * the weapon, and fills their fields from those pieces. DressSkins and the weapon models come
 * after that, since they build on the finished limbs and weapon. Template wraps Build so that a
 * fighter can be made later from just a Runtime.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>
/// The player's fighter: eleven limb bodies standing on their joint drives, facing +x, with the
/// weapon body in the right hand and every shop skin and weapon model ready to switch on.
/// </summary>
internal static class FighterBuild
{
    /// <summary>
    /// Drawing offsets for the right and left limbs; greater z lies nearer the viewer. The limbs'
    /// bodies themselves share one plane.
    /// </summary>
    private static readonly Vector3 Front = new(0f, 0f, 0.05f);
    private static readonly Vector3 Back = new(0f, 0f, -0.05f);

    /// <summary>The fighter as the level loader instantiates it.</summary>
    public static Template Template(Palette palette) => new("Fighter", rt => Build(rt, palette));

    /// <summary>
    /// Leaves the root where CreateObject puts it, and the limbs are measured from there. The root
    /// stands for the point between the feet, not the middle of the body.
    /// </summary>
    public static SceneObject Build(Runtime rt, Palette palette)
    {
        var root = rt.CreateObject("Fighter");
        root.Tag = FightNames.Player;
        var skin = root.AddComponent<SkinnedBodyRenderer>();
        skin.SharedMaterial = palette.Fighter;
        SceneParts.AddSound(root, GameSounds.HeroHurt);
        var rig = new Ragdoll(rt, root, FighterTuning.FighterLayer, skin);
        // Has to come before the weapon, the loop over rig.Limbs and DressSkins, as they read the
        // limbs made here.
        var limbs = new FighterLimbs(rig);

        var player = root.AddComponent<Player>();
        root.AddComponent<VictoryPose>();
        var control = root.AddComponent<PlayerControl>();
        var skins = root.AddComponent<SkinManager>();

        // Needs the Player component as owner, so that is added first.
        var weapon = BuildWeapon(rt, root, limbs.WeaponHand, player);
        var swing = root.AddComponent<SwordSwing>();
        swing._isPlayer = true;
        swing._handLeft = limbs.BackShoulder;
        swing._handRight = limbs.FrontShoulder;
        swing._weapon = weapon.rigid;
        swing._animationTime = FighterTuning.SwingStroke;

        // Forces and joints do not move a kinematic body, so the fighter starts pinned at the
        // pelvis while the other limbs stand or hang from it.
        player.body = limbs.Pelvis.GetComponent<Rigidbody>()!;
        player.body.IsKinematic = true;
        player.spine = limbs.SpineJoint;
        player.legs = [limbs.FrontHip, limbs.BackHip];
        // Looks up the child that BuildWeapon names "sword". The two names must stay the same, or
        // this field ends up null.
        player.sword = weapon.Transform.Find("sword")!;
        player.playerSword = weapon.GetComponent<SwordAlignment>();
        player._maxHealth = FighterTuning.FighterHealth;
        player._damage = FighterTuning.FighterDamage;
        player.skinnedRenderer = skin;
        player.bloodEffects = SceneParts.Blood;
        player.healthBar = SceneParts.AddHealthBar(rt, limbs.Spine, 1.05f, 0.8f, palette, new Color(0.3f, 0.75f, 1f));
        control.sword = weapon;

        // Covers the limbs made through the rig. The weapon is not among them, so it gets neither
        // this body part nor the air drag.
        foreach (var limb in rig.Limbs)
        {
            limb.AddComponent<UnbreakableBodyPart>()._target = root;
            limb.GetComponent<Rigidbody>()!.Drag = FighterTuning.LimbDrag;
        }

        // Takes a copy of the renderer's limbs as they are now; a limb added after this call would
        // be absent from the skins' meshes.
        DressSkins(rt, skins, skin, limbs, palette);
        skins._weapon = weapon;
        // One model per catalogue entry, in the same order, so an index into Catalogues.Weapons
        // fits this list too. The first entry is the one flagged true.
        skins._weapons = [.. Catalogues.Weapons.Select((model, i) => WeaponModelBuild.Build(rt, weapon, model, i == 0))];
        skins._rigidHand = limbs.WeaponHand.GetComponent<Rigidbody>();
        // Makes the weapon's sharpness agree with the first model at the start. It must follow the
        // filling of _weapons, and the weapon catalogue must hold at least one entry.
        weapon.isSharp = skins._weapons[0]._isSharp;
        return root;
    }

    /// <summary>
    /// Creates the weapon as a child of the hand, with its own body tied to the hand by a grip
    /// joint. The body is returned in weapon.rigid, which Build passes on to the swing.
    /// </summary>
    private static PlayerWeapon BuildWeapon(Runtime rt, SceneObject root, SceneObject hand, Player player)
    {
        var obj = rt.CreateObject("weapon", hand.Transform);
        obj.Tag = FightNames.PlayerWeapon;
        obj.Layer = FighterTuning.FighterLayer;

        // Held with the blade forward; a drag start turns it upright (SwordAlignment) and the grip drive brings it back.
        obj.Transform.LocalPosition = Vector3.Zero;
        // A quarter turn backwards about z carries the weapon's local +y onto +x, the way the
        // fighter faces. This sets world rotation, so the hand's own rotation does not enter into
        // it.
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        var body = Ragdoll.PlanarBody(obj, FighterTuning.WeaponMass, 1f);
        var grip = obj.AddComponent<ConfigurableJoint>();
        grip.ConnectedBody = hand.GetComponent<Rigidbody>();
        grip.Axis = Ragdoll.DepthAxis;
        grip.SecondaryAxis = Vector3.UnitY;
        grip.SlerpDrive = FighterTuning.Grip.Drive;
        obj.AddComponent<SwordAlignment>();
        SceneParts.AddSound(obj, GameSounds.Slash);

        // Empty marker objects along the weapon's local y. With the blade held forward, "sword"
        // lies 0.7 and "weaponEnd" 1.1 ahead of the wrist.
        var pull = rt.CreateObject("sword", obj.Transform);
        pull.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        var tip = rt.CreateObject("weaponEnd", obj.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        var shoulder = rt.CreateObject("shoulder", obj.Transform);

        var weapon = obj.AddComponent<PlayerWeapon>();
        weapon.owner = player;
        weapon.weaponEnd = tip.Transform;
        weapon.shoulder = shoulder.Transform;
        weapon.rigid = body;
        weapon._mod = FighterTuning.WeaponSpeed;
        return weapon;
    }

    private static void DressSkins(Runtime rt, SkinManager manager, SkinnedBodyRenderer renderer, FighterLimbs limbs, Palette palette)
    {
        _ = palette;
        manager._meshRenderer = renderer;
        // Both meshes are drawn on the same bones. "regular" is a copy of the limb list and
        // "bulky" the same list with widened sizes.
        manager._meshes = [new BodyMesh("regular", [.. renderer.Limbs]), new BodyMesh("bulky", [.. renderer.Limbs.Select(Bulky)])];
        // Materials and skins are both made from Catalogues.Skins in order, so one index selects a
        // matching pair.
        manager._materials = [.. Catalogues.Skins.Select(look => Palette.Solid(look.Name, look.Body))];
        // The extra pieces of all skins are created up front and those of the first are left
        // active. A piece goes on the head if its bone is named so; any other bone name puts it on
        // the trunk.
        manager._skins = [.. Catalogues.Skins.Select((look, number) => new Skin
        {
            _skins = [.. look.Extras.Select(extra => Extra(rt, extra.Bone == FightNames.Head ? limbs.Head : limbs.Spine, extra.Piece, number == 0))],
        })];
    }

    /// <summary>
    /// Widens and deepens by 30 percent but lengthens by 4, so that limbs still meet at their
    /// joints. The trunk goes from 0.36 × 0.5 × 0.24 to 0.468 × 0.52 × 0.312. Colliders keep their
    /// size, as this changes a copy of the drawn limb.
    /// </summary>
    private static Limb Bulky(Limb limb) => limb with { Size = limb.Size * new Vector3(1.3f, 1.04f, 1.3f) };

    private static SceneObject Extra(Runtime rt, SceneObject bone, Piece piece, bool shown)
    {
        var obj = rt.CreateObject("skinPiece", bone.Transform);
        obj.Transform.LocalPosition = piece.Center;
        obj.Transform.LocalRotation = piece.Rotation;
        SceneParts.AddBox(obj, piece.Size, Palette.Solid("piece", piece.Color), piece.Shape);
        obj.SetActive(shown);
        return obj;
    }

    /// <summary>The limbs of a standing fighter with its feet at the root.</summary>
    internal sealed class FighterLimbs
    {
        /// <summary>
        /// Creates each parent before the limbs joined to it, starting at the pelvis. Heights are
        /// metres above the root and chain together: shoulder 1.5, elbow 1.16, wrist 0.86, hip 0.9,
        /// knee 0.46.
        /// </summary>
        public FighterLimbs(Ragdoll rig)
        {
            var o = rig.Root.Transform.Position;
            // Its origin is its middle, unlike the trunk and legs, whose origin is at a joint. The
            // box spans 0.84 to 1.06 and so slightly overlaps the trunk, which starts at 1.05.
            Pelvis = rig.Limb("body", o + new Vector3(0f, 0.95f, 0f), MeshShape.Box, new Vector3(0.32f, 0.22f, 0.24f), Vector3.Zero, FighterTuning.PelvisMass);
            rig.Join(Pelvis, null, Pelvis.Transform.Position, FighterTuning.Pelvis);

            Spine = rig.Limb(FightNames.Spine, o + new Vector3(0f, 1.05f, 0f), MeshShape.Box, new Vector3(0.36f, 0.5f, 0.24f), new Vector3(0f, 0.25f, 0f), FighterTuning.SpineMass);
            SpineJoint = rig.Join(Spine, Pelvis, Spine.Transform.Position, FighterTuning.Spine, Vector3.UnitX);

            // Turning about the joint's y axis (into the screen) leans the trunk toward a sideways drag.
            SpineJoint.SecondaryAxis = -Vector3.UnitZ;
            // Set after Join so that it replaces whatever limit Join gave the first axis, the
            // UnitX passed above.
            SpineJoint.AngularXMotion = JointMotion.Free;

            Head = rig.Limb(FightNames.Head, o + new Vector3(0f, 1.57f, 0f), MeshShape.Sphere, new Vector3(0.32f, 0.32f, 0.32f), new Vector3(0.01f, 0.17f, 0f), FighterTuning.HeadMass);
            rig.Join(Head, Spine, Head.Transform.Position, FighterTuning.Neck);

            // Opposite in sign to the enemy's shoulder axis, since the two face each other.
            var shoulderAxis = -Ragdoll.DepthAxis;
            var upperBack = rig.Limb("upperArm_L", o + new Vector3(-0.02f, 1.5f, 0f), MeshShape.Capsule, new Vector3(0.12f, 0.34f, 0.12f), new Vector3(0f, -0.17f, 0f), FighterTuning.UpperArmMass, 0.8f, Back);
            BackShoulder = rig.Join(upperBack, Spine, upperBack.Transform.Position, FighterTuning.Shoulder, shoulderAxis);
            var upperFront = rig.Limb("upperArm_R", o + new Vector3(0.02f, 1.5f, 0f), MeshShape.Capsule, new Vector3(0.12f, 0.34f, 0.12f), new Vector3(0f, -0.17f, 0f), FighterTuning.UpperArmMass, 0.8f, Front);
            FrontShoulder = rig.Join(upperFront, Spine, upperFront.Transform.Position, FighterTuning.Shoulder, shoulderAxis);

            var lowerBack = rig.Limb("lowerArm_L", o + new Vector3(-0.02f, 1.16f, 0f), MeshShape.Capsule, new Vector3(0.11f, 0.3f, 0.11f), new Vector3(0f, -0.15f, 0f), FighterTuning.LowerArmMass, 0.8f, Back);
            rig.Join(lowerBack, upperBack, lowerBack.Transform.Position, FighterTuning.Elbow);

            // The weapon hand's origin is the wrist, where the weapon sits at local zero.
            WeaponHand = rig.Limb("hand_R", o + new Vector3(0.02f, 0.86f, 0f), MeshShape.Capsule, new Vector3(0.11f, 0.3f, 0.11f), new Vector3(0f, 0.15f, 0f), FighterTuning.LowerArmMass, 0.8f, Front);
            // The anchor is given outright because this limb's origin is the wrist: the elbow lies
            // 0.3 higher, at 0.86 + 0.3 = 1.16. Using the limb's own position, as the other joints
            // do, would hinge the arm at the wrong end.
            rig.Join(WeaponHand, upperFront, o + new Vector3(0.02f, 1.16f, 0f), FighterTuning.Elbow);

            var thighFront = rig.Limb("upperLeg_R", o + new Vector3(0.06f, 0.9f, 0f), MeshShape.Capsule, new Vector3(0.15f, 0.44f, 0.15f), new Vector3(0f, -0.22f, 0f), FighterTuning.UpperLegMass, 0.8f, Front);
            FrontHip = rig.Join(thighFront, Pelvis, thighFront.Transform.Position, FighterTuning.Hip);
            var thighBack = rig.Limb("upperLeg_L", o + new Vector3(-0.06f, 0.9f, 0f), MeshShape.Capsule, new Vector3(0.15f, 0.44f, 0.15f), new Vector3(0f, -0.22f, 0f), FighterTuning.UpperLegMass, 0.8f, Back);
            BackHip = rig.Join(thighBack, Pelvis, thighBack.Transform.Position, FighterTuning.Hip);

            // The shin's middle is at 0.46 − 0.22 = 0.24 and half its length is 0.23, so the foot
            // starts 0.01 above the root.
            var shinFront = rig.Limb("lowerLeg_R", o + new Vector3(0.06f, 0.46f, 0f), MeshShape.Capsule, new Vector3(0.13f, 0.46f, 0.13f), new Vector3(0f, -0.22f, 0f), FighterTuning.LowerLegMass, 1.2f, Front);
            rig.Join(shinFront, thighFront, shinFront.Transform.Position, FighterTuning.Knee);
            var shinBack = rig.Limb("lowerLeg_L", o + new Vector3(-0.06f, 0.46f, 0f), MeshShape.Capsule, new Vector3(0.13f, 0.46f, 0.13f), new Vector3(0f, -0.22f, 0f), FighterTuning.LowerLegMass, 1.2f, Back);
            rig.Join(shinBack, thighBack, shinBack.Transform.Position, FighterTuning.Knee);
        }

        public SceneObject Pelvis { get; }

        public SceneObject Spine { get; }

        public SceneObject Head { get; }

        /// <summary>
        /// Serves as the right forearm too; the weapon and SkinManager both attach to its body.
        /// </summary>
        public SceneObject WeaponHand { get; }

        public ConfigurableJoint SpineJoint { get; }

        public ConfigurableJoint BackShoulder { get; }

        public ConfigurableJoint FrontShoulder { get; }

        public ConfigurableJoint FrontHip { get; }

        public ConfigurableJoint BackHip { get; }
    }
}
