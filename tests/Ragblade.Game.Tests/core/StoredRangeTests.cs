/*
 * Plants odd or damaged values straight into the database file of a played save, starts the game
 * on it, and compares the whole table before and after. PlayedSave builds that save once; the list
 * of cases reads it to shape its values, and the tests of planted values work on a copy in a
 * folder of their own. A case goes through copy, plant, start, read, then start and read again, so
 * a repair has to be on disk to count. Start and Read each open the file afresh and close it,
 * which keeps one step's memory from hiding what the file holds.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;

namespace Ragblade.Game.Tests.core;

/// <summary>
/// Every stored key at and past its edges, on the save of a player who has played a while: the game
/// starts, names the key once in the log, keeps playing on a repaired value that it stores (so the
/// next start is clean), and every other key comes through as it was, apart from the few that
/// follow from the damaged one (a quest set is drawn anew as a whole; an equipped item goes with
/// the list that owned it).
/// </summary>
public sealed class StoredRangeTests(StoredRangeTests.PlayedSave played) : IClassFixture<StoredRangeTests.PlayedSave>, IDisposable
{
    /// <summary>
    /// Stands in the column's place for a row that exists with both its value columns NULL.
    /// </summary>
    private const string None = "none";

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each has its own folder. This is
    /// only a path; the test creates the folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ragblade-range-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // A pooled connection keeps the database file open after it is closed, and on Windows an
        // open file would stop the folder's deletion.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Key, column and SQL of the planted value, and whether it is damage (an error naming the key)
    /// or a value that looks odd and is fine. Most cases come from each key's own rule, so a key
    /// added later is tried the same way.
    /// </summary>
    public static TheoryData<string, string, string, bool> Cases()
    {
        var cases = new TheoryData<string, string, string, bool>();
        // The case list is static and has no fixture instance to ask, so it goes to the shared
        // save itself.
        var save = PlayedSave.Shared.Value;
        foreach (var (key, rule) in StoredKeyRules.ForGame().OrderBy(r => r.Key, StringComparer.Ordinal))
        {
            // A key the played save doesn't hold gives a default value here, and Hostile then
            // makes up entries for it.
            foreach (var (column, sql) in Hostile(rule, save.Values.GetValueOrDefault(key)))
            {
                cases.Add(key, column, sql, true);
            }
        }

        // The dates are set against the present: a day ahead is damage, while five minutes ahead
        // is accepted. The two far dates lie at the ends of what DateTimeOffset can hold, where
        // adding an hour to the one or taking any time from the other would overflow.
        var now = DateTimeOffset.Now;
        string Date(DateTimeOffset date) => $"'{QuestSetCodec.FormatDate(date)}'";
        cases.Add("currentLevel", "int_value", "0", false);
        cases.Add("currentLevel", "int_value", "500", false);
        cases.Add("windowWidth", "int_value", "0", true);
        cases.Add("windowHeight", "int_value", "100000", true);
        cases.Add("windowX", "int_value", "60000", false);
        cases.Add("masterVolume", "int_value", "7", false);
        cases.Add("questDate", "text_value", Date(now.AddDays(1)), true);
        cases.Add("questDate", "text_value", Date(new DateTimeOffset(9999, 12, 31, 23, 0, 0, TimeSpan.Zero)), true);
        cases.Add("questDate", "text_value", Date(now.AddMinutes(5)), false);
        cases.Add("questDate", "text_value", Date(new DateTimeOffset(1, 1, 1, 0, 0, 0, TimeSpan.Zero)), false);

        // A quest that went on counting past its goal is complete, not damaged.
        var progress = SaveManager.DecompressString(save.Values["questsProgress"].Text)!;
        var goals = SaveManager.DecompressString(save.Values["questGoals"].Text)!;
        // With a goal of 10, for example, the progress becomes 15.
        progress[0] = goals[0] + 5;
        cases.Add("questsProgress", "text_value", $"'{SaveManager.CompressString(progress)}'", false);

        // The catalogue shrank under a list from a version that sold more.
        var longer = new int[30];
        longer[0] = longer[3] = longer[25] = 1;
        cases.Add("availableSkins", "text_value", $"'{SaveManager.CompressString(longer)}'", true);
        // Right in shape, but the played save owns skins 0 and 3 only, so skin 5 is equipped
        // without being owned. Weapon 2 in the second place is owned.
        cases.Add("equipedSkins", "text_value", "'[0:5,1:2]'", true);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_value_at_or_past_its_edge_is_told_once_repaired_for_good_and_costs_nothing_else(string key, string column, string sql, bool damaged)
    {
        // The copy must come first: Plant writes into the database file that it brings.
        played.CopyTo(_folder);
        Plant(key, column, sql);

        var (errors, notice) = Start(_folder);
        // Lines of a .NET stack trace begin this way, so damage has to be reported in plain words
        // and not as a caught exception.
        Assert.DoesNotContain(errors, e => e.Contains("   at ", StringComparison.Ordinal));
        if (damaged)
        {
            // Counts only the errors that name this key, since keys that follow from it may be
            // reported as well.
            Assert.Single(errors, e => e.Contains($"\"{key}\"", StringComparison.Ordinal));
        }
        else
        {
            Assert.Empty(errors);
        }

        // What the player earned is set right in front of them, not only in the log.
        if (damaged && StoredKeyRules.PlayerWords(key) is { } words && errors.Any(e => e.StartsWith($"Stored \"{key}\" held", StringComparison.Ordinal)))
        {
            // A notice is demanded only when the log says what the key held. A key that has player
            // words but no such error is left out of both branches.
            Assert.NotNull(notice);
            Assert.Contains(words, notice);
        }
        else if (StoredKeyRules.PlayerWords(key) is null)
        {
            // Keys without words for the player stay out of sight, damaged or not.
            Assert.Null(notice);
        }

        var after = Read(_folder);
        var rules = StoredKeyRules.ForGame();
        // Check returns null for a value it accepts. The lookup lets a rule weigh the value
        // against other keys of the same save.
        Assert.Null(rules[key].Check(after.GetValueOrDefault(key), k => after.GetValueOrDefault(k)));
        // The union of both key sets also catches a key that the repair added or dropped, not only
        // one whose value changed.
        foreach (var other in played.Values.Keys.Union(after.Keys).Where(k => k != key && !Follows(key, k)))
        {
            Assert.True(played.Values.GetValueOrDefault(other) == after.GetValueOrDefault(other), $"\"{other}\" changed with \"{key}\"");
        }

        var (again, noticeAgain) = Start(_folder);
        Assert.Empty(again);
        Assert.Null(noticeAgain);
        // The second start must leave the whole table alone, including the keys exempted above.
        Assert.Equal(after, Read(_folder));
    }

    [Fact]
    public void The_notice_names_what_was_set_right_in_the_players_words_and_goes_after_a_while()
    {
        played.CopyTo(_folder);
        Plant("coins", "text_value", "'lots'");
        Plant("playerUpgrades", "text_value", "'[0:4,1:-6]'");
        // The volume is damaged too but has no place in the expected text, which names only the
        // coins and the upgrades.
        Plant(WindowSettings.VolumeKey, "int_value", "-5");
        // Opened here and not through Start, because the session has to stay alive while the
        // notice's time runs out.
        using var store = SqliteSettingsStore.Open(_folder, new Log());
        using var session = new GameSession(store, new Log(), seed: 1);
        var notice = Assert.IsType<RepairNotice>(session.RepairNotice);
        var detail = notice.strip.GetComponentsInChildren<Engine.Ui.TextLabel>().Single(l => l.SceneObject.Name == "detail");
        Assert.Equal(RepairNotice.Detail(["coins", "upgrades"]), detail.Text);

        // The notice is tried five frames before its time is up and again five after. If the time
        // came to 480 frames, that would be at 475 and 485, which leaves room for rounding.
        var frames = (int)(RepairNotice.ShownSeconds / GameSession.HeadlessFrameTime);
        for (var i = 0; i < frames - 5; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }

        Assert.True(notice.IsShown);
        for (var i = 0; i < 10; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }

        Assert.False(notice.IsShown);
    }

    [Fact]
    public void A_save_file_set_aside_as_damaged_is_told_on_screen_with_the_name_it_is_kept_under()
    {
        // No save is copied here, so the folder has to be made by hand.
        Directory.CreateDirectory(_folder);
        // The text lacks the signature that opens an SQLite file, so it can't be read as a
        // database.
        File.WriteAllText(Path.Combine(_folder, SettingsLocation.FileName), "not a save at all" + new string('#', 5000));
        using var store = SqliteSettingsStore.Open(_folder, new Log());
        using var session = new GameSession(store, new Log(), seed: 1);
        var labels = Assert.IsType<RepairNotice>(session.RepairNotice).strip.GetComponentsInChildren<Engine.Ui.TextLabel>();
        Assert.Equal(Scenes.RepairNoticeBuild.WholeTitle.ToUpperInvariant(), labels.Single(l => l.SceneObject.Name == "title").Text);
        // The label shows the file's name alone, while the store gives a path.
        Assert.Contains(Path.GetFileName(store.DamagedFileKept!), labels.Single(l => l.SceneObject.Name == "detail").Text);
        Assert.StartsWith("settings.db.corrupt-", Path.GetFileName(store.DamagedFileKept));
    }

    [Fact]
    public void Every_key_a_played_session_writes_levels_arena_and_window_alike_has_a_rule()
    {
        Directory.CreateDirectory(_folder);
        // The block closes the session and then the store before the file is read below.
        using (var store = SqliteSettingsStore.Open(_folder, new Log()))
        {
            using var session = new GameSession(store, new Log(), seed: 3);
            session.StartAutoplay(3);
            // The window's keys are written directly, so that they're in the file beside those
            // that play produces.
            var window = new WindowSettings(session.Runtime.Settings);
            window.SavePlacement(new WindowPlacement(1280, 720, 10, 20));
            window.SaveFullscreen(true);
            window.StepVolume(-1);
            session.UsePhysicsThreads();
            for (var i = 0; i < 9000; i++)
            {
                session.Frame(GameSession.HeadlessFrameTime);
            }

            session.FinishSaving();
        }

        var written = Read(_folder).Keys;
        // These two keys show that the session got far enough to write them; without them the
        // check below could pass on a nearly empty save.
        Assert.Contains("questNumbers", written);
        Assert.Contains("raitingPosition", written);
        // One way only: a written key without a rule fails, while a rule whose key wasn't written
        // in this run does not.
        Assert.Empty(written.Except(StoredKeyRules.ForGame().Keys));
    }

    /// <summary>
    /// Exemptions run one way for equipment: damage to either owned list may change what is
    /// equipped, but a damaged equipedSkins must leave both lists as they were. Quest keys excuse
    /// each other in both directions.
    /// </summary>
    private static bool Follows(string damaged, string other) =>
        (IsQuestKey(damaged) && IsQuestKey(other))
        || (damaged is "availableSkins" or "availableWeapons" && other == "equipedSkins");

    private static bool IsQuestKey(string key) =>
        key is "questDate" or "questNumbers" or "questsProgress" or "questGoals" or "questsRewardType" or Quests.RewardGettingKey;

    /// <summary>Values of the right shape and the wrong size for <paramref name="rule"/>, as column and SQL.</summary>
    private static IEnumerable<(string Column, string Sql)> Hostile(KeyRule rule, StoredValue played)
    {
        string Text(string text) => $"'{text}'";
        // Wrong for every rule: a real number far past any integer, a fraction, a blob, and a row
        // with no value at all.
        var wrongKinds = new[] { ("int_value", "1e308"), ("int_value", "3.5"), ("int_value", "x'00ff'"), (None, "") };
        switch (rule)
        {
            case IntRule ints:
                // The filter drops candidates the rule allows, and Distinct drops repeats. A range
                // of 0 to 100 keeps all five, from -1 and 101 up to 1099511627776; a rule whose
                // top is int.MaxValue loses that candidate.
                var numbers = new[] { ints.Min - 1, ints.Max + 1, int.MaxValue, int.MinValue, 1L << 40 }
                    .Where(n => n < ints.Min || n > ints.Max).Distinct();
                foreach (var n in numbers)
                {
                    yield return ("int_value", n.ToString(CultureInfo.InvariantCulture));
                }

                // A readable number is still damage when it sits in the text column.
                yield return ("text_value", Text("1"));
                // SQLite keeps text that isn't a number as text even in an integer column, so the
                // store can meet this.
                yield return ("int_value", Text("NaN"));
                foreach (var kind in wrongKinds)
                {
                    yield return kind;
                }

                break;
            case TextRule:
                yield return ("int_value", "42");
                yield return ("text_value", Text("yesterday at noon"));
                yield return ("text_value", Text(new string('9', 200)));
                foreach (var kind in wrongKinds)
                {
                    yield return kind;
                }

                break;
            case ArrayRule or EquippedRule:
                var shape = rule as ArrayRule ?? ((EquippedRule)rule).Shape;
                // Starts from the played entries, so that only the planted one is wrong. Without a
                // stored text it uses zeros, at least one of them, as With replaces the first.
                var entries = played.Kind == StoredKind.Text ? SaveManager.DecompressString(played.Text)! : new int[Math.Max(shape.MinLength, 1)];
                // Entries 4 and 6 with a first of -1 give [0:-1,1:6]; the index restarts after
                // Skip, hence the i + 1. The text is put together by hand because a first value
                // such as 99999999999 doesn't fit the int array that CompressString takes.
                string With(long first) => Text($"[0:{first}{string.Concat(entries.Skip(1).Select((e, i) => $",{i + 1}:{e}"))}]");
                foreach (var n in new[] { shape.Min - 1, shape.Max + 1, (long)int.MinValue, 99_999_999_999L }.Where(n => n < shape.Min || n > shape.Max).Distinct())
                {
                    yield return ("text_value", With(n));
                }

                yield return ("text_value", Text(SaveManager.CompressString(new int[shape.MaxLength + 1])));
                // A rule that allows an empty list has no shorter one, and an array of length -1
                // would throw.
                if (shape.MinLength > 0)
                {
                    yield return ("text_value", Text(SaveManager.CompressString(new int[shape.MinLength - 1])));
                }

                // Cut off in the middle of an entry, as opposed to whole text with a wrong value.
                yield return ("text_value", Text("[0:1,1:"));
                yield return ("text_value", Text("NaN"));
                yield return ("int_value", "12345");
                foreach (var kind in wrongKinds)
                {
                    yield return kind;
                }

                break;
            default:
                // A new kind of rule needs a branch of its own here; until it has one, building
                // the cases fails instead of leaving its keys untried.
                throw new ArgumentException($"no hostile values for {rule}");
        }
    }

    /// <summary>
    /// Writes past the store, so values that its own methods could not write still get in.
    /// </summary>
    private void Plant(string key, string column, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder, SettingsLocation.FileName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // The upsert first makes sure the row exists with both columns empty, so no earlier value
        // survives beside the planted one. The column and the value are spliced in as SQL, since a
        // column name can't be a parameter and the values are literals of several kinds; the key
        // is a parameter.
        command.CommandText = "INSERT INTO settings(key, int_value, text_value) VALUES($key, NULL, NULL) "
            + "ON CONFLICT(key) DO UPDATE SET int_value = NULL, text_value = NULL;"
            + (column == None ? "" : $"UPDATE settings SET {column} = {sql} WHERE key = $key;");
        command.Parameters.AddWithValue("$key", key);
        command.ExecuteNonQuery();
    }

    /// <summary>Starts the game on <paramref name="folder"/>: the error lines, and the repair notice's line when one shows.</summary>
    private static (List<string> Errors, string? Notice) Start(string folder)
    {
        var lines = new MemoryLogSink();
        var log = new Log();
        log.AddSink(lines);
        string? notice = null;
        // The log is attached before the store opens, so errors from opening count as well as
        // those from the session.
        using (var store = SqliteSettingsStore.Open(folder, log))
        {
            using var session = new GameSession(store, log, seed: 1);
            for (var i = 0; i < 3; i++)
            {
                session.Frame(GameSession.HeadlessFrameTime);
            }

            // Read while the session still lives; a notice that has already gone counts as none.
            if (session.RepairNotice is { IsShown: true } shown)
            {
                notice = shown.strip.GetComponentsInChildren<Engine.Ui.TextLabel>().Single(l => l.SceneObject.Name == "detail").Text;
            }

            // Pending saves are finished before the store closes, or the next Read could miss a
            // repair.
            session.FinishSaving();
        }

        // Copied after both have closed, so errors logged while closing are included.
        return ([.. lines.Errors], notice);
    }

    /// <summary>
    /// Keys come from the table itself, so a row with no value is listed too; the values then come
    /// through the store's Inspect. The store gets a log of its own, which keeps anything it
    /// reports out of the errors a test counts.
    /// </summary>
    private static Dictionary<string, StoredValue> Read(string folder)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, SettingsLocation.FileName)};Pooling=False;Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key FROM settings";
        var keys = new List<string>();
        using (var row = command.ExecuteReader())
        {
            while (row.Read())
            {
                keys.Add(row.GetString(0));
            }
        }

        using var store = SqliteSettingsStore.Open(folder, new Log());
        return keys.ToDictionary(k => k, store.Inspect);
    }

    /// <summary>The save of a player some way into the game: every key holds a value other than its first-run one.</summary>
    public sealed class PlayedSave : IDisposable
    {
        // Built once for the cases' list and the fixture alike.
        internal static readonly Lazy<PlayedSave> Shared = new(() => new PlayedSave(build: true));

        private readonly string _folder;

        /// <summary>
        /// xUnit needs a public constructor without arguments for a fixture. It shares the folder
        /// and values of the one built save.
        /// </summary>
        public PlayedSave()
            : this(build: false)
        {
        }

        private PlayedSave(bool build)
        {
            // The shared instance must be built with true: passing false inside its own factory
            // would ask the Lazy for a value it is still making.
            if (!build)
            {
                _folder = Shared.Value._folder;
                Values = Shared.Value.Values;
                return;
            }

            _folder = Path.Combine(Path.GetTempPath(), $"ragblade-played-{Guid.NewGuid():N}");
            Directory.CreateDirectory(_folder);
            using (var store = SqliteSettingsStore.Open(_folder, new Log()))
            {
                foreach (var (key, value) in new (string, int)[]
                {
                    ("coins", 1234), ("crystals", 56), ("hammers", 7), ("keys", 2), ("currentLevel", 14), ("lastBonusLevel", 12),
                    ("raitingPosition", 900), ("musicOption", 1), ("vibrationOption", 1), (GameSession.PhysicsThreadsKey, 2),
                    ("service.adsConsent", 1), ("service.attributionInstalled", 1),
                    (WindowSettings.WidthKey, 1280), (WindowSettings.HeightKey, 720), (WindowSettings.XKey, 100), (WindowSettings.YKey, 50),
                    (WindowSettings.FullscreenKey, 1), (WindowSettings.VolumeKey, 70),
                })
                {
                    store.SetInt(key, value);
                }

                store.SetString("playerUpgrades", "[0:4,1:6]");
                store.SetString("availableSkins", Owned(3));
                store.SetString("availableWeapons", Owned(2));
                // Equips skin 3 and weapon 2, both owned by the lists just above; an item that
                // isn't owned would make the save unclean.
                store.SetString("equipedSkins", "[0:3,1:2]");
            }

            // The game draws its quests and settles the rest.
            if (Start(_folder).Errors is { Count: > 0 } errors)
            {
                // Lazy keeps the exception, so everything that asks for the save fails with this
                // same message.
                throw new InvalidOperationException($"the played save is not clean: {string.Join("; ", errors)}");
            }

            // Read after the start, so the quests it drew belong to the baseline that later
            // comparisons use.
            Values = Read(_folder);
        }

        public IReadOnlyDictionary<string, StoredValue> Values { get; }

        /// <summary>
        /// Works once per folder, as File.Copy refuses to overwrite. Only the main file is copied,
        /// so the save must be closed, with nothing left in a journal beside it.
        /// </summary>
        public void CopyTo(string folder)
        {
            Directory.CreateDirectory(folder);
            File.Copy(Path.Combine(_folder, SettingsLocation.FileName), Path.Combine(folder, SettingsLocation.FileName));
        }

        public void Dispose()
        {
            // The shared folder outlives every fixture of the run; the system's temp cleaning takes it.
        }

        /// <summary>
        /// Item 0 is owned along with the one given: Owned(3) has ones at 0 and 3 and zeros
        /// elsewhere. The item must be below the catalogue's size.
        /// </summary>
        private static string Owned(int item)
        {
            var owned = new int[RewardScreen.CatalogueSize];
            owned[0] = owned[item] = 1;
            return SaveManager.CompressString(owned);
        }
    }
}
