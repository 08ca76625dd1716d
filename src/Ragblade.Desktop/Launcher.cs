using System.Diagnostics;
using Ragblade.Desktop.Cli;
using Ragblade.Desktop.Services;
using Ragblade.Desktop.Window;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game;

namespace Ragblade.Desktop;

/// <summary>Opens the stored settings, starts the session and runs it headless or in the window.</summary>
public static class Launcher
{
    public static int Play(LaunchOptions options, TextWriter output, TextWriter errors, CancellationToken stop = default)
    {
        var wall = Stopwatch.StartNew();
        var log = new Log();
        log.AddSink(new TextWriterLogSink(errors));

        var folder = SettingsLocation.ResolveFolder(options.DataDir, Environment.GetEnvironmentVariable);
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
                return ReplayLauncher.Play(options, log, output, errors, stop);
            }

            using var session = new GameSession(store, log, options.Seed, options.Scene, options.Level);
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

            if (options.Headless)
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
