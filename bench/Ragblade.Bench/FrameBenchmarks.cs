/*
 * Times one frame of a runtime full of simple components: Setup creates the objects and runs a
 * first frame, so OneFrame measures repeated updates of objects that have already started.
 */
using BenchmarkDotNet.Attributes;
using Ragblade.Engine;
using Ragblade.Engine.Scenes;

namespace Ragblade.Bench;

/// <summary>The engine's per-frame cost: starts, fixed steps, updates, routines and late updates.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Runtime _runtime = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(seed: 1);
        for (var i = 0; i < Objects; i++)
        {
            _runtime.CreateObject($"spinner {i}").AddComponent<Spinner>();
        }

        _runtime.Frame(1f / 60f);
    }

    [Benchmark]
    public void OneFrame() => _runtime.Frame(1f / 60f);

    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void Update()
        {
            _angle += 90f * Clock.DeltaTime;
            // One subtraction is enough while a step stays under 360 degrees; a 1/60 s frame adds
            // 1.5.
            if (_angle > 360f)
            {
                _angle -= 360f;
            }
        }
    }
}
