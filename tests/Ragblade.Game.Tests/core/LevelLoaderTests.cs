/*
 * Checks which level the loader builds, under which number, and when the bonus and chest screens
 * step in between. The tests seed the store, let the harness load the first level, then finish
 * levels or raise the loader's static events as the screens would. After an event a frame is run
 * before the new level is inspected, while a recorded screen call can be checked at once. The
 * default harness has four templates, of which three take turns, so level 3 is L2 and level 4 is
 * L0 again.
 */
namespace Ragblade.Game.Tests.core;

public class LevelLoaderTests
{
    [Fact]
    public void A_first_run_builds_level_1_from_template_0_with_a_fresh_fighter_at_its_start()
    {
        using var h = new LevelFlowHarness();
        Assert.Equal("L0", h.LevelName);
        Assert.Equal(1, h.Level.levelNumber);
        // Nothing was stored beforehand, so this value was written by the first load itself.
        Assert.Equal(1, h.Store.GetInt("currentLevel"));
        Assert.Equal(h.Level.playerPosition.Position, h.Level.player!.Transform.Position);

        // The game manager started first, so the first level's enemies are listed.
        Assert.Equal(2, h.Game.EnemiesOnLevel.Count);
        Assert.Equal([2], h.Pointers.Rebuilds);

        // Kept from before the load so that the old fighter can be checked for destruction;
        // h.Level.player gives the new one afterwards.
        var first = h.Level.player;
        h.FinishLevel();
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.NotSame(first, h.Level.player);
        Assert.Equal(h.Level.playerPosition.Position, h.Level.player!.Transform.Position);
        Assert.Single(h.Runtime.FindObjectsOfType<Player>());
    }

    [Theory]
    [InlineData(1, "L0")]
    [InlineData(9, "L8")]
    [InlineData(10, "L0")]
    [InlineData(19, "L0")]
    [InlineData(17, "L7")]
    public void Levels_cycle_through_all_templates_but_the_last(int stored, string template)
    {
        // Ten templates leave nine in turn, and the index is (stored - 1) % 9: level 10 gives 0,
        // level 17 gives 7 and level 19 gives 0. L9 is never reached.
        using var h = new LevelFlowHarness(templates: 10, before: s => s.SetInt("currentLevel", stored));
        Assert.Equal(template, h.LevelName);
        Assert.Equal(stored, h.Level.levelNumber);
        Assert.Equal(int.Parse(template[1..]), h.Loader.realLevelNumber);
    }

    [Fact]
    public void The_last_level_number_is_replayed_instead_of_wrapping_to_a_negative_one()
    {
        using var h = new LevelFlowHarness(before: s => s.SetInt("currentLevel", LevelLoader.MaxLevel));
        h.FinishLevel();
        Assert.Equal(LevelLoader.MaxLevel, h.Store.GetInt("currentLevel"));
        // Finished twice, so that the cap is shown to hold from a replay as well and not only on
        // the first arrival.
        h.FinishLevel();
        Assert.Equal(LevelLoader.MaxLevel, h.Loader.currentLevel);
        Assert.Equal(LevelLoader.MaxLevel, h.Store.GetInt("currentLevel"));
    }

    [Fact]
    public void The_bonus_offer_comes_at_3_and_6_once_each_and_a_bonus_level_keeps_the_number()
    {
        using var h = new LevelFlowHarness(before: s => s.SetInt("currentLevel", 2));
        h.FinishLevel();
        Assert.Equal(3, h.Loader.currentLevel);
        // Finishing 2 makes no offer; it depends on the level just finished, not on the one that
        // comes next.
        Assert.Empty(h.Ui.Calls);

        // Finishing 3 opens the offer; taking it builds the bonus level numbered 3.
        h.FinishLevel();
        Assert.Equal(["bonus"], h.Ui.Calls);
        // The finished level stays up until the offer is answered.
        Assert.Equal("L2", h.LevelName);
        LevelLoader.OnLevelLoad?.Invoke(LevelMode.bonus);
        h.Frame();
        Assert.Equal("Bonus", h.LevelName);
        // The bonus level borrows the number of the level before it, so the stored progress stays
        // at 3 and the next continue leads to 4.
        Assert.Equal(3, h.Level.levelNumber);
        Assert.Equal(3, h.Store.GetInt("currentLevel"));
        Assert.Equal(3, h.Store.GetInt("lastBonusLevel"));
        Assert.Equal([2], h.Pointers.Rebuilds.Distinct());
        var rebuildsBefore = h.Pointers.Rebuilds.Count;
        // Building the bonus level does not count it yet; the count comes on leaving it.
        Assert.Equal(0, h.BonusCompletions);

        // Its continue goes on to level 4 and counts the bonus level for the quests.
        h.FinishLevel();
        Assert.Equal(["bonus"], h.Ui.Calls);
        Assert.Equal(4, h.Level.levelNumber);
        Assert.Equal(1, h.BonusCompletions);
        // Exactly one rebuild for one load; a second would mean the pointers were made twice for
        // level 4.
        Assert.Equal(rebuildsBefore + 1, h.Pointers.Rebuilds.Count);

        h.FinishLevel();
        h.FinishLevel();
        Assert.Equal(6, h.Loader.currentLevel);
        h.FinishLevel();
        Assert.Equal(["bonus", "bonus"], h.Ui.Calls);

        // Declined: straight on to 7, no second offer.
        LevelLoader.OnLevelLoad?.Invoke(LevelMode.next);
        h.Frame();
        Assert.Equal(7, h.Level.levelNumber);
        // Still 1, because the second bonus level was declined and never played.
        Assert.Equal(1, h.BonusCompletions);
        Assert.Equal(["bonus", "bonus"], h.Ui.Calls);
    }

    [Fact]
    public void Finishing_3_again_after_declining_does_not_offer_again()
    {
        using var h = new LevelFlowHarness(before: s => s.SetInt("currentLevel", 3));
        // The offer opens within the call, so no frame is run before checking it. Asking again for
        // the same level is taken as declining, and this time it loads.
        LevelLoader.OnLevelLoad?.Invoke(LevelMode.current);
        Assert.Equal(["bonus"], h.Ui.Calls);
        LevelLoader.OnLevelLoad?.Invoke(LevelMode.current);
        h.Frame();
        Assert.Equal(["bonus"], h.Ui.Calls);
        Assert.Equal(3, h.Level.levelNumber);
        Assert.Equal("L2", h.LevelName);
    }

    [Fact]
    public void With_three_keys_the_chests_come_once_per_level_before_the_next_load()
    {
        using var h = new LevelFlowHarness(before: s =>
        {
            // Level 4 has no bonus offer, so the chests are the only screen that can step in.
            s.SetInt("currentLevel", 4);
            s.SetInt("keys", 3);
        });
        h.FinishLevel();
        Assert.Equal(["reward"], h.Ui.Calls);
        Assert.Equal(4, h.Level.levelNumber);

        // The chest screen's decline asks again; now the level loads.
        LevelLoader.OnLevelLoad?.Invoke(LevelMode.next);
        h.Frame();
        Assert.Equal(["reward"], h.Ui.Calls);
        Assert.Equal(5, h.Level.levelNumber);

        h.FinishLevel();
        // The keys were never spent, so three are still held, and the new level brings the chests
        // once more.
        Assert.Equal(["reward", "reward"], h.Ui.Calls);
    }

    [Fact]
    public void Reloading_on_the_bonus_level_builds_the_regular_level_and_leaves_the_bonus()
    {
        using var h = new LevelFlowHarness(before: s => s.SetInt("currentLevel", 3));
        LevelLoader.OnLevelLoad?.Invoke(LevelMode.bonus);
        h.Frame();
        Assert.Equal("Bonus", h.LevelName);

        LevelLoader.OnLevelReload?.Invoke();
        h.Frame();
        Assert.Equal("L2", h.LevelName);
        Assert.Equal(3, h.Level.levelNumber);
        // Leaving by a reload counts the bonus level for the quests just as a continue does.
        Assert.Equal(1, h.BonusCompletions);
    }

    [Fact]
    public void A_negative_stored_level_starts_at_level_1_with_an_error()
    {
        using var h = new LevelFlowHarness(before: s => s.SetInt("currentLevel", -4));
        Assert.Equal(1, h.Level.levelNumber);
        // Single also fails if the start logs any further error.
        Assert.Contains("-4", h.Log.Errors.Single());
    }

    [Fact]
    public void A_new_level_announces_its_start_point_to_the_fighters()
    {
        var positions = new List<System.Numerics.Vector3>();
        void Record(System.Numerics.Vector3 p) => positions.Add(p);
        // Subscribed before the harness exists, since the announcement comes while its constructor
        // loads the level.
        Player.OnPositionUpdate += Record;
        LevelFlowHarness? h = null;
        try
        {
            h = new LevelFlowHarness(before: s => s.SetInt("currentLevel", 2));
            // Level 2 is built from L1, whose start is at x = -5 - 1 = -6. The list has one entry,
            // so the point is announced once only.
            Assert.Equal([new System.Numerics.Vector3(-6f, 2f, 0f)], positions);
        }
        finally
        {
            // Our subscription goes first: the harness checks on its way out that none is left.
            Player.OnPositionUpdate -= Record;
            h?.Dispose();
        }
    }
}
