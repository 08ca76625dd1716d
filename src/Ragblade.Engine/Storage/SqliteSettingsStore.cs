using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Ragblade.Engine.Diagnostics;

namespace Ragblade.Engine.Storage;

/// <summary>
/// Settings in a SQLite file. Each write is its own committed transaction, so a killed process
/// keeps everything written before it died. Only a file SQLite calls damaged is moved aside (under
/// a name of its own, every byte kept) for a fresh store; a locked, full, read-only or unreachable
/// file is left as it is and opening fails with a message that says why.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, ISettingsListing, IDisposable
{
    /// <summary>How long opening waits for another program's lock before it gives up.</summary>
    public static readonly TimeSpan OpenWait = TimeSpan.FromSeconds(3);

    // Seconds a single write waits for a lock during play; the smallest wait the driver takes.
    private const int PlayWaitSeconds = 1;

    // Pages the write-ahead journal may gather before they are folded into the file.
    private const int JournalPages = 32;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _inspect;
    private readonly SqliteCommand _setInt;
    private readonly SqliteCommand _setText;
    private readonly SqliteCommand _delete;

    private SqliteSettingsStore(SqliteConnection connection)
    {
        _connection = connection;
        _inspect = Prepare("SELECT typeof(int_value), int_value, typeof(text_value), text_value FROM settings WHERE key = $key");
        _setInt = Prepare("INSERT INTO settings(key, int_value, text_value) VALUES($key, $value, NULL) "
            + "ON CONFLICT(key) DO UPDATE SET int_value = excluded.int_value, text_value = NULL", SqliteType.Integer);
        _setText = Prepare("INSERT INTO settings(key, int_value, text_value) VALUES($key, NULL, $value) "
            + "ON CONFLICT(key) DO UPDATE SET text_value = excluded.text_value, int_value = NULL", SqliteType.Text);
        _delete = Prepare("DELETE FROM settings WHERE key = $key");
    }

    public string FilePath => _connection.DataSource;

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

        var present = Companions.Where(suffix => File.Exists(path + suffix)).ToArray();
        try
        {
            return OpenFile(path, afterConnect, waitSeconds);
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            return StartAfresh(path, ex, log, clock ?? TimeProvider.System, () => OpenFile(path, afterConnect, waitSeconds));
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
        _setInt.Parameters["$key"].Value = key;
        _setInt.Parameters["$value"].Value = value;
        _setInt.ExecuteNonQuery();
    }

    public string GetString(string key) => Inspect(key).AsText;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _setText.Parameters["$key"].Value = key;
        _setText.Parameters["$value"].Value = value;
        _setText.ExecuteNonQuery();
    }

    public bool HasKey(string key) => Inspect(key).Kind != StoredKind.Missing;

    public void DeleteKey(string key)
    {
        _delete.Parameters["$key"].Value = key;
        _delete.ExecuteNonQuery();
    }

    /// <summary>Every key with a whole number or a text, in key order.</summary>
    public IReadOnlyList<StoredSetting> Entries()
    {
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

    public void Dispose()
    {
        foreach (var command in new[] { _inspect, _setInt, _setText, _delete })
        {
            command.Dispose();
        }

        _connection.Dispose();
    }

    private static StoredValue Column(DbDataReader row, int typeColumn) => row.GetString(typeColumn) switch
    {
        "integer" => StoredValue.OfInt(row.GetInt64(typeColumn + 1)),
        "text" => StoredValue.OfText(row.GetString(typeColumn + 1)),
        "real" => StoredValue.OfOther($"the real number {row.GetDouble(typeColumn + 1).ToString(CultureInfo.InvariantCulture)}"),
        "blob" => StoredValue.OfOther($"a blob of {((byte[])row.GetValue(typeColumn + 1)).Length} bytes"),
        _ => StoredValue.Missing,
    };

    private static SqliteSettingsStore StartAfresh(string path, SqliteException damage, Log log, TimeProvider clock, Func<SqliteSettingsStore> openFresh)
    {
        SqliteConnection.ClearAllPools();
        var aside = MoveAside(path, clock);
        try
        {
            var store = openFresh();
            log.Error($"The settings file '{path}' is damaged ({damage.Message}); it was moved to '{aside}' with every byte kept, and a fresh store was started.");
            return store;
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
    private static string MoveAside(string path, TimeProvider clock)
    {
        var stamp = clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var aside = n == 1 ? $"{path}.corrupt-{stamp}" : $"{path}.corrupt-{stamp}-{n}";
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

            foreach (var suffix in Companions.Skip(1).Where(s => File.Exists(path + s)))
            {
                File.Move(path + suffix, aside + suffix, overwrite: false);
            }

            return aside;
        }
    }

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

    private static SqliteSettingsStore OpenFile(string path, Action<SqliteConnection>? afterConnect, int waitSeconds)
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
                write.CommandText = "BEGIN IMMEDIATE; PRAGMA user_version = 1; COMMIT;";
                write.ExecuteNonQuery();
            }

            return new SqliteSettingsStore(connection);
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
