/*
 * Compares a raw solver step, the baseline that ratios are computed against, with a plain engine
 * step and an engine step that goes through StepWithNewTargets.
 */
using BenchmarkDotNet.Attributes;

namespace Ragblade.Bench;

/// <summary>One 0.02 s step of twelve standing ragdolls: through the engine and straight on the solver.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private PhysicsRagdollScene.EngineBuild _engine = null!;
    private PhysicsRagdollScene.RawBuild _raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new PhysicsRagdollScene.EngineBuild();
        _raw = new PhysicsRagdollScene.RawBuild();
        // Both scenes advance by 300 steps, six simulated seconds, so the timed steps start from
        // equally aged scenes.
        for (var i = 0; i < 300; i++)
        {
            _engine.Step();
            _raw.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _raw.Dispose();

    [Benchmark(Baseline = true)]
    public void RawStep() => _raw.Step();

    [Benchmark]
    public void EngineStep() => _engine.Step();

    [Benchmark]
    public void EngineStepWithNewTargets() => _engine.StepWithNewTargets();
}
