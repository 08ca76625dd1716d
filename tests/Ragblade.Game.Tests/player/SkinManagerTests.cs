/*
 * Checks how a fighter built from the game's own template changes its look and weapon. Fighter
 * creates the save manager, instantiates the template and runs a frame, and the tests then call
 * ChangeSkin and ChangeWeapon and inspect the pieces, renderer, weapon and hand. One index selects
 * a skin's pieces and its material together, so those arrays have to stay aligned.
 */
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;
using Ragblade.Game.Scenes;
using Ragblade.Game.Tests.combat;

namespace Ragblade.Game.Tests.player;

public class SkinManagerTests
{
    [Fact]
    public void Skins_switch_material_build_and_pieces_hiding_the_previous_ones_first()
    {
        using var fight = new FightFixture();
        var skins = Fighter(fight).GetComponent<SkinManager>()!;
        var regular = skins._meshes[0];
        var bulky = skins._meshes[1];
        var renderer = skins._meshRenderer!;

        // Whatever the template showed, the first switch hides the pieces of skin 0.
        skins._skins[0]._skins = [fight.Runtime.CreateObject("shownByTemplate")];
        skins.ChangeSkin(3);
        Assert.False(skins._skins[0]._skins[0].ActiveSelf);
        Assert.All(skins._skins[3]._skins, piece => Assert.True(piece.ActiveSelf));
        Assert.Same(skins._materials[3], renderer.Material);
        Assert.Same(regular, skins.CurrentMesh);

        skins.ChangeSkin(SkinManager.SecondBuildSkin);
        Assert.Same(bulky, skins.CurrentMesh);
        Assert.Equal(bulky.Limbs, renderer.Limbs);
        Assert.All(skins._skins[3]._skins, piece => Assert.False(piece.ActiveSelf));

        skins.ChangeSkin(0);
        Assert.Same(regular, skins.CurrentMesh);
        Assert.Equal(regular.Limbs, renderer.Limbs);
        // Choosing the current skin again must leave it visible. This holds only if hiding runs
        // before showing, since both act on the same pieces.
        skins.ChangeSkin(0);
        Assert.All(skins._skins[0]._skins, piece => Assert.True(piece.ActiveSelf));
    }

    [Fact]
    public void Weapons_switch_models_sharpness_and_the_hands_freeze_for_jointed_ones()
    {
        using var fight = new FightFixture();
        var skins = Fighter(fight).GetComponent<SkinManager>()!;
        var weapon = skins._weapon!;
        var hand = skins._rigidHand!;
        // The catalogue position is used directly as the index into the fighter's weapons, so both
        // must keep the same order.
        var flail = Array.FindIndex(Catalogues.Weapons, w => w.Name == "Flail");
        var bat = Array.FindIndex(Catalogues.Weapons, w => w.Name == "Baseball Bat");

        skins.ChangeWeapon(flail);
        Assert.False(skins._weapons[0]._weapon.ActiveSelf);
        Assert.True(skins._weapons[flail]._weapon.ActiveSelf);
        Assert.False(weapon.isSharp);
        Assert.True(hand.FreezeRotation);

        skins.ChangeWeapon(bat);
        Assert.False(skins._weapons[flail]._weapon.ActiveSelf);
        Assert.False(hand.FreezeRotation);
        // Releasing the rotation must not clear the bits that hold the hand in the XY plane, so
        // the whole mask is compared.
        Assert.True((hand.Constraints & RigidbodyConstraints.PlaneXY) == RigidbodyConstraints.PlaneXY);

        skins.ChangeWeapon(0);
        Assert.True(weapon.isSharp);
        Assert.Single(skins._weapons, w => w._weapon.ActiveSelf);
    }

    [Fact]
    public void The_shop_has_eighteen_skins_and_weapons_with_cutting_and_blunt_ones_and_two_with_joints()
    {
        using var fight = new FightFixture();
        var skins = Fighter(fight).GetComponent<SkinManager>()!;
        Assert.Equal(18, skins._skins.Length);
        Assert.Equal(18, skins._materials.Length);
        Assert.Equal(18, skins._weapons.Length);
        Assert.Contains(skins._weapons, w => w._isSharp);
        Assert.Contains(skins._weapons, w => !w._isSharp);
        Assert.True(skins._weapons.Count(w => w._withOwnJoints) >= 2);

        // Every striking piece of a jointed weapon leads back to the player's weapon.
        var jointed = skins._weapons.First(w => w._withOwnJoints)._weapon;
        // Inactive objects are included because a jointed weapon that is not in the hand is
        // hidden. The non-empty check matters, as Assert.All passes on an empty list.
        var pieces = jointed.GetComponentsInChildren<TargetWeapon>(includeInactive: true);
        Assert.NotEmpty(pieces);
        Assert.All(pieces, piece => Assert.Same(skins._weapon, piece.weapon));
        Assert.All(pieces, piece => Assert.Equal(FightNames.SiliconeSwordPart, piece.Name));
    }

    /// <summary>
    /// The save manager has to exist before the frame that starts the fighter. An error logged
    /// during start-up fails here, before a test reads half-built state.
    /// </summary>
    private static SceneObject Fighter(FightFixture fight)
    {
        fight.Runtime.CreateObject("SaveManager").With(o => o.Tag = SaveManager.SaveManagerTag).AddComponent<SaveManager>();
        var fighter = fight.Runtime.Instantiate(FighterBuild.Template(new Palette()));
        fight.Frame();
        Assert.Empty(fight.Log.Errors);
        return fighter;
    }
}
