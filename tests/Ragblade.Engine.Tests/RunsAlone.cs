namespace Ragblade.Engine.Tests;

/// <summary>
/// Tests that count the bytes their thread allocates run after the others, alone: a world stepped
/// on several threads meanwhile makes the solver's shared gate wait, and the gate's first wait
/// builds its wait events on the waiting thread, which is not the step's garbage.
/// </summary>
[CollectionDefinition(nameof(RunsAlone), DisableParallelization = true)]
public sealed class RunsAlone;
