using Microsoft.Data.Sqlite;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;

namespace Ragblade.Engine.Tests.Storage;

/// <summary>
/// The settings file while the game runs: one frame's changes land all or none, and a file removed
/// or replaced under the game (the open connection would go on writing into a file nobody sees
/// again) comes back in place, with a file put there meanwhile kept whole.
/// </summary>
public sealed class FileInPlayTests : StoreFolderTest
{
    public static TheoryData<string, bool> Cases => new()
    {
        // What happens to the file, and whether the game writes again before it closes.
        { "removed", true },
        { "removed", false },
        { "removed, journal left", true },
        { "the whole folder removed", true },
        { "replaced by another file", true },
        { "replaced by another file", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Everything_comes_back_in_place_and_a_file_put_there_is_kept(string trouble, bool writesAgain)
    {
        var (store, saving) = Start(coins: 120, equipped: "[0:3,1:0]");

        byte[]? newcomer = null;
        switch (trouble)
        {
            case "removed":
                RemoveFile();
                break;
            case "removed, journal left":
                File.Delete(DbPath);
                break;
            case "the whole folder removed":
                Directory.Delete(Folder, recursive: true);
                break;
            default:
                newcomer = MakeOtherStore();
                File.Move(Path.Combine(Folder, "other.db"), DbPath, overwrite: true);
                break;
        }

        if (writesAgain)
        {
            saving.SetInt("currentLevel", 7);
            saving.Tick();
            Assert.True(saving.IsSaving);
        }

        // The end of the run: nothing waits, yet the file itself must be checked once more.
        Assert.True(saving.Flush());
        store.Dispose();

        using var reopened = SqliteSettingsStore.Open(Folder, new Log());
        Assert.Equal(120, reopened.GetInt("coins"));
        Assert.Equal("[0:3,1:0]", reopened.GetString("equipedSkins"));
        Assert.Equal(writesAgain ? 7 : 0, reopened.GetInt("currentLevel"));
        var error = Assert.Single(Lines.Errors);
        Assert.Contains(newcomer is null ? "was removed while the game ran" : "was replaced while the game ran", error);

        var asides = Directory.GetFiles(Folder, "settings.db.replaced-*");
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
        var (store, saving) = Start(coins: 120);
        RemoveFile();

        // A folder where the copy goes: the file cannot be written back for now.
        Directory.CreateDirectory(DbPath + ".copy");
        saving.SetInt("coins", 130);
        saving.Tick();
        Assert.False(saving.IsSaving);
        Assert.Equal(130, saving.GetInt("coins"));
        Assert.False(saving.Flush());

        Directory.Delete(DbPath + ".copy");
        Assert.True(saving.Flush());
        Assert.True(saving.IsSaving);
        store.Dispose();

        using var reopened = SqliteSettingsStore.Open(Folder, new Log());
        Assert.Equal(130, reopened.GetInt("coins"));
    }

    [Fact]
    public void A_frame_s_changes_are_kept_all_or_none()
    {
        var (store, saving) = Start(coins: 500);

        // The store gives out on the second change of the frame, as a killed game or a full disk would leave it.
        Execute("CREATE TRIGGER refuse BEFORE INSERT ON settings WHEN NEW.key = 'availableSkins' BEGIN SELECT RAISE(ABORT, 'refused'); END;");
        saving.SetInt("coins", 100);
        saving.SetString("availableSkins", "[0:1,1:1]");
        saving.Tick();

        Assert.False(saving.IsSaving);
        Assert.Equal(100, saving.GetInt("coins"));
        Assert.Equal(500, Read("coins"));

        Execute("DROP TRIGGER refuse;");
        Assert.True(saving.Flush());
        Assert.Equal(100, Read("coins"));
        store.Dispose();
        using var reopened = SqliteSettingsStore.Open(Folder, new Log());
        Assert.Equal("[0:1,1:1]", reopened.GetString("availableSkins"));
    }

    // The store as a session has it, after a first frame that stored these.
    private (SqliteSettingsStore Store, ResilientSettingsStore Saving) Start(int coins, string? equipped = null)
    {
        var store = SqliteSettingsStore.Open(Folder, StoreLog);
        var saving = new ResilientSettingsStore(store, StoreLog);
        saving.SetInt("coins", coins);
        if (equipped is not null)
        {
            saving.SetString("equipedSkins", equipped);
        }

        saving.Tick();
        return (store, saving);
    }

    private void RemoveFile()
    {
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            File.Delete(DbPath + suffix);
        }
    }

    // Another program's connection to the file, as a hand edit or a second tool would have.
    private object? Execute(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=false");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private long Read(string key) => (long)Execute($"SELECT int_value FROM settings WHERE key = '{key}'")!;

    private byte[] MakeOtherStore()
    {
        var other = Path.Combine(Folder, "other.db");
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
