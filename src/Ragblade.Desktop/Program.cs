using System.Diagnostics;
using Ragblade.Desktop;
using Ragblade.Desktop.Cli;
using Ragblade.Desktop.Window;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game;

return CommandLine.Run(args, Play, Console.Out, Console.Error);

static int Play(LaunchOptions options)
{
    var wall = Stopwatch.StartNew();
    var log = new Log();
    log.AddSink(new TextWriterLogSink(Console.Error));

    var folder = SettingsLocation.ResolveFolder(options.DataDir, Environment.GetEnvironmentVariable);
    SqliteSettingsStore store;
    try
    {
        store = SqliteSettingsStore.Open(folder, log);
    }
    catch (SettingsStoreException ex)
    {
        Console.Error.WriteLine($"ragblade: {ex.Message}");
        return CommandLine.UsageError;
    }

    using (store)
    {
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine("no display: run under a desktop, or use --headless");
            return CommandLine.UsageError;
        }

        using var session = new GameSession(store, log, options.Seed, options.Scene, options.Level);
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };

        if (options.Headless)
        {
            HeadlessRunner.Run(session, options.Frames, stop.Token);
        }
        else
        {
            WindowRunner.Run(session, options, stop.Token);
        }

        if (options.Report)
        {
            Console.Out.WriteLine(session.Summarize(wall.Elapsed.TotalSeconds).ToJson());
        }
    }

    return 0;
}
