/*
 * Picks a measurement by the first argument: a matching pattern runs its own report and returns
 * without BenchmarkDotNet, and anything else goes to the benchmark switcher.
 */
using BenchmarkDotNet.Running;
using Ragblade.Bench;

if (args is ["physics-quick"])
{
    PhysicsQuick.Run(Console.Out);
    return 0;
}

if (args is ["physics-scaling"])
{
    PhysicsScaling.Run(Console.Out);
    return 0;
}

if (args is ["frame-allocation"])
{
    FrameAllocation.Print(Console.Out, PerfReport.StillLevels);
    return 0;
}

if (args is ["window-allocation", .. var scale])
{
    // One argument sets the scale; none or several give 1.0.
    WindowAllocation.Print(Console.Out, scale is [var factor] ? double.Parse(factor, System.Globalization.CultureInfo.InvariantCulture) : 1.0);
    return 0;
}

if (args is ["perf-report", .. var rest])
{
    return PerfReport.Run(rest, Console.Out);
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
