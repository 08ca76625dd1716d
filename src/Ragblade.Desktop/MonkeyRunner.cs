using Ragblade.Desktop.Cli;
using Ragblade.Game;
using Ragblade.Game.Levels;
using Ragblade.Game.LocalServices;

namespace Ragblade.Desktop;

/// <summary>
/// The soak behind <c>--monkey N</c>: N seeds from <c>--seed</c> on, each a careless player on a
/// fresh data folder for <c>--frames</c> frames, with a line per fault and the screens reached.
/// </summary>
public static class MonkeyRunner
{
    public const long DefaultFrames = 20_000;

    /// <summary>Exit code of a soak that found a fault.</summary>
    public const int FaultsFound = 1;

    public static int Run(LaunchOptions options, int seeds, TextWriter output, CancellationToken stop)
    {
        var levels = LevelSet.Load(options.LevelsDir ?? LevelSet.DefaultFolder);
        var root = options.DataDir ?? Path.Combine(Path.GetTempPath(), $"ragblade-monkey-{Environment.ProcessId}");
        var first = options.Seed ?? 1;
        var frames = options.Frames ?? DefaultFrames;
        var coverage = new Dictionary<string, long>();
        var faults = 0;
        long played = 0;
        for (var seed = first; seed < first + seeds && !stop.IsCancellationRequested; seed++)
        {
            var folder = Path.Combine(root, $"seed-{seed}");
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }

            // Every third seed plays with no video to show, unless the command line chose.
            var ads = options.Ads == AdsAvailability.Ready && seed % 3 == 0 ? AdsAvailability.None : options.Ads;
            // Each seed plays the frame times from their start, so a fault's seed and frame replay it alone.
            Func<float>? frameTime = options.FrameTimes is { } times ? FrameTimeScript.Parse(times.Text, out _)!.Next : null;
            using var soak = new MonkeySoak(folder, seed, levels, rich: seed % 2 == 0, ads: ads, frameTime: frameTime);
            for (long i = 0; i < frames && !stop.IsCancellationRequested; i++)
            {
                soak.Step();
            }

            played += soak.Frames;
            foreach (var fault in soak.Faults)
            {
                output.WriteLine(fault);
            }

            faults += soak.Faults.Count;
            foreach (var (screen, count) in soak.Coverage)
            {
                coverage[screen] = coverage.GetValueOrDefault(screen) + count;
            }

            output.WriteLine($"seed {seed}: {soak.Frames} frames, {soak.Starts} starts, {soak.Faults.Count} faults, {soak.Coverage.Count} screens");
        }

        output.WriteLine($"monkey: {played} frames over {seeds} seeds, {faults} faults");
        foreach (var (screen, count) in coverage.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            output.WriteLine($"  {screen}: {count}");
        }

        if (faults > 0)
        {
            output.WriteLine($"monkey: the seeds' data folders are kept in {root}");
        }
        else if (options.DataDir is null)
        {
            // A folder of its own in the temporary one: a clean soak leaves nothing behind.
            Directory.Delete(root, recursive: true);
        }

        return faults > 0 ? FaultsFound : 0;
    }
}
