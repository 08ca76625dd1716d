namespace Ragblade.Engine.Storage;

/// <summary>One stored key with its number or its text.</summary>
public readonly record struct StoredSetting(string Key, int? Number, string? Text)
{
    /// <summary>The entry for a stored value; null for one that is neither a whole number in range nor a text.</summary>
    public static StoredSetting? Of(string key, StoredValue value) => value.Kind switch
    {
        StoredKind.Whole when value.Number is >= int.MinValue and <= int.MaxValue => new StoredSetting(key, (int)value.Number, null),
        StoredKind.Text => new StoredSetting(key, null, value.Text),
        _ => null,
    };
}

/// <summary>A store that can list everything it holds, for a copy taken at one moment.</summary>
public interface ISettingsListing
{
    /// <summary>Every key with its value, in key order.</summary>
    IReadOnlyList<StoredSetting> Entries();
}

/// <summary>Copies of stores as they stand.</summary>
public static class SettingsCopy
{
    /// <summary>Everything <paramref name="store"/> holds; empty when the store cannot list itself.</summary>
    public static IReadOnlyList<StoredSetting> Take(ISettingsStore store) =>
        store is ISettingsListing listing ? listing.Entries() : [];

    /// <summary>A fresh in-memory store holding exactly <paramref name="entries"/>.</summary>
    public static InMemorySettingsStore ToMemory(IEnumerable<StoredSetting> entries)
    {
        var store = new InMemorySettingsStore();
        foreach (var entry in entries)
        {
            if (entry.Number is { } value)
            {
                store.SetInt(entry.Key, value);
            }
            else
            {
                store.SetString(entry.Key, entry.Text ?? "");
            }
        }

        store.WrittenKeys.Clear();
        return store;
    }
}
