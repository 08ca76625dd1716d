/*
 * Plants bad rows in a real SQLite settings file, starts a headless game on it, then reopens the
 * file to see what the game left there. Both tests take the same path: a store opens first so that
 * the file and its table exist, Plant inserts rows with raw SQL, Start plays three frames and
 * returns the error lines with a View of the running game, and a second Start must log no error.
 * Start closes its store before it returns, so the later inspection reads the file and not the
 * memory of the session that made the repair.
 */
using Microsoft.Data.Sqlite;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;

namespace Ragblade.Game.Tests.core;

/// <summary>
/// Stored values a damaged or hand-edited save can hold, key by key: the scene must start without an
/// exception, play on the first-run default, name the key in an error line and write the repair back,
/// so the next start is clean.
/// </summary>
public sealed class HostileSaveTests : IDisposable
{
    /// <summary>
    /// A marker, not the value itself: Plant replaces it with a bound text of 10 × 1024 × 1024
    /// nines, which keeps the case table and the test names short.
    /// </summary>
    private const string TenMegabytes = "TEN_MB";
    /// <summary>
    /// xUnit builds a new instance for each case, so the fresh GUID gives each case its own save
    /// file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ragblade-hostile-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // A pooled connection can keep the file open after its store is disposed, and on Windows
        // an open file makes the folder delete fail.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    // Column and SQL of the hostile value; what the key holds after a start ("i:N" an int, "t:TEXT" a
    // text, "-" nothing, "valid" a value its rule accepts, written by the game itself on the way).
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "coins", "int_value", "'lots'", "i:0" },
        { "coins", "int_value", "-5", "i:0" },
        { "coins", "int_value", "4294967301", "i:0" },
        { "coins", "int_value", "3.5", "i:0" },
        { "coins", "int_value", "x'0102'", "i:0" },
        { "crystals", "int_value", "-1", "i:0" },
        { "hammers", "text_value", TenMegabytes, "i:0" },
        { "keys", "int_value", "4", "i:0" },
        { "keys", "int_value", "99", "i:0" },
        { "currentLevel", "int_value", "2147483648", "i:1" },
        { "currentLevel", "int_value", "-3", "i:1" },
        { "currentLevel", "text_value", TenMegabytes, "i:1" },
        { "lastBonusLevel", "int_value", "-1", "i:0" },
        { "raitingPosition", "int_value", "5000", "i:0" },
        { "musicOption", "int_value", "2", "i:0" },
        { "vibrationOption", "int_value", "-1", "i:0" },
        { "rewardGetting", "int_value", "7", "i:0" },
        { "arenaCheck", "text_value", "'yes'", "i:0" },
        { "equipedSkins", "text_value", "'[0:99,1:99]'", "t:[0:0,1:0]" },
        { "equipedSkins", "text_value", "'[0:-1,1:0]'", "t:[0:0,1:0]" },
        { "equipedSkins", "int_value", "12345", "-" },
        { "equipedSkins", "text_value", TenMegabytes, "-" },
        { "playerUpgrades", "text_value", "'[0:1,1:-1]'", "t:[0:1,1:1]" },
        { "playerUpgrades", "text_value", "'[0:2147483647,1:3]'", "t:[0:1,1:3]" },
        { "playerUpgrades", "text_value", "'[0:1,1:'", "t:[0:1,1:1]" },
        { "playerUpgrades", "int_value", "3.5", "t:[0:1,1:1]" },
        { "availableSkins", "text_value", "'[0:1,1:5,2:-1]'", "t:[0:1,1:0,2:0,3:0,4:0,5:0,6:0,7:0,8:0,9:0,10:0,11:0,12:0,13:0,14:0,15:0,16:0,17:0]" },
        { "availableWeapons", "text_value", "'[0:99999999999]'", "-" },
        { "questNumbers", "text_value", "'[0:99,1:1,2:2]'", "valid" },
        { "questsProgress", "text_value", "'[0:-4,1:0,2:0]'", "valid" },
        { "questGoals", "text_value", "'[0:0,1:0,2:0]'", "valid" },
        { "questsRewardType", "text_value", "'[0:9,1:0,2:0]'", "valid" },
        { "questDate", "text_value", TenMegabytes, "valid" },
        { "questDate", "int_value", "42", "valid" },
    };

    /// <summary>
    /// The value is a piece of SQL, so its quoting picks the stored type: 'lots' is a text, 3.5 a
    /// real and x'0102' a blob. 4294967301 is 2^32 + 5, which would pass for 5 coins if it were cut
    /// to 32 bits instead of being range-checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_value_is_named_replaced_by_its_default_and_repaired_for_good(string key, string column, string value, string after)
    {
        Directory.CreateDirectory(_folder);
        using (var store = SqliteSettingsStore.Open(_folder, new Log()))
        {
            Plant(store.FilePath, key, column, value);
        }

        var (errors, runtimeView) = Start();
        Assert.Contains(errors, e => e.Contains($"\"{key}\""));
        // Lines of a .NET stack trace begin this way, so an exception that was caught and logged
        // with its trace fails the test too.
        Assert.DoesNotContain(errors, e => e.Contains("   at "));
        runtimeView.AssertDefaultInUse(key);

        using (var store = SqliteSettingsStore.Open(_folder, new Log()))
        {
            var stored = store.Inspect(key);
            switch (after)
            {
                case "-":
                    Assert.Equal(StoredValue.Missing, stored);
                    break;
                case "valid":
                    // Quest values can't be predicted as exact text here, so the key's own rule
                    // judges them; null from Check means no complaint. The next assertion also
                    // demands that something is stored, so just deleting the bad row is not
                    // enough.
                    Assert.Null(StoredKeyRules.ForGame()[key].Check(stored));
                    Assert.NotEqual(StoredKind.Missing, stored.Kind);
                    break;
                default:
                    // The first two characters are the type prefix: "i:1" becomes the integer 1,
                    // and "t:[0:0,1:0]" the text [0:0,1:0].
                    Assert.Equal(after[0] == 'i' ? StoredValue.OfInt(long.Parse(after[2..])) : StoredValue.OfText(after[2..]), stored);
                    break;
            }
        }

        var (again, _) = Start();
        Assert.Empty(again);
    }

    // Owned skins, owned weapons ("" nothing stored), the equipped pair, and what is worn and stored after.
    public static TheoryData<string, string, string, int, int> EquippedCases => new()
    {
        { "", "", "[0:5,1:3]", 0, 0 },
        { Owned(5), "", "[0:5,1:3]", 5, 0 },
        { Owned(5), Owned(3), "[0:5,1:3]", 5, 3 },
        { "", "[0:1,1:1,2:1]", "[0:0,1:3]", 0, 0 },
        { Owned(2), Owned(), "[0:5,1:0]", 0, 0 },
    };

    /// <summary>
    /// Skin and weapon are judged apart: with skin 5 owned and no weapons stored, [0:5,1:3] becomes
    /// [0:5,1:0], so the owned half survives.
    /// </summary>
    [Theory]
    [MemberData(nameof(EquippedCases))]
    public void An_equipped_item_not_owned_falls_back_to_the_starting_item(string skins, string weapons, string equipped, int skin, int weapon)
    {
        Directory.CreateDirectory(_folder);
        using (var store = SqliteSettingsStore.Open(_folder, new Log()))
        {
            foreach (var (key, text) in new[] { ("availableSkins", skins), ("availableWeapons", weapons), ("equipedSkins", equipped) })
            {
                // An empty text plants no row, so the key is missing rather than present with an
                // empty value.
                if (text.Length > 0)
                {
                    Plant(store.FilePath, key, "text_value", $"'{text}'");
                }
            }
        }

        var (errors, seen) = Start();
        // Only the case that owns both items keeps 5 and 3. The others expect exactly one error
        // line, even where both halves of the pair are replaced.
        var repaired = skin != 5 || weapon != 3;
        Assert.Equal(repaired ? 1 : 0, errors.Count(e => e.Contains("\"equipedSkins\"")));
        Assert.Equal((skin, weapon), seen.Worn);
        using (var store = SqliteSettingsStore.Open(_folder, new Log()))
        {
            Assert.Equal(StoredValue.OfText($"[0:{skin},1:{weapon}]"), store.Inspect("equipedSkins"));
        }

        var (again, _) = Start();
        Assert.Empty(again);
    }

    /// <summary>An owned list of the whole catalogue: the starting item and <paramref name="items"/>.</summary>
    private static string Owned(params int[] items)
    {
        // One slot per catalogue item, 1 for owned and 0 for not: Owned(5) sets slots 0 and 5, and
        // Owned() only slot 0.
        var owned = new int[RewardScreen.CatalogueSize];
        owned[0] = 1;
        foreach (var item in items)
        {
            owned[item] = 1;
        }

        return SaveManager.CompressString(owned);
    }

    private (List<string> Errors, View Seen) Start()
    {
        // The store writes to a separate log without this sink, so the errors returned are those
        // that reached the session's log.
        using var store = SqliteSettingsStore.Open(_folder, new Log());
        var lines = new MemoryLogSink();
        var log = new Log();
        log.AddSink(lines);
        using var session = new GameSession(store, log, seed: 1);
        for (var i = 0; i < 3; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }

        // Both parts are built before the using declarations dispose the session and the store;
        // the errors are copied into a new list.
        return ([.. lines.Errors], new View(session.Runtime));
    }

    /// <summary>
    /// The column name can't be a parameter, and the value must keep its SQL type, so both are
    /// pasted into the statement; callers pass only constants of this class or lists it builds.
    /// </summary>
    private static void Plant(string path, string key, string column, string value)
    {
        // Without pooling, disposing the connection really closes the file.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"INSERT INTO settings(key, {column}) VALUES($key, {(value == TenMegabytes ? "$big" : value)})";
        command.Parameters.AddWithValue("$key", key);
        command.Parameters.AddWithValue("$big", new string('9', 10 * 1024 * 1024));
        command.ExecuteNonQuery();
    }

    /// <summary>What the started game plays with, read while its scene is up.</summary>
    private sealed class View(Engine.Runtime runtime)
    {
        private readonly int[] _currency = runtime.FindObjectOfType<GameManager>()!.GetCurrency();
        private readonly int _level = runtime.FindObjectOfType<LevelLoader>()!.currentLevel;
        private readonly int[] _upgrades = [.. runtime.FindObjectOfType<MainScreen>()!.Upgrades];
        /// <summary>
        /// Kept as a reference: Worn reads its fields when asked, which is after Start has disposed
        /// the session.
        /// </summary>
        private readonly SkinManager _dress = runtime.FindObjectOfType<SkinManager>()!;

        public (int Skin, int Weapon) Worn => (_dress._currentSkin, _dress._currentWeapon);

        public void AssertDefaultInUse(string key)
        {
            switch (key)
            {
                case "coins" or "crystals" or "hammers" or "keys":
                    Assert.Equal([0, 0, 0, 0], _currency);
                    break;
                case "currentLevel":
                    Assert.Equal(1, _level);
                    break;
                case "playerUpgrades":
                    // Only the range is checked, because good entries survive beside a bad one:
                    // [0:2147483647,1:3] plays on as 1 and 3.
                    Assert.All(_upgrades, u => Assert.InRange(u, 1, MainScreen.MaxUpgradeLevel));
                    break;
                // The remaining keys have no check in the running game here; the test judges them
                // by what the store holds afterwards.
                default:
                    break;
            }
        }
    }
}
