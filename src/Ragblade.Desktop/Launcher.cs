using System.Diagnostics;
using System.Runtime.InteropServices;
using Ragblade.Desktop.Cli;
using Ragblade.Desktop.Services;
using Ragblade.Desktop.Window;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game;
using Ragblade.Game.Levels;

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
        Play(options, output, errors, store => store, stop);

    /// <summary>As the public <c>Play</c>; <paramref name="wrapStore"/> lets a test put a failing disk under the game.</summary>
    internal static int Play(LaunchOptions options, TextWriter output, TextWriter errors, Func<ISettingsStore, ISettingsStore> wrapStore, CancellationToken stop)
    {
        var wall = Stopwatch.StartNew();
        if (options.CheckLevels)
        {
            // Checking the maps touches no save, so it needs neither the data folder nor its lock.
            return LevelCheck.Run(LevelSet.Load(options.LevelsDir ?? LevelSet.DefaultFolder), options.Autoplay, options.Seed ?? 1, output);
        }

        if (options.Monkey is { } seeds)
        {
            // Each seed plays on a folder of its own: the player's save is never touched.
            return MonkeyRunner.Run(options, seeds, output, stop);
        }

        // A start refused for a flag leaves the data folder as it was: nothing is made in it before these.
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            errors.WriteLine("no display: run under a desktop, or use --headless");
            return CommandLine.UsageError;
        }

        // Started from a menu or a double click, nobody reads the terminal: a failed start is also told in a window.
        var toldInWindow = !options.Headless && options.ScreenshotLevels is null && options.Replay is null;
        var levelsFolder = options.LevelsDir ?? LevelSet.DefaultFolder;
        if (LevelSet.FolderProblem(levelsFolder) is { } levelsProblem)
        {
            errors.WriteLine($"ragblade: cannot read the levels from {levelsFolder}: {levelsProblem}.");
            return Refused(StartMessage.LevelsUnreadable(levelsFolder, levelsProblem), toldInWindow, options, errors, stop);
        }

        Game.Replays.Recording? recording = null;
        if (options.Replay is { } replay && (recording = ReplayLauncher.Read(replay, errors)) is null)
        {
            return CommandLine.UsageError;
        }

        var folder = SettingsLocation.ResolveFolder(options.DataDir, GameSession.DataFolderName, Environment.GetEnvironmentVariable);
        DataFolderLock folderLock;
        try
        {
            folderLock = DataFolderLock.Acquire(folder);
        }
        catch (SettingsStoreException ex)
        {
            errors.WriteLine($"ragblade: {ex.Message}");
            return Refused(StartMessage.For(ex, folder), toldInWindow, options, errors, stop);
        }

        using (folderLock)
        {
            var log = new Log { Verbose = options.Verbose };
            var logFile = new FileLogSink(new RotatingFile(Path.Combine(folder, LogFileName), LogCapBytes), errors);
            log.AddSink(logFile);
            log.AddSink(new TextWriterLogSink(errors, errorsOnly: !options.Verbose));
            log.Info($"{VersionAction.Line} on {RuntimeInformation.RuntimeIdentifier}");
            return Run(options, recording, folder, log, output, errors, wall, wrapStore, stop);
        }
    }

    private static int Run(LaunchOptions options, Game.Replays.Recording? recording, string folder, Log log, TextWriter output, TextWriter errors, Stopwatch wall, Func<ISettingsStore, ISettingsStore> wrapStore, CancellationToken stop)
    {
        if (recording is not null)
        {
            // A replay reads its settings from the recording and writes nothing to the data folder.
            return ReplayLauncher.Play(recording, options, LevelSet.Load(options.LevelsDir ?? LevelSet.DefaultFolder), log, output, errors, stop);
        }

        SqliteSettingsStore? store = null;
        GameSession Start()
        {
            var levels = LevelSet.Load(options.LevelsDir ?? LevelSet.DefaultFolder);
            if (levels.Regular.Count == 0)
            {
                levels.Report(log);
                throw new StartFailure($"no valid level in {levels.Folder}; run with --check-levels to see what is wrong.", StartMessage.NoLevels(levels.Folder, folder));
            }

            try
            {
                store = SqliteSettingsStore.Open(folder, log);
            }
            catch (SettingsStoreException ex)
            {
                // Into the log file too, so a player's report of "it would not start" has the reason beside it.
                log.Error(ex.Message);
                throw new StartFailure(null, StartMessage.For(ex, folder));
            }

            var started = new GameSession(wrapStore(store), log, options.Seed, options.Scene, options.Level, levels);
            started.UsePhysicsThreads(options.PhysicsThreads);
            LocalServices.Register(started.Runtime, started.Runtime.Settings, folder, options.Ads, Environment.GetEnvironmentVariable);
            if (started.Recorder is { } recorder)
            {
                recorder.Folder = new Game.Replays.ReplayFolder(folder, log);
                recorder.Folder.RemoveUnfinished();
                recorder.Ads = options.Ads.ToString();
            }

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
        FrameTimes? frames = null;
        FrameBytes? bytes = null;
        var screenshotSaved = true;
        try
        {
            starting = playsInWindow ? Task.Run(Start) : Task.FromResult(Start());
            if (playsInWindow)
            {
                try
                {
                    (frames, bytes, screenshotSaved) = WindowRunner.Run(starting, options, stop);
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
                screenshotSaved = WindowRunner.PhotographLevels(session, options, pictures, stop);
            }
            else if (options.Headless)
            {
                HeadlessRunner.Run(session, options.Frames, stop, options.FrameTimes);
            }

            var saved = session.FinishSaving();
            if (options.Report)
            {
                var summary = session.Summarize(wall.Elapsed.TotalSeconds);
                output.WriteLine(WithWindow(summary, frames, bytes).ToJson());
            }

            if (!screenshotSaved)
            {
                // The run played, but what it was asked to leave behind is missing: no success.
                errors.WriteLine($"ragblade: could not save the screenshot to {options.Screenshot ?? options.ScreenshotLevels}; see the log for why.");
                return CommandLine.UsageError;
            }

            return saved ? 0 : ProgressNotSaved;
        }
        catch (StartFailure ex)
        {
            if (ex.Reason is { } reason)
            {
                errors.WriteLine($"ragblade: {reason}");
            }

            if (ex.Shown)
            {
                errors.WriteLine(ShownLine(ex.Told));
            }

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
    }

    /// <summary>A window run's report also gives its frame times and the bytes its frames allocated.</summary>
    private static RunSummary WithWindow(RunSummary summary, FrameTimes? frames, FrameBytes? bytes)
    {
        if (frames is null || bytes is null)
        {
            return summary;
        }

        double? PerFrame(long total) => bytes.Frames > 0 ? Math.Round(total / (double)bytes.Frames, 1) : null;
        return summary with
        {
            FrameMsP50 = frames.Percentile(50),
            FrameMsP99 = frames.Percentile(99),
            StepBytesPerFrame = PerFrame(bytes.GameBytes),
            EffectsBytesPerFrame = PerFrame(bytes.EffectsBytes),
            WindowBytesPerFrame = PerFrame(bytes.WindowBytes),
            WindowFramesAllocating = bytes.WindowFramesAllocating,
        };
    }

    /// <summary>A start refused before the window opened: with a window to tell it in, it is shown there too. Code 2 either way.</summary>
    private static int Refused(StartMessage message, bool toldInWindow, LaunchOptions options, TextWriter errors, CancellationToken stop)
    {
        if (toldInWindow && StartMessageWindow.Show(message, null, options.Screenshot, options.Frames, stop))
        {
            errors.WriteLine(ShownLine(message));
        }

        return CommandLine.UsageError;
    }

    private static string ShownLine(StartMessage message) => $"ragblade: the player was told in a window: {message.Headline}";
}
