using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>
/// The models of the shop's item pictures: for a key (see <see cref="ItemPictureKeys"/>) the
/// window renders the fighter in that skin, or the weapon on its own, once.
/// </summary>
public sealed class ItemPictures : IPictureModels
{
    public bool TryBuild(string key, Runtime studio)
    {
        if (!ItemPictureKeys.TryParse(key, out var type, out var number)
            || number >= (type == SkinType.weapon ? Catalogues.Weapons.Length : Catalogues.Skins.Length))
        {
            return false;
        }

        BuildSubject(studio, type, number);
        return true;
    }

    public string? KeyOf(Material material) => ItemPictureKeys.Key(material);

    /// <summary>
    /// Builds the model of the item in <paramref name="studio"/>, a runtime of its own that is
    /// drawn and never stepped: the fighter's components never start there, so nothing of it
    /// reaches the game. Returns the root, standing at the origin and facing +x.
    /// </summary>
    public static SceneObject BuildSubject(Runtime studio, SkinType type, int number)
    {
        ArgumentNullException.ThrowIfNull(studio);
        var fighter = FighterBuild.Build(studio, new Palette());
        var skins = fighter.GetComponent<SkinManager>()!;
        fighter.GetComponent<Player>()!.healthBar.SceneObject.SetActive(false);
        if (type == SkinType.skin)
        {
            skins.ChangeSkin(number);
            return fighter;
        }

        // A weapon is shown on its own, slanted across the picture: everything but its model is switched off.
        skins.ChangeWeapon(number);
        var weapon = skins._weapon!.Transform;
        weapon.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4f);
        foreach (var renderer in fighter.GetComponentsInChildren<RendererBase>(includeInactive: true))
        {
            if (!renderer.Transform.IsChildOf(weapon))
            {
                renderer.Enabled = false;
            }
        }

        return fighter;
    }
}
