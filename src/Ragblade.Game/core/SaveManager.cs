using System.Globalization;
using System.Text;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// Names every stored key and converts int arrays to and from their text form
/// ("[" index ":" value pairs joined by "," then "]"). Holds no game data itself.
/// </summary>
public sealed class SaveManager : Component
{
    public const string SaveManagerTag = "SaveManager";

    /// <summary>The stored level's key as shipped, for starting a run at a chosen level before any scene exists.</summary>
    public const string DefaultCurrentLevelKey = "currentLevel";

    public string saveNameCoins = "coins";
    public string saveNameCrystals = "crystals";
    public string saveNameHammers = "hammers";
    public string saveNameKeys = "keys";
    public string saveNameAvailableSkins = "availableSkins";
    public string saveNameAvailableWeapons = "availableWeapons";
    public string saveNameEquipedSkins = "equipedSkins";
    public string saveNameCurrentLevel = DefaultCurrentLevelKey;
    public string saveNameLastBonusLevel = "lastBonusLevel";
    public string saveNamePlayerUpgrades = "playerUpgrades";
    public string saveNameQuestDate = "questDate";
    public string saveNameQuestNumbers = "questNumbers";
    public string saveNameQuestsProgress = "questsProgress";
    public string saveNameQuestGoals = "questGoals";
    public string saveNameQuestsRewardType = "questsRewardType";
    public string saveNameRaitingPosition = "raitingPosition";

    public void SaveCurrency(int coins, int crystals, int hammers, int keys)
    {
        Settings.SetInt(saveNameCoins, coins);
        Settings.SetInt(saveNameCrystals, crystals);
        Settings.SetInt(saveNameHammers, hammers);
        Settings.SetInt(saveNameKeys, keys);
    }

    public int[] GetCurrency() =>
    [
        Settings.GetInt(saveNameCoins),
        Settings.GetInt(saveNameCrystals),
        Settings.GetInt(saveNameHammers),
        Settings.GetInt(saveNameKeys),
    ];

    public void SaveCurrentLevel(int level) => Settings.SetInt(saveNameCurrentLevel, level);

    public int GetCurrentLevel() => Settings.GetInt(saveNameCurrentLevel);

    public void SaveLastBonusLevel(int level) => Settings.SetInt(saveNameLastBonusLevel, level);

    public int GetLastBonusLevel() => Settings.GetInt(saveNameLastBonusLevel);

    public void SaveRaitingPosition(int position) => Settings.SetInt(saveNameRaitingPosition, position);

    public int GetRaitingPosition() => Settings.GetInt(saveNameRaitingPosition);

    public void SaveQuestDate(string date) => Settings.SetString(saveNameQuestDate, date);

    public string GetQuestDate() => Settings.GetString(saveNameQuestDate);

    public void SavePlayerUpgrades(int[] upgrades) => SaveArray(saveNamePlayerUpgrades, upgrades);

    /// <summary>[health level, damage level]; none when absent or unreadable.</summary>
    public int[]? GetPlayerUpgrades() => ReadArray(saveNamePlayerUpgrades, expectedLength: 2);

    public void SaveEquipedSkins(int[] skins) => SaveArray(saveNameEquipedSkins, skins);

    /// <summary>[skin number, weapon number]; none when absent or unreadable.</summary>
    public int[]? GetEquipedSkins() => ReadArray(saveNameEquipedSkins, expectedLength: 2);

    public void SaveQuestNumbers(int[] data) => SaveArray(saveNameQuestNumbers, data);

    public int[]? GetQuestNumbers() => ReadArray(saveNameQuestNumbers);

    public void SaveQuestProgress(int[] data) => SaveArray(saveNameQuestsProgress, data);

    public int[]? GetQuestsProgress() => ReadArray(saveNameQuestsProgress);

    public void SaveQuestGoals(int[] data) => SaveArray(saveNameQuestGoals, data);

    public int[]? GetQuestGoals() => ReadArray(saveNameQuestGoals);

    public void SaveQuestsRewardType(int[] data) => SaveArray(saveNameQuestsRewardType, data);

    public int[]? GetQuestsRewardType() => ReadArray(saveNameQuestsRewardType);

    public void SaveAvailableSkins(int[] skins, SkinType type)
    {
        var text = CompressString(skins);
        if (KeyOf(type) is { } key)
        {
            Settings.SetString(key, text);
        }
    }

    public int[]? GetAvailableSkins(SkinType type) => KeyOf(type) is { } key ? ReadArray(key) : null;

    /// <summary>
    /// Reads an int array stored under <paramref name="key"/>. A text that does not decode (or has
    /// the wrong length) counts as absent, so the caller's own default applies; an error line names the key.
    /// </summary>
    public int[]? ReadArray(string key, int? expectedLength = null)
    {
        var text = Settings.GetString(key);
        int[]? values;
        try
        {
            values = DecompressString(text);
        }
        catch (FormatException ex)
        {
            Log.Error($"Stored value of \"{key}\" is unreadable ({ex.Message}); it is ignored and the default applies.");
            return null;
        }

        if (values is not null && expectedLength is { } length && values.Length != length)
        {
            Log.Error($"Stored value of \"{key}\" holds {values.Length} entries instead of {length}; it is ignored and the default applies.");
            return null;
        }

        return values;
    }

    public void SaveArray(string key, int[] values) => Settings.SetString(key, CompressString(values));

    public static string CompressString(int[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var text = new StringBuilder("[");
        for (var i = 0; i < values.Length; i++)
        {
            text.Append(i.ToString(CultureInfo.InvariantCulture))
                .Append(':')
                .Append(values[i].ToString(CultureInfo.InvariantCulture))
                .Append(',');
        }

        // Drops the trailing "," — or, with no elements, the opening "[" itself.
        text.Length--;
        text.Append(']');
        return text.ToString();
    }

    /// <summary>
    /// The array a text in the int-array form holds; none for the empty text. Index numbers are
    /// not interpreted: values come out in the order they appear. "]" is the empty array.
    /// </summary>
    /// <exception cref="FormatException">The text is not in the int-array form.</exception>
    public static int[]? DecompressString(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        if (text == "]")
        {
            return [];
        }

        CheckShape(text);
        var values = new List<int>();
        var token = new StringBuilder();
        foreach (var c in text)
        {
            switch (c)
            {
                case '[':
                case ':':
                    token.Clear();
                    break;
                case ',':
                case ']':
                    values.Add(ParseValue(token.ToString()));
                    token.Clear().Append(c);
                    break;
                default:
                    token.Append(c);
                    break;
            }
        }

        return [.. values];
    }

    /// <summary>
    /// Only texts of the shape the encoder writes are accepted, so a truncated or hand-edited
    /// value cannot decode into a shorter array that a reader would index past.
    /// </summary>
    private static void CheckShape(string text)
    {
        if (text.Length < 5 || text[0] != '[' || text[^1] != ']')
        {
            throw new FormatException($"\"{Shorten(text)}\" is not a bracketed list");
        }

        foreach (var pair in text[1..^1].Split(','))
        {
            var parts = pair.Split(':');
            if (parts.Length != 2 || !IsDecimal(parts[0]) || !IsDecimal(parts[1]))
            {
                throw new FormatException($"\"{Shorten(text)}\" holds the entry \"{Shorten(pair)}\"");
            }
        }
    }

    private static bool IsDecimal(string token) =>
        int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    private static int ParseValue(string token) =>
        int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"\"{Shorten(token)}\" is not a 32-bit decimal number");

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    /// <summary>The key of the owned list of <paramref name="type"/>; null for a type that has none.</summary>
    public string? AvailabilityKey(SkinType type) => KeyOf(type);

    private string? KeyOf(SkinType type) => type switch
    {
        SkinType.skin => saveNameAvailableSkins,
        SkinType.weapon => saveNameAvailableWeapons,
        _ => null,
    };
}
