/*
 * Assembles an arena bot from a ragdoll, a swing, a jointed weapon and glowing pieces. Build makes
 * the root and ragdoll first, since the later steps attach to their limbs, then adds the Bot
 * component, which BuildWeapon needs as the weapon's owner. The finished weapon is wired back into
 * the swing and the bot, so bot and weapon refer to each other. Strength and speed come from
 * ArenaTuning, body values from FighterTuning.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>
/// An arena bot: the fighter's ragdoll in gunmetal with a glowing visor and shoulder lights,
/// every limb tagged "Bot" and unbreakable, a blade in its front hand that homes in on the fighter.
/// </summary>
internal static class BotBuild
{
    public static readonly Color Body = new(0.2f, 0.22f, 0.27f);
    /// <summary>
    /// Shared by the lights, the weapon's guard and the fill of the health bar, so a change here
    /// recolours them together.
    /// </summary>
    public static readonly Color Glow = new(1f, 0.55f, 0.12f);
    private static readonly Color BladeEdge = new(0.95f, 0.4f, 0.15f);

    /// <summary>
    /// The stroke is captured here and becomes the swing's animation time in each bot the template
    /// builds.
    /// </summary>
    public static Template Template(Palette palette, float stroke = ArenaTuning.BotSwingStroke) =>
        new("Bot", rt => Build(rt, palette, stroke));

    public static SceneObject Build(Runtime rt, Palette palette, float stroke)
    {
        var root = rt.CreateObject("Bot");
        root.Tag = FightNames.Bot;
        var skin = root.AddComponent<SkinnedBodyRenderer>();
        skin.SharedMaterial = Palette.Solid("bot", Body);
        var rig = new Ragdoll(rt, root, FighterTuning.EnemyLayer, skin);
        var limbs = new FighterBuild.FighterLimbs(rig);

        var bot = root.AddComponent<Bot>();
        // The bot must exist by now, because the weapon stores it as its owner; the bot's own
        // links to the weapon are filled in further down.
        var weapon = BuildWeapon(rt, limbs.WeaponHand, bot);
        var swing = root.AddComponent<SwordSwing>();
        swing._handLeft = limbs.BackShoulder;
        swing._handRight = limbs.FrontShoulder;
        swing._weapon = weapon.rigid;
        swing._animationTime = stroke;

        bot.body = limbs.Pelvis.GetComponent<Rigidbody>()!;
        bot.spine = limbs.SpineJoint;
        // Found by name, so this string must match the child that BuildWeapon creates; after a
        // rename the lookup would no longer find it.
        bot.sword = weapon.Transform.Find("sword")!;
        bot.botSword = weapon.GetComponent<SwordAlignment>()!;
        bot.mod1 = ArenaTuning.BotPull;
        bot._maxHealth = ArenaTuning.BotHealth;
        bot._damage = ArenaTuning.BotDamage;
        bot.skinnedRenderer = skin;
        bot.bloodEffects = SceneParts.Blood;
        bot.healthBar = SceneParts.AddHealthBar(rt, limbs.Spine, 1.05f, 0.8f, palette, Glow);

        // Each limb points back to the root as its target, and gets the drag meant for limbs.
        foreach (var limb in rig.Limbs)
        {
            limb.AddComponent<UnbreakableBodyPart>()._target = root;
            limb.GetComponent<Rigidbody>()!.Drag = FighterTuning.LimbDrag;
        }

        Light(rt, limbs.Head, "visor", MeshShape.Box, new Vector3(0.1f, 0.07f, 0.3f), new Vector3(-0.12f, 0.19f, 0f));
        Light(rt, limbs.Spine, "chest light", MeshShape.Sphere, new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0f, 0.34f, -0.13f));
        return root;
    }

    private static BotWeapon BuildWeapon(Runtime rt, SceneObject hand, Bot bot)
    {
        var obj = rt.CreateObject("botWeapon", hand.Transform);
        obj.Tag = FightNames.EnemyWeapon;
        obj.Layer = FighterTuning.EnemyLayer;
        obj.Transform.LocalPosition = Vector3.Zero;
        // A quarter turn about z takes the weapon's own +y to world -x, so the blade points left,
        // the way an unturned bot faces. The pieces below are laid out along that local y.
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var body = Ragdoll.PlanarBody(obj, FighterTuning.WeaponMass, 1f);
        var grip = obj.AddComponent<ConfigurableJoint>();
        // Parenting alone does not tie two physics bodies together; this joint connects the weapon
        // to the hand's body, and its drive is the one from the fighter's grip.
        grip.ConnectedBody = hand.GetComponent<Rigidbody>();
        grip.Axis = Ragdoll.DepthAxis;
        grip.SecondaryAxis = Vector3.UnitY;
        grip.SlerpDrive = FighterTuning.Grip.Drive;
        obj.AddComponent<SwordAlignment>();

        var steel = Palette.Solid("bot blade", new Color(0.55f, 0.58f, 0.64f));
        SceneParts.AddBox(Piece(rt, obj, "handle", new Vector3(0f, 0.03f, 0f)), new Vector3(0.05f, 0.22f, 0.05f), Palette.Solid("bot grip", new Color(0.1f, 0.1f, 0.12f)), MeshShape.Cylinder);
        SceneParts.AddBox(Piece(rt, obj, "guard", new Vector3(0f, 0.14f, 0f)), new Vector3(0.24f, 0.05f, 0.07f), Palette.Solid("bot guard", Glow));
        // Centred at 0.62 and 0.92 long, the blade runs from 0.16 to 1.08, starting inside the
        // guard, which ends at 0.165.
        SceneParts.AddBox(Piece(rt, obj, "blade", new Vector3(0f, 0.62f, 0f)), new Vector3(0.09f, 0.92f, 0.03f), steel);
        // The strip reaches x = 0.06 while the blade ends at 0.045, and it is slightly deeper, so
        // it shows on both faces instead of vanishing inside the steel.
        SceneParts.AddBox(Piece(rt, obj, "edge", new Vector3(0.05f, 0.62f, 0f)), new Vector3(0.02f, 0.9f, 0.035f), new Material("bot edge") { Shader = ShaderKind.Unlit, Color = BladeEdge });
        // One box stands in for the whole blade, from 0.125 to 1.075. It is 0.2 deep against the
        // blade's 0.03, which gives contacts more depth to meet.
        Ragdoll.AddCollider(obj, MeshShape.Box, new Vector3(0.1f, 0.95f, 0.2f), new Vector3(0f, 0.6f, 0f), 0.4f);

        // An empty marker 0.7 along the blade, which Build hands to the bot as its sword.
        var pull = rt.CreateObject("sword", obj.Transform);
        pull.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        var tip = rt.CreateObject("weaponEnd", obj.Transform);
        // Sits at 1.08, exactly where the drawn blade ends; move it whenever the blade's length or
        // centre changes.
        tip.Transform.LocalPosition = new Vector3(0f, 1.08f, 0f);

        var weapon = obj.AddComponent<BotWeapon>();
        weapon.owner = bot;
        weapon.weaponEnd = tip.Transform;
        weapon.isSharp = true;
        weapon.rigid = body;
        weapon._mod = ArenaTuning.BotWeaponSpeed;
        return weapon;
    }

    /// <summary>
    /// The offset is local to the parent, so a piece follows its weapon or limb as that moves and
    /// turns.
    /// </summary>
    private static SceneObject Piece(Runtime rt, SceneObject parent, string name, Vector3 at)
    {
        var piece = rt.CreateObject(name, parent.Transform);
        piece.Transform.LocalPosition = at;
        return piece;
    }

    /// <summary>A glowing piece worn on a limb: drawn flat-lit, so it reads in the arena's dim light.</summary>
    private static void Light(Runtime rt, SceneObject limb, string name, MeshShape shape, Vector3 size, Vector3 at) =>
        SceneParts.AddBox(Piece(rt, limb, name, at), size, new Material(name) { Shader = ShaderKind.Unlit, Color = Glow }, shape);
}
