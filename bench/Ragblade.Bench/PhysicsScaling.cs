using System.Diagnostics;
using System.Globalization;

namespace Ragblade.Bench;

/// <summary>
/// The engine's physics step beside the raw solver's for a growing number of ragdolls, in one
/// process: engine and raw batches alternate (which goes first turns about), each row gives
/// medians of the per-step times, the median of the ratios of neighbouring batches (a shared
/// machine's load falls on both of a pair alike) and the engine's bytes allocated per step
/// after warm-up.
/// </summary>
public static class PhysicsScaling
{
    public static readonly int[] Counts = [1, 2, 4, 8, 12, 24, 48, 96, 192];

    private const int WarmUpSteps = 150;
    private const int MinimumBatches = 8;

    public sealed record Row(int Ragdolls, int Bodies, int Threads, double EngineMs, double RawMs, double Ratio, long EngineBytesPerStep);

    private static bool _warmedUp;

    public static void Run(TextWriter output)
    {
        var rows = Measure(Counts, threads: 1, TimeSpan.FromSeconds(3));
        Print(output, rows);
    }

    /// <summary>One row per ragdoll count, each measured for about <paramref name="budget"/>.</summary>
    public static IReadOnlyList<Row> Measure(IReadOnlyList<int> counts, int threads, TimeSpan budget)
    {
        WarmUp();
        var rows = new List<Row>(counts.Count);
        foreach (var count in counts)
        {
            rows.Add(MeasureOne(count, threads, budget));
        }

        return rows;
    }

    public static void Print(TextWriter output, IReadOnlyList<Row> rows)
    {
        output.WriteLine("ragdolls  bodies  threads  engine_ms   raw_ms  ratio  bytes_per_step");
        foreach (var row in rows)
        {
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{row.Ragdolls,8}  {row.Bodies,6}  {row.Threads,7}  {row.EngineMs,9:0.000}  {row.RawMs,7:0.000}  {row.Ratio,5:0.000}  {row.EngineBytesPerStep,14}"));
        }
    }

    /// <summary>
    /// Steps both builds for a second once per process, so that the first row is not measured
    /// while the runtime still compiles the step's code better.
    /// </summary>
    private static void WarmUp()
    {
        if (_warmedUp)
        {
            return;
        }

        _warmedUp = true;
        var engine = new PhysicsRagdollScene.EngineBuild(8);
        using var raw = new PhysicsRagdollScene.RawBuild(8);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(1))
        {
            engine.Step();
            raw.Step();
        }
    }

    private static Row MeasureOne(int count, int threads, TimeSpan budget)
    {
        var engine = new PhysicsRagdollScene.EngineBuild(count, threads);
        using var raw = new PhysicsRagdollScene.RawBuild(count, threads);
        for (var i = 0; i < WarmUpSteps; i++)
        {
            engine.Step();
            raw.Step();
        }

        // Batches of about the same length whatever the count, so small scenes get many.
        var batchSteps = Math.Max(4, 240 / count);
        var engineTimes = new List<double>();
        var rawTimes = new List<double>();
        var ratios = new List<double>();
        long engineBytes = 0;
        var clock = Stopwatch.StartNew();
        while (engineTimes.Count < MinimumBatches || clock.Elapsed < budget)
        {
            double engineMs;
            double rawMs;
            if (engineTimes.Count % 2 == 0)
            {
                engineMs = EngineBatch(engine, batchSteps, ref engineBytes);
                rawMs = RawBatch(raw, batchSteps);
            }
            else
            {
                rawMs = RawBatch(raw, batchSteps);
                engineMs = EngineBatch(engine, batchSteps, ref engineBytes);
            }

            engineTimes.Add(engineMs);
            rawTimes.Add(rawMs);
            ratios.Add(engineMs / rawMs);
        }

        return new Row(
            count,
            count * PhysicsRagdollScene.Limbs.Length,
            threads,
            Median(engineTimes),
            Median(rawTimes),
            Median(ratios),
            engineBytes / (engineTimes.Count * batchSteps));
    }

    /// <summary>Milliseconds per step over one batch, adding the bytes it allocated.</summary>
    private static double EngineBatch(PhysicsRagdollScene.EngineBuild engine, int steps, ref long bytes)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++)
        {
            engine.Step();
        }

        watch.Stop();
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return watch.Elapsed.TotalMilliseconds / steps;
    }

    private static double RawBatch(PhysicsRagdollScene.RawBuild raw, int steps)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++)
        {
            raw.Step();
        }

        watch.Stop();
        return watch.Elapsed.TotalMilliseconds / steps;
    }

    public static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
