/*
 * Reads the arguments, then writes the sheet section by section to one writer: physics ratios and
 * thread scaling from PhysicsScaling, allocations from FrameAllocation, and whole-game timings
 * from ProcessRuns. Both ProcessRuns sections go through TurnAbout, which gives one list of
 * results per build; Headless, Agreement and Start then turn those lists into text. A bad argument
 * or a missing game returns 2 before anything is measured, and a finished sheet returns 0.
 */
using System.Globalization;

namespace Ragblade.Bench;

/// <summary>
/// One figure sheet, in one run: the physics layer's cost beside the raw solver's at every
/// scale, physics threads, bytes per frame, the seeded headless run's speed and the time to the
/// first drawn frame. With <c>--baseline DIR/Ragblade.dll</c> another build runs beside this one,
/// turn about, so a shared machine's load falls on both alike; <c>--game</c> runs another build
/// of this game (a published one, say) instead of the one beside the bench.
/// </summary>
public static class PerfReport
{
    /// <summary>
    /// One has to come first: Run takes its time as the base for the other ratios, and a count
    /// placed before it would divide zero.
    /// </summary>
    private static readonly int[] ThreadCounts = [1, 2, 4];
    private static readonly int[] ThreadScenes = [4, 8, 96];
    public static readonly int[] StillLevels = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12];

    public static int Run(string[] args, TextWriter output)
    {
        string? baseline = null;
        string? built = null;
        var runs = 2;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A flag that stands last, without its value, fails the guard and ends in the
                // default case. The increment takes the value along, so the loop does not read it
                // as a flag.
                case "--baseline" when i + 1 < args.Length:
                    baseline = Path.GetFullPath(args[++i]);
                    break;
                case "--game" when i + 1 < args.Length:
                    built = Path.GetFullPath(args[++i]);
                    break;
                // The guard only peeks at the value, so "--runs 0" and "--runs x" fall through to
                // the error with '--runs' still the argument named. At least one run is needed,
                // since Headless reads the first one.
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    runs = n;
                    i++;
                    break;
                default:
                    output.WriteLine($"perf-report: unknown argument '{args[i]}'; takes --baseline PATH/Ragblade.dll, --game PATH/Ragblade.dll and --runs N");
                    return 2;
            }
        }

        // Checked up front, so that a mistyped path fails at once and not after the physics
        // sections have run. Null means the option was not given.
        foreach (var path in new[] { baseline, built })
        {
            if (path is not null && !File.Exists(path))
            {
                output.WriteLine($"perf-report: no game at '{path}'");
                return 2;
            }
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        Line(output, $"Ragblade figure sheet: {Environment.ProcessorCount} cores, load average {LoadAverage()}, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC");

        output.WriteLine();
        output.WriteLine("physics step, engine beside raw solver, one thread (medians of alternating batches; ratio: median of neighbouring batches' ratios):");
        var rows = PhysicsScaling.Measure(PhysicsScaling.Counts, threads: 1, TimeSpan.FromSeconds(2));
        PhysicsScaling.Print(output, rows);
        Line(output, $"worst ratio {rows.Max(r => r.Ratio):0.000} at {rows.MaxBy(r => r.Ratio)!.Ragdolls} ragdolls; most bytes per step {rows.Max(r => r.EngineBytesPerStep)}");

        output.WriteLine();
        output.WriteLine("physics threads, engine ms per step (ratio to one thread):");
        foreach (var count in ThreadScenes)
        {
            var single = 0.0;
            var cells = new List<string>();
            foreach (var threads in ThreadCounts)
            {
                var ms = PhysicsScaling.Measure([count], threads, TimeSpan.FromSeconds(0.8))[0].EngineMs;
                // Holds the one-thread time for the rest of the row: 3 ms on one thread and 1.5 ms
                // on four print as 2.00x.
                single = threads == 1 ? ms : single;
                cells.Add(string.Create(CultureInfo.InvariantCulture, $"{threads} threads {ms:0.000} ({single / ms:0.00}x)"));
            }

            Line(output, $"  {count,3} ragdolls: {string.Join("  ", cells)}");
        }

        output.WriteLine();
        FrameAllocation.Print(output, StillLevels);

        output.WriteLine();
        output.WriteLine($"seeded headless run, 20,000 frames, {runs} runs each{(baseline is null ? "" : ", turn about with the baseline")}:");
        var game = ProcessRuns.GameAt(built);
        // Without a baseline the second list comes back empty, so it may only be read under the
        // null check below.
        var (mine, theirs) = TurnAbout(runs, game, baseline, static g => ProcessRuns.SeededRun(g));

        Headless(output, "this build", mine);
        if (baseline is not null)
        {
            Headless(output, "baseline", theirs);
            // Baseline time over this build's time: 6 s against 4 s prints 1.50x, and a figure
            // above 1 means this build is the faster.
            Line(output, $"  speed-up {Median(theirs.Select(h => h.WallSeconds)) / Median(mine.Select(h => h.WallSeconds)):0.00}x; reports {Agreement(mine, theirs)} apart from the wall time");
        }

        output.WriteLine();
        output.WriteLine($"first drawn frame under Xvfb, seconds from process start, {runs + 1} runs each:");
        var (starts, baseStarts) = TurnAbout(runs + 1, game, baseline, ProcessRuns.FirstFrame);

        Start(output, "this build", starts);
        if (baseline is not null)
        {
            Start(output, "baseline", baseStarts);
        }

        output.WriteLine();
        Line(output, $"sheet took {clock.Elapsed.TotalSeconds:0} s");
        return 0;
    }

    /// <summary>Runs both builds in turn, the baseline first each round.</summary>
    private static (List<T> Mine, List<T> Theirs) TurnAbout<T>(int runs, string game, string? baseline, Func<string, T> run)
    {
        var mine = new List<T>();
        var theirs = new List<T>();
        for (var i = 0; i < runs; i++)
        {
            if (baseline is not null)
            {
                theirs.Add(run(baseline));
            }

            mine.Add(run(game));
        }

        return (mine, theirs);
    }

    private static void Headless(TextWriter output, string name, List<ProcessRuns.Headless> runs)
    {
        var wall = Median(runs.Select(r => r.WallSeconds));
        // Seeded runs that repeat exactly leave one distinct report; otherwise each differing
        // report gets a line of its own below.
        var reports = runs.Select(r => r.Report).Distinct().ToList();
        Line(output, $"  {name}: median {wall:0.00} s ({string.Join(", ", runs.Select(r => r.WallSeconds.ToString("0.00", CultureInfo.InvariantCulture)))}), {runs[0].SimSeconds / wall:0}x real time; {(reports.Count == 1 ? "the same report every run" : $"{reports.Count} different reports in {runs.Count} runs")}");
        foreach (var report in reports)
        {
            Line(output, $"    {report}");
        }
    }

    /// <summary>Whether the two builds' seeded runs end the same, told apart from a build that differs from itself.</summary>
    private static string Agreement(List<ProcessRuns.Headless> mine, List<ProcessRuns.Headless> theirs)
    {
        var ours = mine.Select(r => r.Report).Distinct().ToList();
        var baselines = theirs.Select(r => r.Report).Distinct().ToList();
        // Two builds that each repeat themselves can be compared directly. If either varies, this
        // build passes only when the baseline has given each of its reports too: A and B pass
        // against A, B and C, but A and D differ.
        if (ours.Count == 1 && baselines.Count == 1)
        {
            return ours[0] == baselines[0] ? "identical" : "DIFFER";
        }

        return ours.All(baselines.Contains) ? "vary from run to run; every one of this build's is among the baseline's" : "DIFFER";
    }

    private static void Start(TextWriter output, string name, List<double?> runs)
    {
        // A single missing time skips the whole row, so no median is taken over fewer runs than
        // the heading states. Past this check each value is known to be there.
        if (runs.Any(r => r is null))
        {
            Line(output, $"  {name}: skipped (no xvfb-run, or the game printed no first-frame line)");
            return;
        }

        Line(output, $"  {name}: median {Median(runs.Select(r => r!.Value)):0.00} s ({string.Join(", ", runs.Select(r => r!.Value.ToString("0.00", CultureInfo.InvariantCulture)))})");
    }

    private static double Median(IEnumerable<double> values) => PhysicsScaling.Median([.. values]);

    private static string LoadAverage()
    {
        // The first field is the one-minute average. On a system without this file the read throws
        // an IOException subclass, and the heading says "unknown" while the sheet carries on.
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>
    /// Taking a FormattableString leaves the holes unformatted until here, so decimals print with a
    /// point whatever the machine's culture. An already formatted string would not compile as the
    /// argument.
    /// </summary>
    internal static void Line(TextWriter output, FormattableString text) => output.WriteLine(text.ToString(CultureInfo.InvariantCulture));
}
