using Ragblade.Game.Tests.ui;

namespace Ragblade.Game.Tests.core;

public class LevelOutcomeTests
{
    /// <summary>Kills the registered fighter as a saw or a bolt would.</summary>
    private static void KillFighter(LevelSceneHarness h)
    {
        var fighter = h.Game.player!;
        fighter.TakeDamage(fighter._maxHealth * 10f);
        h.Frame();
        Assert.True(fighter.IsGameOver);
    }

    [Fact]
    public void An_enemy_that_falls_after_the_fighter_died_does_not_win_the_lost_level()
    {
        using var h = new LevelSceneHarness();
        using var report = new RunReport();
        h.StartLevel();
        var coins = h.Coins;
        var fighter = h.Game.player!;
        KillFighter(h);

        // The last enemy bleeds out after the death.
        h.DefeatEveryEnemy();
        h.Frame(30);
        Assert.Equal(["GameOver"], h.ShownPanels);
        Assert.Equal(coins, h.Coins);
        Assert.True(fighter.IsGameOver);
        Assert.True(h.Game.IsLevelLost);
        Assert.False(h.Game.IsLevelComplete);
        Assert.Equal(0, report.LevelsCompleted);

        // Restarting gives the level back whole: it can be won again, and only the win shows.
        h.Press("restart");
        Assert.Equal(["MainScreen"], h.ShownPanels);
        Assert.Equal("Level 1", h.LevelName);
        Assert.False(h.Game.IsLevelLost);
        h.WinLevel();
        Assert.Equal(["LevelComplete"], h.ShownPanels);
        h.Press("no thanks");
        Assert.Equal(["MainScreen"], h.ShownPanels);
        Assert.Equal("Level 2", h.LevelName);
        Assert.Equal(0, report.LevelsLostAndWon);
    }

    [Fact]
    public void The_run_report_counts_a_level_that_was_both_lost_and_won()
    {
        using var h = new LevelSceneHarness();
        using var report = new RunReport();

        // A win alone and a loss alone are one outcome each.
        GameManager.OnLevelComplete?.Invoke(false);
        h.Game.ReloadLevel();
        GameManager.OnGameOver?.Invoke(false);
        Assert.Equal(0, report.LevelsLostAndWon);

        // Both on one level, in either order, count once.
        GameManager.OnLevelComplete?.Invoke(false);
        GameManager.OnLevelComplete?.Invoke(false);
        Assert.Equal(1, report.LevelsLostAndWon);
        h.Game.ReloadLevel();
        GameManager.OnLevelComplete?.Invoke(false);
        GameManager.OnGameOver?.Invoke(false);
        Assert.Equal(2, report.LevelsLostAndWon);
    }

    [Fact]
    public void A_scene_loaded_during_slow_motion_runs_at_the_normal_step()
    {
        using var h = new LevelSceneHarness();
        var clock = h.Runtime.Clock;
        GameManager.ActivateSlowMotion?.Invoke(Enemy.SlowMotionPower);
        Assert.Equal(GameManager.SlowTimeScale * GameManager.NormalStep, clock.FixedDeltaTime, 6);

        // What the ARENA control does (hidden until the arena's screens land).
        h.Ui.Gui_OpenArena();
        Assert.Equal(SceneNames.Arena, h.Runtime.ActiveSceneName);
        h.Frame(120);
        Assert.Equal(1f, clock.TimeScale);
        Assert.Equal(GameManager.NormalStep, clock.FixedDeltaTime);
    }
}
