/*
 * Steps three scenes from PhysicsRagdollScene: the engine's, the raw solver's, and a second engine
 * scene whose joints get new targets each step. After a shared warm-up, each batch times the three
 * one after another, so a change in machine load touches them all. The medians of the batches'
 * mean step times are written out, together with pelvis heights that show whether the engine and
 * raw scenes have stayed alike.
 */
using System.Diagnostics;
using System.Globalization;

namespace Ragblade.Bench;

/// <summary>
/// A look at a glance: the engine and raw scenes stepped in alternating batches in one process,
/// medians of the per-step times, and the engine's allocation per step after warm-up.
/// </summary>
public static class PhysicsQuick
{
    private const int WarmUpSteps = 500;
    private const int BatchSteps = 50;
    private const int Batches = 120;

    public static void Run(TextWriter output)
    {
        var engine = new PhysicsRagdollScene.EngineBuild();
        using var raw = new PhysicsRagdollScene.RawBuild();
        // A scene of its own, so that its changing drives leave the motion compared between engine
        // and raw untouched.
        var steered = new PhysicsRagdollScene.EngineBuild();
        for (var i = 0; i < WarmUpSteps; i++)
        {
            engine.Step();
            raw.Step();
            steered.StepWithNewTargets();
        }

        var engineTimes = new List<double>(Batches);
        var rawTimes = new List<double>(Batches);
        var steeredTimes = new List<double>(Batches);
        long engineBytes = 0;
        long rawBytes = 0;
        var watch = new Stopwatch();
        var budget = Stopwatch.StartNew();
        // The time budget is checked between batches only, so a slow machine ends with fewer than
        // 120, and the sums below use the count really run. The first batch always runs, which
        // keeps the step count above zero.
        for (var batch = 0; batch < Batches && budget.Elapsed.TotalSeconds < 20; batch++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (var i = 0; i < BatchSteps; i++)
            {
                engine.Step();
            }

            watch.Stop();
            engineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            engineTimes.Add(watch.Elapsed.TotalMilliseconds / BatchSteps);

            before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (var i = 0; i < BatchSteps; i++)
            {
                raw.Step();
            }

            watch.Stop();
            rawBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            rawTimes.Add(watch.Elapsed.TotalMilliseconds / BatchSteps);

            watch.Restart();
            for (var i = 0; i < BatchSteps; i++)
            {
                steered.StepWithNewTargets();
            }

            watch.Stop();
            steeredTimes.Add(watch.Elapsed.TotalMilliseconds / BatchSteps);
        }

        var engineMedian = Median(engineTimes);
        var rawMedian = Median(rawTimes);
        // A full run gives 120 x 50 = 6,000 steps. The bytes are divided as integers, so a total
        // below the step count prints as 0 per step.
        var steps = engineTimes.Count * BatchSteps;
        var bytesPerStep = engineBytes / steps;
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"bodies={PhysicsRagdollScene.Ragdolls * PhysicsRagdollScene.Limbs.Length} step={PhysicsRagdollScene.StepLength} substeps={engine.Runtime.Physics.SubstepCount} batches={engineTimes.Count}x{BatchSteps} mean_pelvis_y engine={engine.MeanPelvisHeight:0.00} raw={raw.MeanPelvisHeight:0.00} raw_alloc_bytes_per_step={rawBytes / steps}"));
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"with every joint's target and drive changed each step: engine_ms={Median(steeredTimes):0.000}"));
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"physics-step engine_ms={engineMedian:0.000} raw_ms={rawMedian:0.000} ratio={engineMedian / rawMedian:0.000} alloc_bytes_per_step={bytesPerStep}"));
    }

    private static double Median(List<double> values)
    {
        // Sorts into a copy. An even count averages the middle two: 1, 2, 4, 9 gives 3. The list
        // must not be empty.
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
