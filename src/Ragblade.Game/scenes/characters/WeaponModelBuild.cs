/*
 * Builds a weapon's drawn and colliding parts as a tree under the fighter's weapon object. Build
 * makes one holder, hangs the model's rigid pieces from it through AddPiece, and lets AddChain add
 * a jointed chain when the model has one. Pieces get colliders but no body of their own here,
 * while chain links get bodies and joints, the first joined to the weapon itself. That join needs
 * a Rigidbody on the weapon object before Build runs.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>Turns a weapon model's plain data into the objects under the fighter's weapon body.</summary>
internal static class WeaponModelBuild
{
    /// <summary>
    /// AddChain takes just the drive from this tuning, so changing its limits or break load would
    /// not alter the chain.
    /// </summary>
    private static readonly JointTuning ChainLink = new(new JointDrive(2f, 0.2f, 5f));

    public static WeaponSkin Build(Runtime rt, PlayerWeapon weapon, WeaponModel model, bool shown)
    {
        var obj = rt.CreateObject(model.Name, weapon.Transform);
        obj.Tag = FightNames.PlayerWeapon;
        obj.Layer = FighterTuning.FighterLayer;
        foreach (var piece in model.Pieces)
        {
            AddPiece(rt, obj, piece);
        }

        if (model.Chain is { } chain)
        {
            AddChain(rt, obj, weapon, model, chain);
        }

        // Switched last, once the tree is complete; pieces and links all sit under this holder, so
        // one flag shows or hides the whole model.
        obj.SetActive(shown);
        return new WeaponSkin { _weapon = obj, _isSharp = model.IsSharp, _withOwnJoints = model.WithOwnJoints };
    }

    private static void AddPiece(Runtime rt, SceneObject holder, Piece piece)
    {
        var part = rt.CreateObject("piece", holder.Transform);
        part.Tag = FightNames.PlayerWeapon;
        part.Layer = FighterTuning.FighterLayer;
        part.Transform.LocalPosition = piece.Center;
        part.Transform.LocalRotation = piece.Rotation;
        SceneParts.AddBox(part, piece.Size, Palette.Solid("weapon piece", piece.Color), piece.Shape);

        // Thick in depth, so the blade meets limbs squarely whatever their drawn depth.
        var size = piece.Size with { Z = MathF.Max(piece.Size.Z, 0.2f) };
        // Cylinders collide as capsules, because AddCollider has no cylinder case and would fall
        // back to a box. The collider is centred on the part, which already carries the piece's
        // offset and rotation.
        Ragdoll.AddCollider(part, piece.Shape == MeshShape.Cylinder ? MeshShape.Capsule : piece.Shape, size, Vector3.Zero, 0.4f);
    }

    /// <summary>Links hung from the handle's end, the last one carrying the striking head.</summary>
    private static void AddChain(Runtime rt, SceneObject holder, PlayerWeapon weapon, WeaponModel model, Chain chain)
    {
        // Highest upper edge among the pieces, ignoring their rotation. Max throws on an empty
        // list, so a model with a chain needs at least one piece.
        var top = model.Pieces.Max(p => p.Center.Y + (p.Size.Y / 2f));
        var previous = weapon.SceneObject;
        var end = top;
        // Runs Links + 1 times, the extra pass being the head; with zero links the head hangs
        // straight from the weapon.
        for (var i = 0; i <= chain.Links; i++)
        {
            var isHead = i == chain.Links;
            var link = rt.CreateObject(FightNames.SiliconeSwordPart, holder.Transform);
            link.Tag = FightNames.PlayerWeapon;
            link.Layer = FighterTuning.FighterLayer;
            var length = isHead ? chain.Head.Size.Y : chain.LinkLength;
            // The origin is the link's middle, half a length past the previous end. With top 0.5
            // and two links of 0.1, the centres are 0.55 and 0.65, and a head 0.3 tall sits at
            // 0.85.
            link.Transform.LocalPosition = new Vector3(0f, end + (length / 2f), 0f);
            Ragdoll.PlanarBody(link, isHead ? 0.6f : 0.08f, 0.2f);
            if (isHead)
            {
                SceneParts.AddBox(link, chain.Head.Size, Palette.Solid("weapon head", chain.Head.Color), chain.Head.Shape);
                Ragdoll.AddCollider(link, chain.Head.Shape == MeshShape.Cylinder ? MeshShape.Capsule : chain.Head.Shape, chain.Head.Size with { Z = 0.2f }, Vector3.Zero, 0.4f);
            }
            else
            {
                SceneParts.AddBox(link, new Vector3(0.035f, length, 0.035f), Palette.Solid("chain", new Color(0.4f, 0.42f, 0.46f)), MeshShape.Cylinder);
            }

            var joint = link.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = previous.GetComponent<Rigidbody>();
            // The link's lower end, where it meets the upper end of the one before.
            joint.Anchor = new Vector3(0f, -length / 2f, 0f);
            joint.Axis = Ragdoll.DepthAxis;
            joint.SlerpDrive = ChainLink.Drive;
            link.AddComponent<TargetWeapon>().weapon = weapon;
            previous = link;
            end += length;
        }
    }
}
