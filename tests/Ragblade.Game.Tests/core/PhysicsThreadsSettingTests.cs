/*
 * Starts a session on an in-memory store and checks which physics thread count wins, then starts a
 * second session on the same store to see that a bad value was repaired.
 */
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;

namespace Ragblade.Game.Tests.core;

public class PhysicsThreadsSettingTests
{
    /// <summary>
    /// The last row shows that a flag doesn't hide a bad setting: 4 threads are used, yet the
    /// stored 500 still logs its error.
    /// </summary>
    [Theory]
    [InlineData(null, null, GameSession.DefaultPhysicsThreads, 0)]
    [InlineData(3, null, 3, 0)]
    [InlineData(3, 2, 2, 0)]
    [InlineData(-4, null, GameSession.DefaultPhysicsThreads, 1)]
    [InlineData(500, null, GameSession.DefaultPhysicsThreads, 1)]
    [InlineData(500, 4, 4, 1)]
    public void The_flag_beats_the_stored_setting_and_a_bad_stored_value_falls_back_with_one_error(int? stored, int? flag, int threads, int errors)
    {
        var settings = new InMemorySettingsStore();
        // Null leaves the key unset, as on a first run.
        if (stored is { } value)
        {
            settings.SetInt(GameSession.PhysicsThreadsKey, value);
        }

        var log = new Log();
        using (var session = new GameSession(settings, log, seed: 1))
        {
            session.UsePhysicsThreads(flag);
            Assert.Equal(threads, session.Runtime.Physics.Threads);
            session.Frame(GameSession.HeadlessFrameTime);
        }

        Assert.Equal(errors, log.ErrorCount);

        // The bad value is set right in the store, so the next start says nothing.
        var again = new Log();
        // Shares the settings but not the log, so only errors of this start are counted.
        using (var next = new GameSession(settings, again, seed: 1))
        {
            next.UsePhysicsThreads(flag);
        }

        Assert.Equal(0, again.ErrorCount);
    }
}
