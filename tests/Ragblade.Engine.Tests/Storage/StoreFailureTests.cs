/*
 * Opens SqliteSettingsStore on folders prepared with different kinds of trouble and checks the
 * exception, the log and the bytes left on disk. Prepare builds the situation for a named case and
 * hands back either a connection that holds a lock or a callback that raises a driver error during
 * the open. The main test takes a snapshot before and after the open, so a refused start can be
 * shown to have changed nothing. The remaining tests cover name clashes between files moved aside,
 * putting a damaged file back, and an empty file. The folder, log and paths come from
 * StoreFolderTest.
 */
using Microsoft.Data.Sqlite;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;

namespace Ragblade.Engine.Tests.Storage;

/// <summary>
/// What opening the store does with each kind of trouble: a damaged file is moved aside with every
/// byte kept and a fresh store starts; anything else leaves the file exactly as it was and fails clearly.
/// </summary>
public sealed class StoreFailureTests : StoreFolderTest
{
    /// <summary>
    /// MovedAside means that the open succeeds with a fresh store; the other outcomes mean that it
    /// throws, and the test maps them to StoreFailure values.
    /// </summary>
    public enum Outcome
    {
        MovedAside,
        Locked,
        Unavailable,
        Newer,
    }

    public static TheoryData<string, Outcome> Cases => new()
    {
        { "not a database", Outcome.MovedAside },
        { "header overwritten", Outcome.MovedAside },
        { "truncated", Outcome.MovedAside },
        { "page damaged (fails quick_check)", Outcome.MovedAside },
        { "locked: rollback journal under BEGIN EXCLUSIVE", Outcome.Locked },
        { "locked: WAL with locking_mode=EXCLUSIVE", Outcome.Locked },
        { "disk full", Outcome.Unavailable },
        { "disk full before the first save", Outcome.Unavailable },
        { "I/O error", Outcome.Unavailable },
        { "read-only", Outcome.Unavailable },
        { "cannot open", Outcome.Unavailable },
        { "permission denied", Outcome.Unavailable },
        { "a folder in its place", Outcome.Unavailable },
        { "a link to nowhere", Outcome.Unavailable },
        { "written by a newer game", Outcome.Newer },
        { "written by a newer game, the mark still in its journal", Outcome.Newer },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_kind_of_trouble_has_its_outcome(string trouble, Outcome outcome)
    {
        using var holder = Prepare(trouble, out var inject);
        // Taken after Prepare and before the open. It leaves out links and -shm files, since
        // SQLite may rewrite that shared index merely by connecting.
        var before = Snapshot();

        SqliteSettingsStore? store = null;
        // The store is assigned inside the lambda because Record.Exception returns only the
        // exception. The one-second wait keeps the locked cases short.
        var failure = Record.Exception(() => store = SqliteSettingsStore.Open(Folder, StoreLog, null, inject, waitSeconds: 1));
        store?.Dispose();

        // Taken while the other program still holds its lock: what it does on closing is its own business.
        var after = Snapshot();
        holder?.Dispose();

        if (outcome == Outcome.MovedAside)
        {
            Assert.Null(failure);
            // The pattern also matches a journal moved along with the database, so -wal and -shm
            // companions are filtered out before exactly one file is expected.
            var aside = Assert.Single(Directory.GetFiles(Folder, "settings.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
            Assert.Equal(before[DbPath], File.ReadAllBytes(aside));
            Assert.Contains(aside, Assert.Single(Lines.Errors));
            // Opening a second time shows that the fresh store left by the first open is usable.
            using var fresh = SqliteSettingsStore.Open(Folder, new Log());
            fresh.SetInt("coins", 5);
            Assert.Equal(5, fresh.GetInt("coins"));
            return;
        }

        var refusal = Assert.IsType<SettingsStoreException>(failure);
        var expected = outcome switch
        {
            Outcome.Locked => StoreFailure.Locked,
            Outcome.Newer => StoreFailure.NewerVersion,
            _ => StoreFailure.Unavailable,
        };
        Assert.Equal(expected, refusal.Failure);
        Assert.Contains("Nothing was changed", refusal.Message);
        // Compares two booleans, so the words must appear for a newer file and must be absent for
        // the other refusals.
        Assert.Equal(outcome == Outcome.Newer, refusal.Message.Contains("newer version"));
        Assert.Empty(Directory.GetFiles(Folder, "*.corrupt-*"));
        // Paths are compared as well as bytes, so a file left behind or removed by the refused
        // open fails here too.
        Assert.Equal(before, after);
    }

    [Fact]
    public void Two_damaged_starts_in_the_same_second_keep_both_files()
    {
        // With the time stopped, both starts see the same instant, so a name built from the time
        // alone would clash and could lose the first file.
        var clock = new StoppedClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var kept = new List<byte[]>();
        for (var i = 0; i < 2; i++)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes($"damaged save number {i}" + new string('#', 600));
            File.WriteAllBytes(DbPath, bytes);
            kept.Add(bytes);
            SqliteSettingsStore.Open(Folder, StoreLog, clock).Dispose();
            // The fresh store made by the open has to go, journal included, so that the next round
            // finds only its own damaged file. Clearing the pools first closes handles that could
            // block the deletes.
            SqliteConnection.ClearAllPools();
            File.Delete(DbPath);
            File.Delete(DbPath + "-wal");
            File.Delete(DbPath + "-shm");
        }

        var asides = Directory.GetFiles(Folder, "settings.db.corrupt-*").Order().ToArray();
        Assert.Equal(2, asides.Length);
        // Index 20 is the digit that follows "damaged save number ", so sorting by that byte
        // restores the order of writing whatever the files were named.
        Assert.Equal(kept, asides.Select(File.ReadAllBytes).OrderBy(b => b[20]).ToArray());
    }

    [Fact]
    public void A_damaged_file_goes_back_in_place_when_no_fresh_one_can_be_made()
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes("not a database at all" + new string('-', 900));
        File.WriteAllBytes(DbPath, bytes);
        var opens = 0;

        // The damaged file fails its own open; the fresh file then finds the disk full.
        var failure = Assert.Throws<SettingsStoreException>(() => SqliteSettingsStore.Open(Folder, StoreLog, null, _ =>
        {
            // The callback has to let the first open through, so that the file's own damage is
            // what fails it; only the second call, for the fresh file, throws.
            if (++opens == 2)
            {
                throw new SqliteException("database or disk is full", SqliteCodes.Full);
            }
        }, waitSeconds: 1));

        Assert.Contains("fresh one cannot be made", failure.Message);
        Assert.Equal(bytes, File.ReadAllBytes(DbPath));
        Assert.Empty(Directory.GetFiles(Folder, "*.corrupt-*"));
    }

    [Fact]
    public void An_empty_file_is_an_empty_store_and_nothing_is_moved()
    {
        // SQLite accepts a file of zero length as a new database, so this must not count as
        // damage.
        File.WriteAllBytes(DbPath, []);
        using var store = SqliteSettingsStore.Open(Folder, StoreLog);
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Empty(Lines.Errors);
        Assert.Empty(Directory.GetFiles(Folder, "*.corrupt-*"));
    }

    /// <summary>
    /// Sets up one case and returns what keeps it in force: an open connection for the cases that
    /// need another program, otherwise null. The caller must dispose that connection only after its
    /// second snapshot. The names must match those in Cases; an unknown one reaches the default
    /// branch and throws.
    /// </summary>
    private IDisposable? Prepare(string trouble, out Action<SqliteConnection>? inject)
    {
        inject = null;
        switch (trouble)
        {
            case "not a database":
                File.WriteAllText(DbPath, "a hand-edited mess, not a database" + new string('x', 5000));
                return null;
            case "header overwritten":
                WriteGoodStore();
                // An SQLite database begins with a 16-byte signature, and zeroing it makes the
                // file unrecognisable although the pages after it are intact.
                Overwrite(0, new byte[16]);
                return null;
            case "truncated":
                WriteGoodStore();
                using (var file = new FileStream(DbPath, FileMode.Open))
                {
                    // The first page survives, but the file is now shorter than the page count in
                    // its header says.
                    file.SetLength(file.Length / 2);
                }

                return null;
            case "page damaged (fails quick_check)":
                WriteGoodStore();
                // With SQLite's default pages of 4096 bytes, offset 8192 is the start of the third
                // page. The header and schema on the first page stay readable, so the damage shows
                // only when the pages are checked.
                Overwrite(8192, [0x7f, 0x7f, 0x7f, 0x7f, 0x7f, 0x7f, 0x7f, 0x7f]);
                return null;
            case "locked: rollback journal under BEGIN EXCLUSIVE":
                WriteGoodStore(wal: false);
                // In rollback mode an exclusive transaction shuts out readers too, while in WAL
                // mode readers could still get in; hence wal: false.
                return Hold("BEGIN EXCLUSIVE;");
            case "locked: WAL with locking_mode=EXCLUSIVE":
                WriteGoodStore();
                // Exclusive locking mode keeps the locks after a transaction ends. The empty
                // transaction is there to take them, and they last until the connection closes.
                return Hold("PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; COMMIT;");
            case "a folder in its place":
                Directory.CreateDirectory(Path.Combine(DbPath, "inside"));
                return null;
            case "a link to nowhere":
                // The folders on the way to the target do not exist, so SQLite cannot create a
                // database through the link.
                File.CreateSymbolicLink(DbPath, Path.Combine(Folder, "missing", "folder", "settings.db"));
                return null;
            case "written by a newer game":
                WriteGoodStore(userVersion: SqliteSettingsStore.FormatVersion + 1);
                return null;
            case "written by a newer game, the mark still in its journal":
                // The newer game still has the file open, its mark not yet folded out of the journal.
                WriteGoodStore();
                // Closing the last connection would fold the journal into the main file, so the
                // connection is kept open and automatic checkpoints are off. Until then the main
                // file alone still carries the current version.
                return Hold($"PRAGMA wal_autocheckpoint=0; PRAGMA user_version={SqliteSettingsStore.FormatVersion + 1};");
            case "disk full before the first save":
                // No save yet: the refused start must not leave an empty settings file behind.
                inject = _ => throw new SqliteException(trouble, SqliteCodes.Full);
                return null;
            default:
                // Faults the machine cannot be made to show on demand: the driver's own error, raised at the first step.
                WriteGoodStore();
                var code = trouble switch
                {
                    "disk full" => SqliteCodes.Full,
                    "I/O error" => SqliteCodes.IoError,
                    "read-only" => SqliteCodes.ReadOnly,
                    "cannot open" => SqliteCodes.CantOpen,
                    "permission denied" => SqliteCodes.Permission,
                    _ => throw new ArgumentOutOfRangeException(nameof(trouble), trouble, null),
                };
                inject = _ => throw new SqliteException(trouble, code);
                return null;
        }
    }

    /// <summary>
    /// Writes a valid store of 400 rows, keys key0 to key399, which is large enough to reach the
    /// page damaged by one of the cases. In WAL mode the closing checkpoint moves everything, the
    /// version included, into the main file and empties the journal, so damage done to the main
    /// file cannot be covered by journal content.
    /// </summary>
    private void WriteGoodStore(bool wal = true, int userVersion = SqliteSettingsStore.FormatVersion)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = (wal ? "PRAGMA journal_mode=WAL;" : "PRAGMA journal_mode=DELETE;")
            + "CREATE TABLE settings(key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT);"
            + "WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n WHERE i < 399) "
            + "INSERT INTO settings SELECT 'key' || i, i, NULL FROM n;"
            + $"PRAGMA user_version={userVersion};"
            + (wal ? "PRAGMA wal_checkpoint(TRUNCATE);" : "");
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Runs the SQL and returns the connection still open, since its locks and journal last only as
    /// long as it does. Pooling is off so that disposing it really closes it.
    /// </summary>
    private IDisposable Hold(string sql)
    {
        var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
        return connection;
    }

    private void Overwrite(long offset, byte[] bytes)
    {
        // FileMode.Open keeps the existing length and content, so only the bytes at the offset
        // change.
        using var file = new FileStream(DbPath, FileMode.Open);
        file.Seek(offset, SeekOrigin.Begin);
        file.Write(bytes);
    }

    /// <summary>Every file in the folder and its bytes, so "untouched" can be checked to the byte.</summary>
    private Dictionary<string, byte[]> Snapshot() => Directory.EnumerateFileSystemEntries(Folder, "*", SearchOption.AllDirectories)
        .Where(p => File.Exists(p) && new FileInfo(p).LinkTarget is null && !p.EndsWith("-shm"))
        .ToDictionary(p => p, File.ReadAllBytes);

    private sealed class StoppedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
