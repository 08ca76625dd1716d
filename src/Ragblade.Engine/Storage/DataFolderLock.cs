namespace Ragblade.Engine.Storage;

/// <summary>
/// Keeps a second game off a data folder it is already playing on. The lock is the operating
/// system's lock on an open file, so it ends with the process however the process ends — a
/// killed game never leaves its folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "data.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder's lock, or fails with <see cref="StoreFailure.InUse"/> when another game holds it.</summary>
    /// <exception cref="SettingsStoreException">The folder is in use, or cannot be written.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (Directory.Exists(path))
        {
            // Opening it would be refused as "access denied", which sends the player to the wrong fix.
            throw new SettingsStoreException(
                $"The lock file '{path}' is a folder, not a file. Nothing was changed; move that folder away and start again.");
        }

        try
        {
            Directory.CreateDirectory(folder);
            // Unbuffered: a number the disk would not take must not come back as an error on closing.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            try
            {
                // The holder's process number, for whoever looks at the file while it plays.
                file.SetLength(0);
                file.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            }
            catch (Exception ex) when (ex is IOException or NotSupportedException)
            {
                // The number is a courtesy; the lock is what counts.
            }

            return new DataFolderLock(file);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            throw new SettingsStoreException(
                $"Another copy of the game is already playing with the data folder '{folder}'. Close it first, or start this one with another --data-dir.",
                ex,
                StoreFailure.InUse);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SettingsStoreException($"The data folder '{folder}' cannot be written: {ex.Message}", ex, StoreFailure.FolderUnwritable);
        }
    }

    public void Dispose()
    {
        try
        {
            _file.Dispose();
        }
        catch (IOException)
        {
            // Closing only lets the lock go, and the system lets it go whatever closing reports.
        }
    }

    // The runtime reports a refused lock with the system's "would block" number (11 on Linux, 35 on
    // macOS); a read-only or full disk reports its own, and must not be called another game.
    private static bool IsHeldElsewhere(IOException ex) => ex.HResult is 11 or 35;
}
