using System.Globalization;
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>
/// The pictures of the shop's items: the key a screen image names ("skin:3", "weapon:5") and the
/// model the window renders for it once (the fighter in that skin, or the weapon on its own).
/// </summary>
public static class ItemPictures
{
    /// <summary>A material with this float drawn with the picture of that skin number (an arena TV screen).</summary>
    public const string PreviewSkinProperty = "_PreviewSkin";

    private const string SkinPrefix = "skin:";
    private const string WeaponPrefix = "weapon:";

    public static string Key(SkinType type, int number) =>
        (type == SkinType.weapon ? WeaponPrefix : SkinPrefix) + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The key of a chest prize, or none for coins, crystals or nothing.</summary>
    public static string? Key(RewardType type, int number) => type switch
    {
        RewardType.skin => Key(SkinType.skin, number),
        RewardType.weapon => Key(SkinType.weapon, number),
        _ => null,
    };

    public static bool TryParse(string? key, out SkinType type, out int number)
    {
        (type, number) = (SkinType.skin, 0);
        string? rest = null;
        if (key?.StartsWith(SkinPrefix, StringComparison.Ordinal) == true)
        {
            rest = key[SkinPrefix.Length..];
        }
        else if (key?.StartsWith(WeaponPrefix, StringComparison.Ordinal) == true)
        {
            (type, rest) = (SkinType.weapon, key[WeaponPrefix.Length..]);
        }

        var count = type == SkinType.weapon ? Catalogues.Weapons.Length : Catalogues.Skins.Length;
        return rest is not null
            && int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out number)
            && number < count;
    }

    /// <summary>
    /// Builds the model of the item in <paramref name="studio"/>, a runtime of its own that is
    /// drawn and never stepped: the fighter's components never start there, so nothing of it
    /// reaches the game. Returns the root, standing at the origin and facing +x.
    /// </summary>
    public static SceneObject BuildSubject(Runtime studio, SkinType type, int number)
    {
        ArgumentNullException.ThrowIfNull(studio);
        var fighter = FighterBuilder.Build(studio, new Palette());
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
