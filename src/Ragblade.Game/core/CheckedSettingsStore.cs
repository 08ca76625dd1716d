using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;

namespace Ragblade.Game;

/// <summary>
/// The game's view of the stored settings: every read of a known key is checked against its rule
/// (<see cref="StoredKeyRules"/>) whichever component reads it. A value out of range is reported
/// with an error line naming the key, replaced by its first-run default, and the repair is written
/// back so the same error does not come again at the next start.
/// </summary>
public sealed class CheckedSettingsStore(ISettingsStore inner, Log log, IReadOnlyDictionary<string, KeyRule>? rules = null) : ISettingsStore, ISettingsListing
{
    private readonly IReadOnlyDictionary<string, KeyRule> _rules = rules ?? StoredKeyRules.ForGame();
    private readonly List<string> _repaired = [];

    /// <summary>The keys repaired so far, in the order they were found, each once.</summary>
    public IReadOnlyList<string> Repaired => _repaired;

    public ISettingsStore Inner => inner;

    /// <summary>The inner store's entries: the ones read so far are repaired in it already.</summary>
    public IReadOnlyList<StoredSetting> Entries() => SettingsCopy.Take(inner);

    public int GetInt(string key) => Inspect(key).AsInt;

    public string GetString(string key) => Inspect(key).AsText;

    public bool HasKey(string key) => Inspect(key).Kind != StoredKind.Missing;

    public StoredValue Inspect(string key)
    {
        var value = inner.Inspect(key);
        if (!_rules.TryGetValue(key, out var rule) || rule.Check(value, Inspect) is not { } verdict)
        {
            return value;
        }

        var repaired = verdict.Repair;
        log.Error($"Stored \"{key}\" held {verdict.Problem}; it was reset to {Describe(repaired)}.");
        inner.Put(key, repaired);
        if (!_repaired.Contains(key))
        {
            _repaired.Add(key);
        }

        return repaired;
    }

    /// <summary>Checks every known key once, so a bad value a later screen would read is repaired at start.</summary>
    public void CheckAll()
    {
        foreach (var key in _rules.Keys)
        {
            Inspect(key);
        }
    }

    public void SetInt(string key, int value) => inner.SetInt(key, value);

    public void SetString(string key, string value) => inner.SetString(key, value);

    public void DeleteKey(string key) => inner.DeleteKey(key);

    private static string Describe(StoredValue value) => value.Kind switch
    {
        StoredKind.Whole => value.Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        StoredKind.Text => value.Text,
        _ => "its first-run state (absent)",
    };
}
