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

        if (options.CheckLevels)
        {
            return LevelCheck.Run(LevelSet.Load(options.LevelsDir ?? LevelSet.DefaultFolder), options.Autoplay, options.Seed ?? 1, output);
        }

        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            errors.WriteLine("no display: run under a desktop, or use --headless");
            return CommandLine.UsageError;
        }

        var folder = SettingsLocation.ResolveFolder(options.DataDir, GameSession.DataFolderName, Environment.GetEnvironmentVariable);
        SqliteSettingsStore? store = null;
        GameSession Start()
        {
            var levels = LevelSet.Load(options.LevelsDir ?? LevelSet.DefaultFolder);
            if (levels.Regular.Count == 0)
            {
                levels.Report(log);
                throw new StartFailure($"no valid level in {levels.Folder}; run with --check-levels to see what is wrong.");
            }

            try
            {
                store = SqliteSettingsStore.Open(folder, log);
            }
            catch (SettingsStoreException ex)
            {
                throw new StartFailure(ex.Message);
            }

            var started = new GameSession(store, log, options.Seed, options.Scene, options.Level, levels);
            started.UsePhysicsThreads(options.PhysicsThreads);
            LocalServices.Register(started.Runtime, store, folder, options.Ads, Environment.GetEnvironmentVariable);
            if (options.Autoplay)
            {
                started.StartAutoplay(options.Seed ?? 1);
            }

            return started;
        }

        // With a window, the levels, the stored settings and the session are read and built on a
        // worker while the window opens.
        var playsInWindow = !options.Headless && options.ScreenshotLevels is null;
        Task<GameSession>? starting = null;
        try
        {
            starting = playsInWindow ? Task.Run(Start) : Task.FromResult(Start());
            if (playsInWindow)
            {
                try
                {
                    WindowRunner.Run(starting, options, stop);
                }
                catch (Exception ex) when (ex is not StartFailure && starting.IsCompletedSuccessfully)
                {
                    starting.Result.Dispose();
                    throw;
                }
            }

            using var session = starting.GetAwaiter().GetResult();
            if (options.ScreenshotLevels is { } pictures)
            {
                WindowRunner.PhotographLevels(session, options, pictures, stop);
            }
            else if (options.Headless)
            {
                HeadlessRunner.Run(session, options.Frames, stop);
            }

            if (options.Report)
            {
                output.WriteLine(session.Summarize(wall.Elapsed.TotalSeconds).ToJson());
            }
        }
        catch (StartFailure ex)
        {
            errors.WriteLine($"ragblade: {ex.Message}");
            return CommandLine.UsageError;
        }
        finally
        {
            // A window that failed to open must not leave the worker holding the store open.
            if (starting is { IsCompleted: false })
            {
                ((IAsyncResult)starting).AsyncWaitHandle.WaitOne();
            }

            store?.Dispose();
        }

        return 0;
    }

    /// <summary>A start that cannot go on, for a reason the player can mend; the message says how.</summary>
    private sealed class StartFailure(string message) : Exception(message);
}
