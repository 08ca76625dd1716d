namespace Ragblade.Game.Tests.combat;

public class AutoplayTests
{
    [Fact]
    public void The_built_in_player_taps_through_the_screens_and_clears_the_first_levels()
    {
        var log = new Engine.Diagnostics.MemoryLogSink();
        var sessionLog = new Engine.Diagnostics.Log();
        sessionLog.AddSink(log);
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

    [Theory]
    [InlineData(1)]
    [InlineData(14)]
    public void A_session_started_at_a_level_plays_that_level_before_it_visits_the_arena(int start)
    {
        using var session = new GameSession(new Engine.Storage.InMemorySettingsStore(), new Engine.Diagnostics.Log(), seed: 3, level: start);
        session.StartAutoplay(3);
        var scenes = new List<string>();
        for (var i = 0; i < 600; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
            if (scenes.LastOrDefault() != session.Runtime.ActiveSceneName)
            {
                scenes.Add(session.Runtime.ActiveSceneName);
            }
        }

        Assert.Equal([SceneNames.Main], scenes);
        Assert.True(session.Summarize(0).EnemiesKilled > 0, session.Summarize(0).ToJson());
    }
}
