using System.Data.Common;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Ragblade.Engine.Diagnostics;

namespace Ragblade.Engine.Storage;

/// <summary>
/// Settings in a SQLite file. Each write is its own committed transaction, so a killed process
/// keeps everything written before it died. Only a file SQLite calls damaged is moved aside (under
/// a name of its own, every byte kept) for a fresh store; a locked, full, read-only or unreachable
/// file is left as it is and opening fails with a message that says why.
/// </summary>
public sealed partial class SqliteSettingsStore : ISettingsStore, ISettingsListing, ISettingsFile, ISettingsBatch, IDisposable
{
    /// <summary>How long opening waits for another program's lock before it gives up.</summary>
    public static readonly TimeSpan OpenWait = TimeSpan.FromSeconds(3);

    // Seconds a single write waits for a lock during play; the smallest wait the driver takes.
    private const int PlayWaitSeconds = 1;

    // Pages the write-ahead journal may gather before they are folded into the file.
    private const int JournalPages = 32;

    /// <summary>The form of the file this game writes; a file marked higher was written by a newer game.</summary>
    public const int FormatVersion = 1;

    // Where SQLite keeps the file's user version: four bytes, most significant first, in the header.
    private const int UserVersionOffset = 60;

    private readonly string _path;
    private readonly Log _log;
    private readonly TimeProvider _clock;
    private SqliteConnection _connection = null!;
    private SqliteCommand _inspect = null!;
    private SqliteCommand _setInt = null!;
    private SqliteCommand _setText = null!;
    private SqliteCommand _delete = null!;

    // Set while the store lives only in this copy: the file was lost and the copy is not in its place yet.
    private string? _copyToPlace;

    private SqliteSettingsStore(SqliteConnection connection, string path, Log log, TimeProvider clock)
    {
        _path = path;
        _log = log;
        _clock = clock;
        Attach(connection);
    }

    public string FilePath => _path;

    /// <summary>Where the damaged file found at opening was moved, every byte kept; null when the file was sound.</summary>
    public string? DamagedFileKept { get; private init; }

    /// <summary>Opens (or creates) the store in <paramref name="folder"/>.</summary>
    /// <exception cref="SettingsStoreException">The folder or file cannot be used; nothing was changed.</exception>
    public static SqliteSettingsStore Open(string folder, Log log, TimeProvider? clock = null) =>
        Open(folder, log, clock, afterConnect: null, (int)OpenWait.TotalSeconds);

    /// <summary>
    /// As <see cref="Open(string, Log, TimeProvider?)"/>; <paramref name="afterConnect"/> lets tests fail an
    /// open on purpose and <paramref name="waitSeconds"/> shortens the wait for a lock.
    /// </summary>
    internal static SqliteSettingsStore Open(string folder, Log log, TimeProvider? clock, Action<SqliteConnection>? afterConnect, int waitSeconds)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new SettingsStoreException($"The data folder '{folder}' cannot be written: {ex.Message}", ex, StoreFailure.FolderUnwritable);
        }

        var path = Path.Combine(folder, SettingsLocation.FileName);
        if (Directory.Exists(path))
        {
            throw new SettingsStoreException(
                $"The settings file '{path}' is a folder, not a file. Nothing was changed; move that folder away and start again.");
        }

        if (!File.Exists(path) && File.Exists(path + ".copy"))
        {
            // A game that died while putting its settings back in place left them in the copy
            // (with its own journal, should it have died while writing it).
            try
            {
                foreach (var suffix in CopyParts.Where(s => File.Exists(path + ".copy" + s)))
                {
                    File.Move(path + ".copy" + suffix, path + suffix);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new SettingsStoreException($"The settings left in '{path}.copy' cannot be put back in place: {ex.Message}", ex);
            }

            log.Info($"The settings left in '{path}.copy' were put back in place.");
        }

        // Read from the bytes before SQLite touches the file: a newer game's save stays exactly as it was.
        if (HeaderVersion(path) is > FormatVersion and var newer)
        {
            throw Newer(path, newer);
        }

        var present = Companions.Where(suffix => File.Exists(path + suffix)).ToArray();
        try
        {
            return new SqliteSettingsStore(OpenFile(path, afterConnect, waitSeconds), path, log, clock ?? TimeProvider.System);
        }
        catch (SettingsStoreException)
        {
            RemoveLeftovers(path, present);
            throw;
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            var (fresh, aside) = StartAfresh(path, ex, log, clock ?? TimeProvider.System, () => OpenFile(path, afterConnect, waitSeconds));
            return new SqliteSettingsStore(fresh, path, log, clock ?? TimeProvider.System) { DamagedFileKept = aside };
        }
        catch (SqliteException ex)
        {
            RemoveLeftovers(path, present);
            throw Refusal(path, ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            RemoveLeftovers(path, present);
            throw new SettingsStoreException($"The settings file '{path}' cannot be used: {ex.Message}. Nothing was changed.", ex);
        }
    }

    /// <summary>
    /// A refused open leaves the folder as it found it: an empty file, journal or index that the
    /// failed attempt made itself is removed. Anything with content, or there before, stays.
    /// </summary>
    private static void RemoveLeftovers(string path, string[] present)
    {
        SqliteConnection.ClearAllPools();
        var made = Companions.Where(suffix => !present.Contains(suffix)).ToArray();
        var wal = path + "-wal";
        var walGone = !File.Exists(wal) || (made.Contains("-wal") && TryDeleteEmpty(wal));
        if (made.Contains("") && walGone)
        {
            TryDeleteEmpty(path);
        }

        // The index only describes the journal; without a journal a fresh one is always rebuilt.
        if (made.Contains("-shm") && walGone && File.Exists(path + "-shm"))
        {
            try
            {
                File.Delete(path + "-shm");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Left for the next start, which reuses it.
            }
        }
    }

    private static bool TryDeleteEmpty(string file)
    {
        try
        {
            if (new FileInfo(file).Length == 0)
            {
                File.Delete(file);
            }

            return !File.Exists(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Only these mean the file itself is damaged; busy, full, I/O and permission errors do not.</summary>
    public static bool IsDamage(SqliteException ex) => SqliteCodes.Primary(ex) is SqliteCodes.Corrupt or SqliteCodes.NotADatabase;

    public int GetInt(string key) => Inspect(key).AsInt;

    public void SetInt(string key, int value)
    {
        Attached();
        _setInt.Parameters["$key"].Value = key;
        _setInt.Parameters["$value"].Value = value;
        _setInt.ExecuteNonQuery();
        KeepFile();
    }

    public string GetString(string key) => Inspect(key).AsText;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Attached();
        _setText.Parameters["$key"].Value = key;
        _setText.Parameters["$value"].Value = value;
        _setText.ExecuteNonQuery();
        KeepFile();
    }

    public bool HasKey(string key) => Inspect(key).Kind != StoredKind.Missing;

    public void DeleteKey(string key)
    {
        Attached();
        _delete.Parameters["$key"].Value = key;
        _delete.ExecuteNonQuery();
        KeepFile();
    }

    public void WriteAll(IReadOnlyList<(string Key, StoredValue Value)> changes)
    {
        Attached();

        // Begun by hand, so the wait for another program's lock is the short one of play.
        Run("BEGIN IMMEDIATE");
        try
        {
            foreach (var (key, value) in changes)
            {
                var command = value.Kind switch
                {
                    StoredKind.Whole => _setInt,
                    StoredKind.Text => _setText,
                    _ => _delete,
                };
                command.Parameters["$key"].Value = key;
                if (value.Kind != StoredKind.Missing)
                {
                    command.Parameters["$value"].Value = value.Kind == StoredKind.Whole ? (int)value.Number : value.Text;
                }

                command.ExecuteNonQuery();
            }

            Run("COMMIT");
        }
        catch (SqliteException)
        {
            try
            {
                Run("ROLLBACK");
            }
            catch (SqliteException)
            {
                // Some failures (a full disk) end the transaction themselves.
            }

            throw;
        }

        KeepFile();
    }

    private void Run(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.CommandTimeout = PlayWaitSeconds;
        command.ExecuteNonQuery();
    }

    /// <summary>Every key with a whole number or a text, in key order.</summary>
    public IReadOnlyList<StoredSetting> Entries()
    {
        Attached();
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT key, typeof(int_value), int_value, typeof(text_value), text_value FROM settings ORDER BY key";
        var entries = new List<StoredSetting>();
        using (var row = command.ExecuteReader())
        {
            while (row.Read())
            {
                var number = Column(row, 1);
                var value = number.Kind != StoredKind.Missing ? number : Column(row, 3);
                if (StoredSetting.Of(row.GetString(0), value) is { } entry)
                {
                    entries.Add(entry);
                }
            }
        }

        entries.Sort((x, y) => string.CompareOrdinal(x.Key, y.Key));
        return entries;
    }

    /// <summary>The key's content as the file holds it, whatever a hand edit put in either column.</summary>
    public StoredValue Inspect(string key)
    {
        Attached();
        _inspect.Parameters["$key"].Value = key;
        using var row = _inspect.ExecuteReader();
        if (!row.Read())
        {
            return StoredValue.Missing;
        }

        // The game writes one column and clears the other; a hand edit may have filled either or neither.
        var number = Column(row, 0);
        if (number.Kind != StoredKind.Missing)
        {
            return number;
        }

        var text = Column(row, 2);
        return text.Kind != StoredKind.Missing ? text : StoredValue.OfOther("an empty entry");
    }

    /// <summary>
    /// The file can be removed or replaced while the game runs (a cleaner, a restored backup, a
    /// sync tool); the open connection would then go on writing into a file nobody sees again and
    /// every write would look saved. Checked after each write and once more at the end: everything
    /// the store holds is written back in place, and a file put there meanwhile is moved aside first,
    /// every byte kept.
    /// </summary>
    /// <exception cref="SettingsStoreException">The file cannot be put back now; the store keeps everything and tries again at the next write.</exception>
    public void KeepFile()
    {
        Attached();
        if (HasMoved())
        {
            PutBack();
        }
    }

    public void Dispose()
    {
        if (_copyToPlace is null)
        {
            Detach();
        }
    }

    private void Attach(SqliteConnection connection)
    {
        _connection = connection;
        _inspect = Prepare("SELECT typeof(int_value), int_value, typeof(text_value), text_value FROM settings WHERE key = $key");
        _setInt = Prepare("INSERT INTO settings(key, int_value, text_value) VALUES($key, $value, NULL) "
            + "ON CONFLICT(key) DO UPDATE SET int_value = excluded.int_value, text_value = NULL", SqliteType.Integer);
        _setText = Prepare("INSERT INTO settings(key, int_value, text_value) VALUES($key, NULL, $value) "
            + "ON CONFLICT(key) DO UPDATE SET text_value = excluded.text_value, int_value = NULL", SqliteType.Text);
        _delete = Prepare("DELETE FROM settings WHERE key = $key");
    }

    private SqliteCommand[] Commands => [_inspect, _setInt, _setText, _delete];

    private void Detach()
    {
        foreach (var command in Commands)
        {
            command.Dispose();
        }

        _connection.Dispose();
    }

    // SQLite's own question to the file system: is the file at the path still the one this connection has open?
    private const int HasMovedControl = 20;

    [LibraryImport("e_sqlite3", EntryPoint = "sqlite3_file_control", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FileControl(IntPtr db, string name, int op, ref int result);

    private bool HasMoved()
    {
        var moved = 0;
        try
        {
            FileControl(_connection.Handle!.DangerousGetHandle(), "main", HasMovedControl, ref moved);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }

        return moved != 0 || !File.Exists(_path);
    }

    private string CopyPath => _path + ".copy";

    private void PutBack()
    {
        var copy = CopyPath;
        try
        {
            // The whole data folder may have gone with the file.
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            DeleteCopy();
            using (var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false }.ToString()))
            {
                target.Open();
                _connection.BackupDatabase(target);
            }
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            TryDeleteCopy();
            throw new SettingsStoreException($"The settings file '{_path}' was removed or replaced while the game ran and cannot be written again yet: {ex.Message}", ex);
        }

        string? aside = null;
        if (File.Exists(_path))
        {
            try
            {
                aside = MoveAside(_path, _clock, "replaced", withJournal: false);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                TryDeleteCopy();
                throw new SettingsStoreException($"The settings file '{_path}' was replaced while the game ran and the new file cannot be moved aside: {ex.Message}", ex);
            }
        }

        // Closing folds this connection's journal into the lost file and removes it, so the copy starts clean.
        Detach();
        _copyToPlace = copy;
        Attached();
        _log.Error(aside is null
            ? $"The settings file '{_path}' was removed while the game ran; everything in it was written back."
            : $"The settings file '{_path}' was replaced while the game ran; the file put in its place was moved to '{aside}' with every byte kept, and the game's settings were written back.");
    }

    /// <summary>Finishes putting a copy in place when an earlier try stopped halfway.</summary>
    private void Attached()
    {
        if (_copyToPlace is not { } copy)
        {
            return;
        }

        try
        {
            if (File.Exists(copy))
            {
                if (File.Exists(_path))
                {
                    MoveAside(_path, _clock, "replaced", withJournal: false);
                }

                File.Move(copy, _path);
            }

            Attach(OpenFile(_path, afterConnect: null, PlayWaitSeconds));
            _copyToPlace = null;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new SettingsStoreException($"The settings are kept in '{copy}' and cannot be put back in '{_path}' yet: {ex.Message}", ex);
        }
    }

    // The copy is an ordinary file with a rollback journal; the journal goes first so a half copy is rolled back.
    private static readonly string[] CopyParts = ["-journal", ""];

    private void DeleteCopy()
    {
        foreach (var suffix in CopyParts)
        {
            File.Delete(CopyPath + suffix);
        }
    }

    private void TryDeleteCopy()
    {
        try
        {
            DeleteCopy();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stale copy is replaced by the next try.
        }
    }

    private static StoredValue Column(DbDataReader row, int typeColumn) => row.GetString(typeColumn) switch
    {
        "integer" => StoredValue.OfInt(row.GetInt64(typeColumn + 1)),
        "text" => StoredValue.OfText(row.GetString(typeColumn + 1)),
        "real" => StoredValue.OfOther($"the real number {row.GetDouble(typeColumn + 1).ToString(CultureInfo.InvariantCulture)}"),
        "blob" => StoredValue.OfOther($"a blob of {((byte[])row.GetValue(typeColumn + 1)).Length} bytes"),
        _ => StoredValue.Missing,
    };

    private static (SqliteConnection Fresh, string Aside) StartAfresh(string path, SqliteException damage, Log log, TimeProvider clock, Func<SqliteConnection> openFresh)
    {
        SqliteConnection.ClearAllPools();
        var aside = MoveAside(path, clock, "corrupt");
        try
        {
            var store = openFresh();
            log.Error($"The settings file '{path}' is damaged ({damage.Message}); it was moved to '{aside}' with every byte kept, and a fresh store was started.");
            return (store, aside);
        }
        catch (SqliteException again)
        {
            // No half-made fresh file: the damaged one goes back where it was, as it was.
            SqliteConnection.ClearAllPools();
            foreach (var suffix in Companions)
            {
                File.Delete(path + suffix);
                if (File.Exists(aside + suffix))
                {
                    File.Move(aside + suffix, path + suffix);
                }
            }

            throw new SettingsStoreException(
                $"The settings file '{path}' is damaged ({damage.Message}) and a fresh one cannot be made: {again.Message}. "
                + "Nothing was changed; free some disk space and start again.", again);
        }
    }

    private static readonly string[] Companions = ["", "-wal", "-shm"];

    /// <summary>Renames the file and its journal to a name no earlier move used; never overwrites.</summary>
    private static string MoveAside(string path, TimeProvider clock, string why, bool withJournal = true)
    {
        var stamp = clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var aside = n == 1 ? $"{path}.{why}-{stamp}" : $"{path}.{why}-{stamp}-{n}";
            if (Companions.Any(s => File.Exists(aside + s)))
            {
                continue;
            }

            try
            {
                File.Move(path, aside, overwrite: false);
            }
            catch (IOException) when (File.Exists(aside))
            {
                continue;
            }

            foreach (var suffix in Companions.Skip(1).Where(s => withJournal && File.Exists(path + s)))
            {
                File.Move(path + suffix, aside + suffix, overwrite: false);
            }

            return aside;
        }
    }

    /// <summary>The user version in the file's header; null for a file too short or not SQLite's (SQLite then judges it).</summary>
    private static int? HeaderVersion(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            Span<byte> header = stackalloc byte[UserVersionOffset + 4];
            if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length
                || !header[..16].SequenceEqual("SQLite format 3\0"u8))
            {
                return null;
            }

            return System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[UserVersionOffset..]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Missing or unreadable: the open that follows says which.
            return null;
        }
    }

    private static SettingsStoreException Newer(string path, int version) => new(
        $"The settings file '{path}' was saved by a newer version of the game (save form {version}; this one knows up to {FormatVersion}). "
            + "Nothing was changed: play it with that newer version, or move the file away to start this one afresh.",
        null,
        StoreFailure.NewerVersion);

    private static SettingsStoreException Refusal(string path, SqliteException ex)
    {
        var (what, advice) = SqliteCodes.Primary(ex) switch
        {
            SqliteCodes.Busy or SqliteCodes.Locked => (StoreFailure.Locked,
                "it is locked by another program, and stayed locked through a short wait. Close the program that holds it and start again"),
            SqliteCodes.Full => (StoreFailure.Unavailable, "the disk is full. Free some space and start again"),
            SqliteCodes.ReadOnly => (StoreFailure.Unavailable, "it is read-only. Make it writable and start again"),
            SqliteCodes.Permission => (StoreFailure.Unavailable, "permission is denied. Check who owns it and start again"),
            SqliteCodes.CantOpen => (StoreFailure.Unavailable, "it cannot be opened. Check the file and its folder and start again"),
            SqliteCodes.IoError => (StoreFailure.Unavailable, "the disk reported an I/O error, as a full disk does. Free some space or check the disk and start again"),
            _ => (StoreFailure.Unavailable, "start again, and if this repeats, move the file away"),
        };
        return new SettingsStoreException($"The settings file '{path}' cannot be used ({ex.Message}): {advice}. Nothing was changed.", ex, what);
    }

    private static SqliteConnection OpenFile(string path, Action<SqliteConnection>? afterConnect, int waitSeconds)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = waitSeconds,
        }.ToString());
        try
        {
            connection.Open();
            afterConnect?.Invoke(connection);
            using (var version = connection.CreateCommand())
            {
                // The header read before opening misses a version a newer game left in its journal.
                version.CommandText = "PRAGMA user_version";
                if (Convert.ToInt32(version.ExecuteScalar(), CultureInfo.InvariantCulture) is > FormatVersion and var newer)
                {
                    throw Newer(path, newer);
                }
            }

            using (var setup = connection.CreateCommand())
            {
                // WAL with NORMAL sync survives a killed process; every statement commits on its own.
                // The store is a few pages, so its journal is folded back often and kept small: a nearly
                // full disk is not filled by a journal of thousands of one-key writes.
                setup.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; "
                    + $"PRAGMA wal_autocheckpoint={JournalPages}; PRAGMA journal_size_limit={JournalPages * 4096}; "
                    + "CREATE TABLE IF NOT EXISTS settings(key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT); "
                    + "SELECT COUNT(*) FROM settings;";
                setup.ExecuteScalar();
            }

            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var verdict = check.ExecuteScalar() as string;
                if (verdict != "ok")
                {
                    throw new SqliteException($"integrity check failed: {verdict}", SqliteCodes.Corrupt);
                }
            }

            using (var write = connection.CreateCommand())
            {
                // A real write now, so a read-only, full or locked file is found at start and not mid-play.
                write.CommandText = $"BEGIN IMMEDIATE; PRAGMA user_version = {FormatVersion}; COMMIT;";
                write.ExecuteNonQuery();
            }

            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private SqliteCommand Prepare(string sql, SqliteType? valueType = null)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.CommandTimeout = PlayWaitSeconds;
        command.Parameters.Add(new SqliteParameter("$key", SqliteType.Text));
        if (valueType is { } type)
        {
            command.Parameters.Add(new SqliteParameter("$value", type));
        }

        command.Prepare();
        return command;
    }
}

/// <summary>The primary result codes of SQLite that the store tells apart.</summary>
public static class SqliteCodes
{
    public const int Permission = 3;
    public const int Busy = 5;
    public const int Locked = 6;
    public const int ReadOnly = 8;
    public const int IoError = 10;
    public const int Corrupt = 11;
    public const int Full = 13;
    public const int CantOpen = 14;
    public const int NotADatabase = 26;

    /// <summary>The primary code, whether or not the driver handed over an extended one.</summary>
    public static int Primary(SqliteException ex) => ex.SqliteErrorCode & 0xFF;
}
