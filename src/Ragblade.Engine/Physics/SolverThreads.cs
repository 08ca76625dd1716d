using SolverPool = Jitter2.Parallelization.ThreadPool;

namespace Ragblade.Engine.Physics;

/// <summary>
/// The solver's worker threads. The library keeps one pool for the whole process, which two
/// worlds must not drive at once: each multi-threaded step holds the pool, sized for it, and no
/// other world steps meanwhile, not even on one thread (a one-thread step of another world during
/// a multi-threaded one hung both). One-thread steps of several worlds still run side by side.
/// </summary>
internal static class SolverThreads
{
    /// <summary>Most threads a world may ask for.</summary>
    public const int Max = 64;

    // One process-wide pool in the library, so one process-wide gate for it.
    private static readonly ReaderWriterLockSlim Gate = new();

    public static void Step(Jitter2.World world, float deltaTime, int threads)
    {
        if (threads <= 1)
        {
            Gate.EnterReadLock();
            try
            {
                world.Step(deltaTime, multiThread: false);
            }
            finally
            {
                Gate.ExitReadLock();
            }

            return;
        }

        Gate.EnterWriteLock();
        try
        {
            var pool = SolverPool.Instance;
            if (pool.ThreadCount != threads)
            {
                pool.ChangeThreadCount(threads);
            }

            world.Step(deltaTime, multiThread: true);
        }
        finally
        {
            Gate.ExitWriteLock();
        }
    }
}
