namespace Ragblade.Engine.Storage;

/// <summary>
/// The stored settings: text keys to 32-bit ints or texts. A missing int reads 0, a missing
/// text reads "". Every write is kept at once.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key);

    void SetInt(string key, int value);

    string GetString(string key);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>What the key holds, kind included. Stores that keep kinds apart override this.</summary>
    StoredValue Inspect(string key)
    {
        if (!HasKey(key))
        {
            return StoredValue.Missing;
        }

        var text = GetString(key);
        return text.Length > 0 ? StoredValue.OfText(text) : StoredValue.OfInt(GetInt(key));
    }
}

/// <summary>A store kept in a file that can be removed or replaced under the running game.</summary>
public interface ISettingsFile
{
    /// <summary>Writes everything back in place when the file is no longer the one the store has open.</summary>
    void KeepFile();
}

/// <summary>A store that can take several changes as one: all of them are kept, or none.</summary>
public interface ISettingsBatch
{
    /// <summary>Writes <paramref name="changes"/> in order as one; on failure nothing of them is kept.</summary>
    void WriteAll(IReadOnlyList<(string Key, StoredValue Value)> changes);
}
