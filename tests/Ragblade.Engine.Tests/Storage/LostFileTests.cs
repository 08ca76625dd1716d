/*
 * Checks that settings survive when the database file is deleted or replaced under an open
 * SqliteSettingsStore wrapped in a ResilientSettingsStore. Each test writes through the wrapper,
 * disturbs the files by path while the connection stays open, flushes, disposes the inner store
 * and reopens the folder to see what reached the disk. The reopened store gets a Log of its own,
 * so the errors counted in _lines come from the first store. The constructor and Dispose give each
 * case its own temporary folder.
 */
using Microsoft.Data.Sqlite;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;

namespace Ragblade.Engine.Tests.Storage;

/// <summary>
/// The settings file removed or replaced while the game runs: the open connection would go on
/// writing into a file nobody sees again, so everything must come back in place, and a file put
/// there meanwhile must be kept whole.
/// </summary>
public sealed class LostFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ragblade-lost-{Guid.NewGuid():N}");
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public LostFileTests()
    {
        Directory.CreateDirectory(_folder);
        _log.AddSink(_lines);
    }

    private string DbPath => Path.Combine(_folder, SettingsLocation.FileName);

    public void Dispose()
    {
        // Pooled connections can keep the database file open, and an open file can block deleting
        // the folder.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<string, bool> Cases => new()
    {
        // What happens to the file, and whether the game writes again before it closes.
        { "removed", true },
        { "removed", false },
        { "removed, journal left", true },
        { "replaced by another file", true },
        { "replaced by another file", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Everything_comes_back_in_place_and_a_file_put_there_is_kept(string trouble, bool writesAgain)
    {
        var store = SqliteSettingsStore.Open(_folder, _log);
        var saving = new ResilientSettingsStore(store, _log);
        saving.SetInt("coins", 120);
        saving.SetString("equipedSkins", "[0:3,1:0]");

        byte[]? newcomer = null;
        switch (trouble)
        {
            case "removed":
                foreach (var suffix in new[] { "", "-wal", "-shm" })
                {
                    File.Delete(DbPath + suffix);
                }

                break;
            case "removed, journal left":
                // The -wal and -shm files stay behind here, so the journal outlives the database
                // it belongs to.
                File.Delete(DbPath);
                break;
            default:
                newcomer = MakeOtherStore();
                // The other store is built under its own name first and then moved over the path,
                // so the open connection still refers to the old file while the path leads to the
                // new one.
                File.Move(Path.Combine(_folder, "other.db"), DbPath, overwrite: true);
                break;
        }

        if (writesAgain)
        {
            saving.SetInt("currentLevel", 7);
            Assert.True(saving.IsSaving);
        }

        // The end of the run: nothing waits, yet the file itself must be checked once more.
        Assert.True(saving.Flush());
        store.Dispose();

        using var reopened = SqliteSettingsStore.Open(_folder, new Log());
        Assert.Equal(120, reopened.GetInt("coins"));
        Assert.Equal("[0:3,1:0]", reopened.GetString("equipedSkins"));
        // Without the later write the key was never set, and an absent key reads as 0.
        Assert.Equal(writesAgain ? 7 : 0, reopened.GetInt("currentLevel"));
        var error = Assert.Single(_lines.Errors);
        Assert.Contains(newcomer is null ? "was removed while the game ran" : "was replaced while the game ran", error);

        var asides = Directory.GetFiles(_folder, "settings.db.replaced-*");
        if (newcomer is null)
        {
            Assert.Empty(asides);
        }
        else
        {
            Assert.Equal(newcomer, File.ReadAllBytes(Assert.Single(asides)));
        }
    }

    [Fact]
    public void A_folder_that_cannot_take_the_file_back_is_reported_and_tried_again()
    {
        var store = SqliteSettingsStore.Open(_folder, _log);
        var saving = new ResilientSettingsStore(store, _log);
        saving.SetInt("coins", 120);
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            File.Delete(DbPath + suffix);
        }

        // A folder where the copy goes: the file cannot be written back for now.
        Directory.CreateDirectory(DbPath + ".copy");
        // The write cannot land while the folder blocks the copy, so 130 has to be answered from
        // memory and Flush has to report false.
        saving.SetInt("coins", 130);
        Assert.False(saving.IsSaving);
        Assert.Equal(130, saving.GetInt("coins"));
        Assert.False(saving.Flush());

        Directory.Delete(DbPath + ".copy");
        Assert.True(saving.Flush());
        Assert.True(saving.IsSaving);
        store.Dispose();

        using var reopened = SqliteSettingsStore.Open(_folder, new Log());
        // 130 rather than 120 shows that the change made during the trouble was written, not just
        // the state before it.
        Assert.Equal(130, reopened.GetInt("coins"));
    }

    /// <summary>
    /// Pooling is off so that disposing the connection closes the file before its bytes are read
    /// and it is moved. Its coins value of 5 differs from the 120 saved by the test, so a reopened
    /// store that adopted this file would be caught.
    /// </summary>
    private byte[] MakeOtherStore()
    {
        var other = Path.Combine(_folder, "other.db");
        using (var connection = new SqliteConnection($"Data Source={other};Pooling=false"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE settings(key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT); "
                + "INSERT INTO settings VALUES('coins', 5, NULL);";
            command.ExecuteNonQuery();
        }

        return File.ReadAllBytes(other);
    }
}
