/*
 * Keeps ints and texts in two dictionaries, and each setter removes the key from the other one, so
 * a key has one kind at a time. Lookups, deletes and the sorted listing rely on that split.
 */
namespace Ragblade.Engine.Storage;

/// <summary>Settings kept in memory only: for tests and throw-away runs.</summary>
public sealed class InMemorySettingsStore : ISettingsStore, ISettingsListing
{
    private readonly Dictionary<string, int> _ints = [];
    private readonly Dictionary<string, string> _texts = [];

    /// <summary>Every write in order, so tests can check what was stored and when.</summary>
    public List<string> WrittenKeys { get; } = [];

    public int GetInt(string key) => _ints.GetValueOrDefault(key);

    public void SetInt(string key, int value)
    {
        _texts.Remove(key);
        _ints[key] = value;
        WrittenKeys.Add(key);
    }

    public string GetString(string key) => _texts.GetValueOrDefault(key) ?? "";

    public void SetString(string key, string value)
    {
        // Checked before anything is removed, so a null value leaves the key's old int in place.
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        _texts[key] = value;
        WrittenKeys.Add(key);
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    /// <summary>
    /// Looks at the dictionaries directly because the interface's default would report a stored ""
    /// as the int 0; here it stays a text.
    /// </summary>
    public StoredValue Inspect(string key) =>
        _ints.TryGetValue(key, out var number) ? StoredValue.OfInt(number)
        : _texts.TryGetValue(key, out var text) ? StoredValue.OfText(text)
        : StoredValue.Missing;

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _texts.Remove(key);
    }

    /// <summary>
    /// Neither dictionary promises an order, so the joined entries are sorted by ordinal key: "B"
    /// comes before "a".
    /// </summary>
    public IReadOnlyList<StoredSetting> Entries() =>
        _ints.Select(p => new StoredSetting(p.Key, p.Value, null))
            .Concat(_texts.Select(p => new StoredSetting(p.Key, null, p.Value)))
            .OrderBy(e => e.Key, StringComparer.Ordinal)
            .ToList();
}
