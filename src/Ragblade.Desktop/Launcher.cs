using System.Diagnostics;
using Ragblade.Desktop.Cli;
using Ragblade.Desktop.Services;
using Ragblade.Desktop.Window;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game;
using Ragblade.Game.Levels;

namespace Ragblade.Desktop;

/// <summary>Opens the stored settings, starts the session and runs it headless or in the window.</summary>
public static class Launcher
{
    public static int Play(LaunchOptions options, TextWriter output, TextWriter errors, CancellationToken stop = default)
    {
        var wall = Stopwatch.StartNew();
        var log = new Log();
        log.AddSink(new TextWriterLogSink(errors));

        var levels = LevelSet.Load(options.LevelsDir ?? LevelSet.DefaultFolder);
        if (options.CheckLevels)
        {
            return LevelCheck.Run(levels, options.Autoplay, options.Seed ?? 1, output);
        }

        if (levels.Regular.Count == 0)
        {
            levels.Report(log);
            errors.WriteLine($"ragblade: no valid level in {levels.Folder}; run with --check-levels to see what is wrong.");
            return CommandLine.UsageError;
        }

        var folder = SettingsLocation.ResolveFolder(options.DataDir, GameSession.DataFolderName, Environment.GetEnvironmentVariable);
        SqliteSettingsStore store;
        try
        {
            store = SqliteSettingsStore.Open(folder, log);
        }
        catch (SettingsStoreException ex)
        {
            errors.WriteLine($"ragblade: {ex.Message}");
            return CommandLine.UsageError;
        }

        using (store)
        {
            if (!options.Headless && !DisplayCheck.HasDisplay())
            {
                errors.WriteLine("no display: run under a desktop, or use --headless");
                return CommandLine.UsageError;
            }

            if (options.Replay is not null)
            {
                return ReplayLauncher.Play(options, levels, log, output, errors, stop);
            }

            using var session = new GameSession(store, log, options.Seed, options.Scene, options.Level, levels);
            LocalServices.Register(session.Runtime, store, folder, options.Ads, Environment.GetEnvironmentVariable);
            if (session.Recorder is { } recorder)
            {
                recorder.Folder = new Game.Replays.ReplayFolder(folder, log);
                recorder.Ads = options.Ads.ToString();
            }

            if (options.Autoplay)
            {
                session.StartAutoplay(options.Seed ?? 1);
            }

            if (options.ScreenshotLevels is { } pictures)
            {
                WindowRunner.PhotographLevels(session, options, pictures, stop);
            }
            else if (options.Headless)
            {
                HeadlessRunner.Run(session, options.Frames, stop);
            }
            else
            {
                WindowRunner.Run(session, options, stop);
            }

            if (options.Report)
            {
                output.WriteLine(session.Summarize(wall.Elapsed.TotalSeconds).ToJson());
            }
        }

        return 0;
    }
}
