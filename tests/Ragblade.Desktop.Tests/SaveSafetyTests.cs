/*
 * Checks what becomes of the player's data folder when a run goes wrong: a second copy of the
 * game, a killed process, failing writes, a settings file that cannot be used, a bad path or
 * half-written recordings. Most tests prepare the folder, run the launcher in-process through
 * Play, and then examine the exit code, the error text and what is left on disk. One test needs a
 * real child process and uses WaitUntilHeld to learn when that process owns the folder.
 * FailingDisk is slipped between the launcher and its store through Play's wrap argument.
 */
using System.Diagnostics;
using System.Text.Json;
using Ragblade.Desktop.Cli;
using Ragblade.Engine.Storage;

namespace Ragblade.Desktop.Tests;

public sealed class SaveSafetyTests : IDisposable
{
    /// <summary>
    /// Not created here, so a test that puts something in the folder before a run has to create it
    /// first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ragblade-safety-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are closed, and on Windows an
        // open file would make the delete below fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// The wrap function is handed the launcher's store and returns the one to play with; leaving
    /// it out passes the store through unchanged. DataDir is overridden whatever the options say.
    /// </summary>
    private (int Code, string Out, string Err) Play(LaunchOptions options, Func<ISettingsStore, ISettingsStore>? wrap = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Launcher.Play(options with { DataDir = _folder }, output, errors, wrap ?? (s => s), TestContext.Current.CancellationToken);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_and_a_killed_game_leaves_no_lock()
    {
        // A separate process, because killing the game in-process would kill the test run. No
        // frame limit is passed, so it is still playing when the second copy starts. Its error
        // stream is redirected because WaitUntilHeld quotes it on failure.
        var game = Process.Start(new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Ragblade.dll"), "--headless", "--autoplay", "--data-dir", _folder])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        try
        {
            // Without this wait the in-process run below could take the folder first, and the
            // child would be the one refused.
            WaitUntilHeld(game, _folder);
            var (code, _, errors) = Play(new LaunchOptions { Headless = true, Frames = 5 });
            Assert.Equal(CommandLine.UsageError, code);
            Assert.Contains("Another copy of the game is already playing with the data folder", errors);
        }
        finally
        {
            // In the finally block so a failed assertion does not leave the game running. Kill can
            // return before the process is gone, hence the wait: the next run needs the folder
            // released.
            game.Kill();
            game.WaitForExit();
        }

        // Nothing is tidied up in between, so exit code 0 shows that the killed game's hold on the
        // folder ended with it.
        var (after, _, afterErrors) = Play(new LaunchOptions { Headless = true, Frames = 5, Report = true });
        Assert.Equal(0, after);
        Assert.DoesNotContain("[error]", afterErrors);
    }

    [Fact]
    public void Plain_lines_go_to_the_log_file_errors_also_to_the_terminal_and_verbose_shows_everything()
    {
        var (code, _, quiet) = Play(new LaunchOptions { Headless = true, Frames = 400, Autoplay = true, Seed = 2 });
        Assert.Equal(0, code);
        Assert.Equal("", quiet);
        var logged = File.ReadAllLines(Path.Combine(_folder, Launcher.LogFileName));
        Assert.NotEmpty(logged);
        // The pattern is anchored at the start of each line, so a message spread over several
        // lines fails unless each of them carries its own timestamp.
        Assert.All(logged, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ", l));

        // Tracing lines, one per quest event, only in a verbose run.
        Assert.DoesNotContain(logged, l => l.Contains("arena progress", StringComparison.Ordinal));
        // Same seed and frame count but also the same folder, so this run starts from what the
        // first one saved.
        var (_, _, loud) = Play(new LaunchOptions { Headless = true, Frames = 400, Autoplay = true, Seed = 2, Verbose = true });
        Assert.Contains("arena progress", loud);
        Assert.DoesNotContain("[error]", loud);

        // A bad stored value is an error: on the terminal and in the file alike.
        using (var store = SqliteSettingsStore.Open(_folder, new Engine.Diagnostics.Log()))
        {
            // The using block closes the store before the next run opens the same file.
            store.SetInt("keys", 99);
        }

        var (_, _, warned) = Play(new LaunchOptions { Headless = true, Frames = 1 });
        Assert.Contains("[error] Stored \"keys\"", warned);
        Assert.Contains(File.ReadAllLines(Path.Combine(_folder, Launcher.LogFileName)), l => l.Contains("[error] Stored \"keys\""));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_disk_that_stops_taking_writes_is_reported_and_what_it_missed_is_written_when_it_comes_back(bool comesBack)
    {
        // Assigned inside the wrap function while Play runs, so it can be read only after Play has
        // returned.
        FailingDisk? disk = null;
        var (code, output, errors) = Play(
            new LaunchOptions { Headless = true, Frames = 900, Autoplay = true, Seed = 1, Report = true },
            // Writes 4 and 5 (a write and its immediate second try) fail, so changes wait in memory;
            // the disk is back for the first later try, whenever in the run that comes.
            store => disk = new FailingDisk(store, failFrom: 3, failUntil: comesBack ? 5 : int.MaxValue));

        Assert.Contains("[error] Progress is not being saved", errors);
        // Lines of a .NET stack trace begin this way; the player should get a message without one.
        Assert.DoesNotContain("   at ", errors);
        // The report must be the whole of standard output, since other text beside it would make
        // the parse throw.
        using var report = JsonDocument.Parse(output.Trim());
        var unsaved = report.RootElement.GetProperty("unsavedWrites").GetInt32();
        // Makes sure the run got as far as a refused write; otherwise the checks below would prove
        // nothing.
        Assert.True(disk!.Refused.Count > 0);
        if (!comesBack)
        {
            Assert.Equal(Launcher.ProgressNotSaved, code);
            Assert.Contains("[error] Progress was not saved", errors);
            // Refused is a set, so a key turned away many times counts once. With no write
            // succeeding after the third, each of those keys is still waiting at the end, and the
            // unsaved count cannot be lower.
            Assert.True(unsaved >= disk.Refused.Count, $"{unsaved} unsaved, {disk.Refused.Count} keys refused");
            return;
        }

        Assert.True(code == 0, errors);
        Assert.Equal(0, unsaved);
        // Opened afresh and without the failing wrapper, so the values come from the file and not
        // from the memory of the run.
        using var store = SqliteSettingsStore.Open(_folder, new Engine.Diagnostics.Log());
        Assert.Equal(report.RootElement.GetProperty("level").GetInt32(), store.GetInt("currentLevel"));
        // Shows that the run really moved on from the first level, so the equality above is not
        // just two starting values agreeing.
        Assert.True(store.GetInt("currentLevel") > 1);
    }

    [Fact]
    public void A_folder_where_the_settings_file_belongs_ends_with_code_2_and_is_left_alone()
    {
        // Creating this path also creates a folder under the settings file's own name, with
        // something inside that would be lost if the launcher cleared it away.
        var inside = Path.Combine(_folder, SettingsLocation.FileName, "keep-me");
        Directory.CreateDirectory(inside);
        var (code, _, errors) = Play(new LaunchOptions { Headless = true, Frames = 1 });
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains("is a folder, not a file", errors);
        Assert.True(Directory.Exists(inside));
        // The folder must not be set aside under another name as if it were a damaged file.
        Assert.Empty(Directory.GetFileSystemEntries(_folder, "*.corrupt-*"));
    }

    [Fact]
    public void A_save_from_a_newer_version_ends_with_code_2_and_is_left_byte_for_byte()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, SettingsLocation.FileName);
        // Without pooling, disposing the connection really closes the file, so the bytes read
        // below are final and nothing else holds it.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The extra column and a user_version one above FormatVersion make this a save the
            // running game does not know how to read.
            command.CommandText = "CREATE TABLE settings(key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT, added_later TEXT);"
                + $"INSERT INTO settings VALUES('coins', 900, NULL, 'x'); PRAGMA user_version = {SqliteSettingsStore.FormatVersion + 1};";
            command.ExecuteNonQuery();
        }

        var before = File.ReadAllBytes(path);
        var (code, _, errors) = Play(new LaunchOptions { Headless = true, Frames = 1 });
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains("saved by a newer version of the game", errors);
        Assert.Equal(before, File.ReadAllBytes(path));
        // The exact list rules out a backup, a set-aside copy or a leftover database journal. The
        // lock and the log may appear; names are compared in ordinal order, so a new entry has to
        // be placed accordingly.
        Assert.Equal([DataFolderLock.FileName, Launcher.LogFileName, SettingsLocation.FileName], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    // What stands where the flag's path points: nothing, the wrong kind of entry, a link that leads
    // nowhere or round in a loop (unreadable even to an administrator), or a file that is no recording.
    [Theory]
    [InlineData("--replay", "missing", "cannot read the recording")]
    [InlineData("--replay", "folder", "is a folder, not a recording")]
    [InlineData("--replay", "dangling", "cannot read the recording")]
    [InlineData("--replay", "loop", "cannot read the recording")]
    [InlineData("--replay", "file", "not a recording of the game")]
    [InlineData("--levels", "missing", "no such folder of levels")]
    [InlineData("--levels", "file", "that is a file, not a folder of levels")]
    [InlineData("--levels", "dangling", "no such folder of levels")]
    [InlineData("--levels", "loop", "no such folder of levels")]
    public void A_bad_replay_or_levels_path_is_refused_with_code_2_and_writes_nothing(string flag, string kind, string message)
    {
        // Kept apart from the data folder, which has to be found empty at the end.
        var elsewhere = Directory.CreateTempSubdirectory("ragblade-bad-path-").FullName;
        try
        {
            var path = Path.Combine(elsewhere, "given");
            switch (kind)
            {
                case "folder":
                    Directory.CreateDirectory(path);
                    break;
                case "file":
                    File.WriteAllText(path, "not what the flag wants");
                    break;
                case "dangling":
                    // The target is not created, so the link exists but leads nowhere.
                    File.CreateSymbolicLink(path, Path.Combine(elsewhere, "gone"));
                    break;
                case "loop":
                    // The link points to itself, so following it cannot end.
                    File.CreateSymbolicLink(path, path);
                    break;
                // The "missing" rows come here and leave the path without an entry.
                default:
                    break;
            }

            // Created beforehand because listing a folder that does not exist throws. Finding it
            // empty afterwards shows the refusal came before even a lock or log file was written.
            Directory.CreateDirectory(_folder);
            var options = new LaunchOptions { Headless = true, Frames = 5 };
            var (code, _, errors) = Play(flag == "--replay" ? options with { Replay = path } : options with { LevelsDir = path });
            Assert.Equal(CommandLine.UsageError, code);
            Assert.Contains(message, errors);
            Assert.DoesNotContain("   at ", errors);
            Assert.Empty(Directory.GetFileSystemEntries(_folder));
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    [Fact]
    public void Recordings_left_half_written_by_a_killed_game_are_removed_at_the_next_start_and_nothing_else()
    {
        // One leftover in each of the two places that are cleaned: the replays folder and its
        // saved subfolder.
        string[] removed = ["replays/20261223-101010-000-level-003.rgr.part", "replays/saved/level-004-2026-12-23-101011.rgr.part"];
        // Near misses that must survive: finished recordings, a .part without .rgr before it, a
        // name that goes on after .part, another subfolder, and a file outside replays.
        string[] kept =
        [
            "replays/20261223-101009-000-level-002.rgr", "replays/saved/level-001-2026-12-23-101008.rgr",
            "replays/notes.part", "replays/level.rgr.part.txt", "replays/elsewhere/level-005.rgr.part", "level-006.rgr.part",
        ];
        foreach (var file in removed.Concat(kept))
        {
            var path = Path.Combine(_folder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "x");
        }

        // A single frame is enough, as the removal belongs to the start of the game.
        Assert.Equal(0, Play(new LaunchOptions { Headless = true, Frames = 1 }).Code);
        Assert.All(removed, file => Assert.False(File.Exists(Path.Combine(_folder, file)), file));
        Assert.All(kept, file => Assert.True(File.Exists(Path.Combine(_folder, file)), file));
        var log = File.ReadAllText(Path.Combine(_folder, Launcher.LogFileName));
        Assert.All(removed, file => Assert.Contains($"replays: removing {Path.Combine(_folder, file)}", log));
    }

    /// <summary>
    /// Polls every 50 ms for up to 60 seconds and fails early if the game exits. The folder must
    /// not hold a log from an earlier run, which would end the wait at once.
    /// </summary>
    internal static void WaitUntilHeld(Process game, string folder)
    {
        // The game writes its log only once it holds the folder. Probing by taking the lock here
        // would race the game's own start and could be the copy that turns it away.
        var log = Path.Combine(folder, Launcher.LogFileName);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && !game.HasExited)
        {
            if (File.Exists(log) && new FileInfo(log).Length > 0)
            {
                return;
            }

            Thread.Sleep(50);
        }

        // The error stream is read only from a game that has exited; reading to the end of a
        // running one would block.
        Assert.Fail($"the game never took its folder: {(game.HasExited ? game.StandardError.ReadToEnd() : "still starting")}");
    }

    /// <summary>A disk that refuses the writes numbered <paramref name="failFrom"/> up to <paramref name="failUntil"/>, as a disk that fills and is then cleared.</summary>
    private sealed class FailingDisk(ISettingsStore inner, int failFrom, int failUntil) : ISettingsStore
    {
        /// <summary>
        /// Counts attempted writes and deletions, refused ones included, so a retry uses up a
        /// number too.
        /// </summary>
        private int _writes;

        public HashSet<string> Refused { get; } = [];

        /// <summary>
        /// Reads go straight through, so stored values stay readable while writes are refused.
        /// </summary>
        public int GetInt(string key) => inner.GetInt(key);

        public string GetString(string key) => inner.GetString(key);

        public bool HasKey(string key) => inner.HasKey(key);

        public StoredValue Inspect(string key) => inner.Inspect(key);

        public void SetInt(string key, int value) => Write(key, () => inner.SetInt(key, value));

        public void SetString(string key, string value) => Write(key, () => inner.SetString(key, value));

        public void DeleteKey(string key) => Write(key, () => inner.DeleteKey(key));

        /// <summary>
        /// Takes the write as an action so that the count is checked before the inner store is
        /// touched; a refused change leaves no trace there.
        /// </summary>
        private void Write(string key, Action write)
        {
            // The increment sits in the first operand so it runs on each call. With failFrom 3 and
            // failUntil 5, calls 1 to 3 pass, 4 and 5 throw, and 6 passes again.
            if (++_writes > failFrom && _writes <= failUntil)
            {
                Refused.Add(key);
                // The exception type and code are those of SQLite's own "disk full" failure, so
                // the game meets it as it would a real one.
                throw new Microsoft.Data.Sqlite.SqliteException("database or disk is full", SqliteCodes.Full);
            }

            write();
        }
    }
}
