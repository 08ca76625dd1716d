using Microsoft.Data.Sqlite;
using Ragblade.Engine.Diagnostics;

namespace Ragblade.Engine.Storage;

/// <summary>
/// Settings in a SQLite file. Each write is its own committed transaction, so a killed process
/// keeps everything written before it died. A file SQLite cannot read is moved aside and a fresh
/// store begins.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, ISettingsListing, IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _getInt;
    private readonly SqliteCommand _getText;
    private readonly SqliteCommand _has;
    private readonly SqliteCommand _setInt;
    private readonly SqliteCommand _setText;
    private readonly SqliteCommand _delete;

    private SqliteSettingsStore(SqliteConnection connection)
    {
        _connection = connection;
        _getInt = Prepare("SELECT int_value FROM settings WHERE key = $key AND int_value IS NOT NULL");
        _getText = Prepare("SELECT text_value FROM settings WHERE key = $key AND text_value IS NOT NULL");
        _has = Prepare("SELECT 1 FROM settings WHERE key = $key");
        _setInt = Prepare("INSERT INTO settings(key, int_value, text_value) VALUES($key, $value, NULL) "
            + "ON CONFLICT(key) DO UPDATE SET int_value = excluded.int_value, text_value = NULL", SqliteType.Integer);
        _setText = Prepare("INSERT INTO settings(key, int_value, text_value) VALUES($key, NULL, $value) "
            + "ON CONFLICT(key) DO UPDATE SET text_value = excluded.text_value, int_value = NULL", SqliteType.Text);
        _delete = Prepare("DELETE FROM settings WHERE key = $key");
    }

    public string FilePath => _connection.DataSource;

    /// <summary>Opens (or creates) the store in <paramref name="folder"/>.</summary>
    /// <exception cref="SettingsStoreException">The folder cannot be created or written.</exception>
    public static SqliteSettingsStore Open(string folder, Log log, TimeProvider? clock = null)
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
            throw new SettingsStoreException($"The data folder '{folder}' cannot be written: {ex.Message}", ex);
        }

        var path = Path.Combine(folder, SettingsLocation.FileName);
        try
        {
            return OpenFile(path);
        }
        catch (SqliteException ex)
        {
            var stamp = (clock ?? TimeProvider.System).GetUtcNow().ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var aside = $"{path}.corrupt-{stamp}";
            SqliteConnection.ClearAllPools();
            MoveAside(path, aside);
            MoveAside(path + "-wal", aside + "-wal");
            MoveAside(path + "-shm", aside + "-shm");
            log.Error($"The settings file '{path}' could not be read ({ex.Message}); it was moved to '{aside}' and a fresh store was started.");
            try
            {
                return OpenFile(path);
            }
            catch (SqliteException again)
            {
                throw new SettingsStoreException($"The settings file '{path}' cannot be created: {again.Message}", again);
            }
        }
    }

    public int GetInt(string key)
    {
        _getInt.Parameters["$key"].Value = key;
        var value = _getInt.ExecuteScalar();
        return value is long l ? unchecked((int)l) : 0;
    }

    public void SetInt(string key, int value)
    {
        _setInt.Parameters["$key"].Value = key;
        _setInt.Parameters["$value"].Value = value;
        _setInt.ExecuteNonQuery();
    }

    public string GetString(string key)
    {
        _getText.Parameters["$key"].Value = key;
        return _getText.ExecuteScalar() as string ?? "";
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _setText.Parameters["$key"].Value = key;
        _setText.Parameters["$value"].Value = value;
        _setText.ExecuteNonQuery();
    }

    public bool HasKey(string key)
    {
        _has.Parameters["$key"].Value = key;
        return _has.ExecuteScalar() is not null;
    }

    public void DeleteKey(string key)
    {
        _delete.Parameters["$key"].Value = key;
        _delete.ExecuteNonQuery();
    }

    public IReadOnlyList<StoredSetting> Entries()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT key, int_value, text_value FROM settings ORDER BY key";
        var entries = new List<StoredSetting>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (!reader.IsDBNull(1))
            {
                entries.Add(new StoredSetting(key, (int)reader.GetInt64(1), null));
            }
            else if (!reader.IsDBNull(2))
            {
                entries.Add(new StoredSetting(key, null, reader.GetString(2)));
            }
        }

        entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    public void Dispose()
    {
        foreach (var command in new[] { _getInt, _getText, _has, _setInt, _setText, _delete })
        {
            command.Dispose();
        }

        _connection.Dispose();
    }

    private static SqliteSettingsStore OpenFile(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            using (var setup = connection.CreateCommand())
            {
                // WAL with NORMAL sync survives a killed process; every statement commits on its own.
                setup.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; "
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
                    throw new SqliteException($"integrity check failed: {verdict}", 11);
                }
            }

            return new SqliteSettingsStore(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void MoveAside(string from, string to)
    {
        if (File.Exists(from))
        {
            File.Move(from, to, overwrite: true);
        }
    }

    private SqliteCommand Prepare(string sql, SqliteType? valueType = null)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add(new SqliteParameter("$key", SqliteType.Text));
        if (valueType is { } type)
        {
            command.Parameters.Add(new SqliteParameter("$value", type));
        }

        command.Prepare();
        return command;
    }
}
