namespace Ragblade.Engine.Storage;

public static class SettingsStoreWrites
{
    /// <summary>Stores <paramref name="value"/> as what it is: an int, a text, or (Missing) no entry at all.</summary>
    public static void Put(this ISettingsStore store, string key, StoredValue value)
    {
        switch (value.Kind)
        {
            case StoredKind.Whole:
                store.SetInt(key, (int)value.Number);
                break;
            case StoredKind.Text:
                store.SetString(key, value.Text);
                break;
            default:
                store.DeleteKey(key);
                break;
        }
    }
}
