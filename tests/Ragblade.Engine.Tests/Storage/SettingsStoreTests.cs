/*
 * Checks what a settings store promises, how the SQLite one treats its file, and how the data
 * folder is chosen. Make gives the shared test either kind of store, while the file tests open
 * SqliteSettingsStore on _folder, a randomly named temporary folder that Dispose removes. The
 * folder tests give ResolveFolder a dictionary lookup in place of the real environment, so the
 * machine's own variables have no effect.
 */
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;

namespace Ragblade.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ragblade-store-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Tests that never open a file store leave no folder behind, and deleting a missing one
        // would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    public static TheoryData<string> Stores => ["sqlite", "memory"];

    private ISettingsStore Make(string kind) =>
        kind == "sqlite" ? SqliteSettingsStore.Open(_folder, new Log()) : new InMemorySettingsStore();

    [Theory]
    [MemberData(nameof(Stores))]
    public void Missing_keys_read_zero_and_empty_and_a_key_holds_one_kind(string kind)
    {
        var store = Make(kind);
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal("", store.GetString("questDate"));
        Assert.False(store.HasKey("coins"));

        store.SetInt("coins", int.MinValue);
        Assert.Equal(int.MinValue, store.GetInt("coins"));
        // Text written under a key that held a number replaces the number, so GetInt gives 0 and
        // not the old value.
        store.SetString("coins", "[0:1]");
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal("[0:1]", store.GetString("coins"));
        store.DeleteKey("coins");
        Assert.False(store.HasKey("coins"));
        (store as IDisposable)?.Dispose();
    }

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        // The block closes the first store before the second opens, so the values read below have
        // to come from the file.
        using (var store = SqliteSettingsStore.Open(_folder, new Log()))
        {
            store.SetInt("currentLevel", 4);
            store.SetString("equipedSkins", "[0:3,1:5]");
            store.SetInt("currentLevel", 5);
        }

        using var reopened = SqliteSettingsStore.Open(_folder, new Log());
        Assert.Equal(5, reopened.GetInt("currentLevel"));
        Assert.Equal("[0:3,1:5]", reopened.GetString("equipedSkins"));
    }

    [Fact]
    public void An_unreadable_file_is_moved_aside_and_a_fresh_store_starts()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, SettingsLocation.FileName);
        // The text does not begin with SQLite's file header, so it cannot be taken for a database.
        File.WriteAllText(path, "this is not a database, just a hand-edited mess" + new string('x', 5000));
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        using var store = SqliteSettingsStore.Open(_folder, log);
        store.SetInt("coins", 7);

        Assert.Equal(7, store.GetInt("coins"));
        Assert.Contains("moved to", sink.Errors.Single());
        Assert.Single(Directory.GetFiles(_folder, "settings.db.corrupt-*"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_a_clear_failure()
    {
        Directory.CreateDirectory(_folder);
        // A plain file stands where a parent folder is needed, so no folder can be made below it,
        // whatever rights the account has.
        var blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "");
        var ex = Assert.Throws<SettingsStoreException>(() => SqliteSettingsStore.Open(Path.Combine(blocker, "sub"), new Log()));
        Assert.Contains("cannot be written", ex.Message);
    }

    /// <summary>
    /// The flag is returned as it stands, while the other sources get the app name appended. A
    /// relative XDG_DATA_HOME is passed over, as in the last row.
    /// </summary>
    [Theory]
    [InlineData("/tmp/explicit", "/xdg", "/home/u", "/tmp/explicit")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/app")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/app")]
    [InlineData(null, "relative/not/allowed", "/home/u", "/home/u/.local/share/app")]
    public void The_folder_comes_from_the_flag_then_xdg_then_home(string? flag, string xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, SettingsLocation.ResolveFolder(flag, "app", k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// LOCALAPPDATA counts only when windows is true, its path is absolute and XDG_DATA_HOME is not
    /// set.
    /// </summary>
    [Theory]
    [InlineData(null, "/Users/u/AppData/Local", true, "/Users/u/AppData/Local")]
    [InlineData("/xdg", "/Users/u/AppData/Local", true, "/xdg")]
    [InlineData(null, "relative", true, "/home/u/.local/share")]
    [InlineData(null, null, true, "/home/u/.local/share")]
    [InlineData(null, "/local", false, "/home/u/.local/share")]
    public void Windows_keeps_saves_in_the_local_application_data(string? xdg, string? localAppData, bool windows, string parent)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/u", ["LOCALAPPDATA"] = localAppData };
        // Path.Combine builds the expected path with the separator of the system that runs the
        // test.
        Assert.Equal(Path.Combine(parent, "app"), SettingsLocation.ResolveFolder(null, "app", k => env.GetValueOrDefault(k), windows));
    }
}
