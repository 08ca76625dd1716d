using System.Diagnostics;
using Ragblade.Desktop.Cli;
using Ragblade.Engine.Storage;

namespace Ragblade.Desktop.Tests;

/// <summary>The game started without a terminal on a data folder it cannot use: it says why in a window, then quits with code 2.</summary>
public sealed class StartMessageWindowTests
{
    // The folder's state, the headline the player reads, and how the player leaves it: Esc, Enter or a click on Quit.
    private static readonly (string State, string Headline, string Quit)[] Cases =
    [
        ("locked by a running game", "Another Ragblade is already running.", "key Escape"),
        ("newer version", "This save was made by a newer version of Ragblade.", "key Escape"),
        ("unreadable", "The data folder cannot be read.", "key Return"),
        ("newer version", "This save was made by a newer version of Ragblade.", "click"),
    ];

    [Fact]
    public void A_start_that_cannot_go_on_shows_why_in_a_window_and_quits_with_code_2_leaving_the_save()
    {
        // One test process runs the table: each game is a process of its own, so only the screenshot reader loads the drawing library here.
        WindowTest.Run(() =>
        {
            Assert.SkipWhen(VirtualDisplay.FindOnPath("xdotool") is null, "xdotool is not installed");
            foreach (var (state, headline, quit) in Cases)
            {
                try
                {
                    Check(state, headline, quit);
                }
                catch (Exception ex) when (ex is not Xunit.Sdk.SkipException)
                {
                    throw new Xunit.Sdk.XunitException($"{state}, left with {quit}: {ex.Message}");
                }
            }
        });
    }

    private static void Check(string state, string headline, string quit)
    {
        var folder = Directory.CreateTempSubdirectory("ragblade-start-message-").FullName;
        var shot = Path.Combine(Path.GetTempPath(), $"{Path.GetFileName(folder)}.png");
        Process? holder = null;
        Process? game = null;
        try
        {
            switch (state)
            {
                case "locked by a running game":
                    holder = Game("--headless", "--data-dir", folder);
                    SaveSafetyTests.WaitUntilHeld(holder, folder);
                    break;
                case "newer version":
                    NewerSave(folder);
                    break;
                default:
                    Directory.CreateDirectory(Path.Combine(folder, SettingsLocation.FileName, "keep-me"));
                    break;
            }

            var before = holder is null ? Kept(folder) : "";

            // The pointer waits in a corner, away from where the Quit button will open.
            Xdotool("mousemove 0 0");
            game = Game("--data-dir", folder, "--screenshot", shot);
            var errors = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            var deadline = Stopwatch.StartNew();
            while (!File.Exists(shot) && !game.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(30))
            {
                Thread.Sleep(50);
            }

            Assert.True(File.Exists(shot), $"no message window was drawn: {(game.HasExited ? errors.Result : "still running")}");
            Thread.Sleep(200);
            Assert.False(game.HasExited, $"the window closed without the player (code {(game.HasExited ? game.ExitCode : 0)}): {(game.HasExited ? errors.Result : "")}");
            int height;
            using (var picture = new ShotReader(shot))
            {
                height = picture.Height;
                Assert.Equal(760, picture.Width);

                // The title's gold and the Quit button's red.
                Assert.Contains(Pixels(picture), c => c.R > 0.9f && c.G is > 0.67f and < 0.86f && c.B < 0.4f);
                Assert.Contains(Pixels(picture), c => c.R > 0.75f && c.G < 0.43f && c.B < 0.4f);
            }

            var leave = quit == "click" ? $"mousemove --window %1 {760 - 36 - 75} {height - 36 - 25} sleep 0.2 click 1" : quit;
            Xdotool($"search --sync --onlyvisible --pid {game.Id} ^Ragblade$ windowfocus --sync {leave}");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), $"the game did not quit on {quit}");
            Assert.Equal(CommandLine.UsageError, game.ExitCode);
            Assert.Contains($"told in a window: {headline}", errors.Result);
            if (holder is null)
            {
                Assert.Equal(before, Kept(folder));
            }
            else
            {
                // The refused game left the lock with the game that plays.
                var taken = Assert.Throws<SettingsStoreException>(() => DataFolderLock.Acquire(folder).Dispose());
                Assert.Equal(StoreFailure.InUse, taken.Failure);
            }
        }
        finally
        {
            foreach (var started in new[] { game, holder })
            {
                if (started is not null)
                {
                    // A game that would not quit must not outlive the test.
                    started.Kill();
                    started.WaitForExit();
                    started.Dispose();
                }
            }

            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
            File.Delete(shot);
        }
    }

    private static Process Game(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ragblade.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start)!;
    }

    private static void NewerSave(string folder)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, SettingsLocation.FileName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "CREATE TABLE settings(key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT, added_later TEXT);"
            + $"INSERT INTO settings VALUES('coins', 900, NULL, 'x'); PRAGMA user_version = {SqliteSettingsStore.FormatVersion + 1};";
        command.ExecuteNonQuery();
    }

    /// <summary>Every entry of the folder but the lock and the log, with each file's bytes: what the player keeps.</summary>
    private static string Kept(string folder) => string.Join(
        "\n",
        Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Where(p => Path.GetFileName(p) is not (DataFolderLock.FileName or Launcher.LogFileName))
            .Order(StringComparer.Ordinal)
            .Select(p => File.Exists(p) ? $"{p} {Convert.ToHexString(File.ReadAllBytes(p))}" : p));

    private static IEnumerable<Engine.Rendering.Color> Pixels(ShotReader picture)
    {
        for (var y = 0; y < picture.Height; y += 2)
        {
            for (var x = 0; x < picture.Width; x += 2)
            {
                yield return picture.At(x, y);
            }
        }
    }

    private static void Xdotool(string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, UseShellExecute = false })!;
        if (!process.WaitForExit(15000))
        {
            // A search still waiting must not send its keys to the next case's window.
            process.Kill();
            process.WaitForExit();
        }
    }
}
