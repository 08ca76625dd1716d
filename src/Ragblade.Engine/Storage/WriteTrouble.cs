/*
 * Turns the exception from a failed write into one fixed sentence for the player, chosen by its
 * type and, for SQLite and I/O failures, by its error code.
 */
namespace Ragblade.Engine.Storage;

/// <summary>What a player can do about a write the store refused, told apart by its kind.</summary>
public static class WriteTrouble
{
    public const string Unknown = "The save file cannot be written. Your progress is kept and saved as soon as it can be.";
    public const string DiskFull = "The disk is full. Free some space and your progress is saved at once.";
    public const string HeldByOther = "Another program holds the save file. Close it and progress is saved at once.";
    /// <summary>
    /// Also given when access is denied or SQLite cannot open the file.
    /// </summary>
    public const string ReadOnly = "The save file is read-only. Make it writable and progress is saved at once.";
    public const string DiskError = "The disk reports an error. Progress is kept and saved once the disk works.";
    public const string FileLost = "The save file was removed and cannot be made again yet. Progress is kept.";

    // What the system calls a full disk: ENOSPC on Linux, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
    private static readonly int[] DiskFullCodes = [28, 0x70, 0x27];

    /// <summary>
    /// The first matching arm wins, so the disk-full test stays above the plain IOException arm,
    /// which matches those failures too. The mask keeps the low 16 bits of HResult, where Windows
    /// puts the system code: 0x80070070 becomes 0x70, which is listed, and gives DiskFull. Inner
    /// exceptions are not examined.
    /// </summary>
    public static string Advice(Exception failure) => failure switch
    {
        Microsoft.Data.Sqlite.SqliteException sqlite => SqliteCodes.Primary(sqlite) switch
        {
            SqliteCodes.Full => DiskFull,
            SqliteCodes.Busy or SqliteCodes.Locked => HeldByOther,
            SqliteCodes.ReadOnly or SqliteCodes.Permission or SqliteCodes.CantOpen => ReadOnly,
            SqliteCodes.IoError => DiskError,
            _ => Unknown,
        },
        SettingsStoreException => FileLost,
        UnauthorizedAccessException => ReadOnly,
        IOException io when DiskFullCodes.Contains(io.HResult & 0xFFFF) => DiskFull,
        IOException => DiskError,
        _ => Unknown,
    };
}
