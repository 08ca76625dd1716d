namespace Ragblade.Engine.Storage;

/// <summary>Why the stored settings could not be opened; in every case the file was left as it was.</summary>
public enum StoreFailure
{
    /// <summary>The data folder cannot be created or written.</summary>
    FolderUnwritable,

    /// <summary>Another program holds the file locked past the short wait.</summary>
    Locked,

    /// <summary>The disk is full, an I/O error, a read-only file, or a file that cannot be opened.</summary>
    Unavailable,

    /// <summary>Another game already plays on this data folder.</summary>
    InUse,

    /// <summary>A newer version of the game wrote the file in a form this one does not know.</summary>
    NewerVersion,
}

/// <summary>The settings folder or file cannot be used at all; the message says why and what to do.</summary>
public sealed class SettingsStoreException(string message, Exception? inner = null, StoreFailure failure = StoreFailure.Unavailable)
    : Exception(message, inner)
{
    public StoreFailure Failure { get; } = failure;
}
