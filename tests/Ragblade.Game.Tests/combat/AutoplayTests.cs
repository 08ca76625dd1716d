/*
 * Lets autoplay run a whole GameSession for 900 headless frames, then judges the session's own
 * summary and its log.
 */
namespace Ragblade.Game.Tests.combat;

public class AutoplayTests
{
    [Fact]
    public void The_built_in_player_taps_through_the_screens_and_clears_the_first_levels()
    {
        var log = new Engine.Diagnostics.MemoryLogSink();
        var sessionLog = new Engine.Diagnostics.Log();
        sessionLog.AddSink(log);
        // Settings in memory and a fixed seed keep saved progress and changing random numbers from
        // deciding whether the minimum counts are reached.
        using var session = new GameSession(new Engine.Storage.InMemorySettingsStore(), sessionLog, seed: 1);
        session.StartAutoplay(1);
        for (var i = 0; i < 900; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }

        var report = session.Summarize(0);
        Assert.True(report.LevelsCompleted >= 2, report.ToJson());
        Assert.True(report.EnemiesKilled >= 5, report.ToJson());
        Assert.Equal(0, report.Deaths);
        Assert.Empty(log.Errors);
    }
}
