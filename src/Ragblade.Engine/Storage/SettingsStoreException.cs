namespace Ragblade.Engine.Storage;

/// <summary>The settings folder or file cannot be used at all (for example, not writable).</summary>
public sealed class SettingsStoreException(string message, Exception? inner = null) : Exception(message, inner);
