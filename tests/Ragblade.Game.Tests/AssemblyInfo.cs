// The game's events are process-wide, so tests that raise them never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
