using System.Globalization;
using Ragblade.Engine.Rendering;

namespace Ragblade.Game;

/// <summary>
/// The names of the shop's item pictures ("skin:3", "weapon:5"), which a screen image gives as
/// its picture key and the window renders from the item's model.
/// </summary>
public static class ItemPictureKeys
{
    /// <summary>A material with this float is drawn with the picture of that skin number (an arena TV screen).</summary>
    public const string PreviewSkinProperty = "_PreviewSkin";

    private const string SkinPrefix = "skin:";
    private const string WeaponPrefix = "weapon:";

    // The catalogue's keys made once: an arena screen asks for its skin's key every drawn frame.
    private static readonly string[] SkinKeys = Keys(SkinPrefix);
    private static readonly string[] WeaponKeys = Keys(WeaponPrefix);

    public static string Key(SkinType type, int number)
    {
        var keys = type == SkinType.weapon ? WeaponKeys : SkinKeys;
        return (uint)number < (uint)keys.Length
            ? keys[number]
            : (type == SkinType.weapon ? WeaponPrefix : SkinPrefix) + number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The key of a chest prize, or none for coins, crystals or nothing.</summary>
    public static string? Key(RewardType type, int number) => type switch
    {
        RewardType.skin => Key(SkinType.skin, number),
        RewardType.weapon => Key(SkinType.weapon, number),
        _ => null,
    };

    /// <summary>The skin picture a material names with its preview float, if any.</summary>
    public static string? Key(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        return material.HasFloat(PreviewSkinProperty)
            ? Key(SkinType.skin, (int)MathF.Round(material.GetFloat(PreviewSkinProperty)))
            : null;
    }

    private static string[] Keys(string prefix) =>
        [.. Enumerable.Range(0, RewardScreen.CatalogueSize).Select(n => prefix + n.ToString(CultureInfo.InvariantCulture))];

    /// <summary>Reads a key back; false for anything that is not a skin or weapon of the catalogue.</summary>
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

        return rest is not null
            && int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out number)
            && number < RewardScreen.CatalogueSize;
    }
}
