using System.Diagnostics;
using Ragblade.Desktop.Cli;
using Ragblade.Desktop.Services;
using Ragblade.Desktop.Window;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game;

namespace Ragblade.Desktop;

/// <summary>Takes the data folder, opens the stored settings, starts the session and runs it headless or in the window.</summary>
public static class Launcher
{
    /// <summary>The exit code of a run whose progress could not all be saved.</summary>
    public const int ProgressNotSaved = 3;

    public const string LogFileName = "ragblade.log";

    /// <summary>About a week of ordinary play per file.</summary>
    public const long LogCapBytes = 2 * 1024 * 1024;

    public static int Play(LaunchOptions options, TextWriter output, TextWriter errors, CancellationToken stop = default) =>
        Play(options, output, errors, stop, store => store);

    /// <summary>As the public <c>Play</c>; <paramref name="wrapStore"/> lets a test put a failing disk under the game.</summary>
    internal static int Play(LaunchOptions options, TextWriter output, TextWriter errors, CancellationToken stop, Func<ISettingsStore, ISettingsStore> wrapStore)
    {
        var wall = Stopwatch.StartNew();
        var folder = SettingsLocation.ResolveFolder(options.DataDir, Environment.GetEnvironmentVariable);
        DataFolderLock folderLock;
        try
        {
            folderLock = DataFolderLock.Acquire(folder);
        }
        catch (SettingsStoreException ex)
        {
            errors.WriteLine($"ragblade: {ex.Message}");
            return CommandLine.UsageError;
        }

        using (folderLock)
        {
            var log = new Log();
            var logFile = new FileLogSink(new RotatingFile(Path.Combine(folder, LogFileName), LogCapBytes), errors);
            log.AddSink(logFile);
            log.AddSink(new TextWriterLogSink(errors, errorsOnly: !options.Verbose));
            return Run(options, folder, log, output, errors, wall, stop, wrapStore);
        }
    }

    private static int Run(LaunchOptions options, string folder, Log log, TextWriter output, TextWriter errors, Stopwatch wall, CancellationToken stop, Func<ISettingsStore, ISettingsStore> wrapStore)
    {
        SqliteSettingsStore store;
        try
        {
            store = SqliteSettingsStore.Open(folder, log);
        }
        catch (SettingsStoreException ex)
        {
            // Into the log file too, so a player's report of "it would not start" has the reason beside it.
            log.Error(ex.Message);
            return CommandLine.UsageError;
        }

        using (store)
        {
            if (!options.Headless && !DisplayCheck.HasDisplay())
            {
                errors.WriteLine("no display: run under a desktop, or use --headless");
                return CommandLine.UsageError;
            }

            using var session = new GameSession(wrapStore(store), log, options.Seed, options.Scene, options.Level);
            LocalServices.Register(session.Runtime, session.Runtime.Settings, folder, options.Ads, Environment.GetEnvironmentVariable);
            if (options.Autoplay)
            {
                session.StartAutoplay(options.Seed ?? 1);
            }

            if (options.Headless)
            {
                HeadlessRunner.Run(session, options.Frames, stop);
            }
            else
            {
                WindowRunner.Run(session, options, stop);
            }

            var saved = session.FinishSaving();
            if (options.Report)
            {
                output.WriteLine(session.Summarize(wall.Elapsed.TotalSeconds).ToJson());
            }

            return saved ? 0 : ProgressNotSaved;
        }
    }
}
