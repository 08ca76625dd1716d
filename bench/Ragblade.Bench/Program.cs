using BenchmarkDotNet.Running;
using Ragblade.Bench;

if (args is ["physics-quick"])
{
    PhysicsQuick.Run(Console.Out);
    return;
}

if (args is ["physics-scaling"])
{
    PhysicsScaling.Run(Console.Out);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
