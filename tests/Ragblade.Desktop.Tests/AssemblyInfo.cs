// One native window and the game's process-wide events: these tests never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
