/*
 * Tests the game manager's counters, slow motion and level flow through a harness that starts a
 * game on a settings store the test can fill beforehand. Input arrives either as direct method
 * calls or by invoking the manager's static events, and results are read from the manager, the
 * store and the harness's recorders. The static events are shared by everything alive, so watchers
 * and harnesses must be released in the right order.
 */
namespace Ragblade.Game.Tests.core;

public class GameManagerTests
{
    private sealed class CurrencyWatch : IDisposable
    {
        public CurrencyWatch() => GameManager.OnCurrencyChanging += Record;

        public List<int[]> Announced { get; } = [];

        /// <summary>
        /// May run twice, as in the start-up test: removing a handler that is no longer subscribed
        /// changes nothing.
        /// </summary>
        public void Dispose() => GameManager.OnCurrencyChanging -= Record;

        private void Record(int coins, int crystals, int hammers, int keys) => Announced.Add([coins, crystals, hammers, keys]);
    }

    [Fact]
    public void Start_up_loads_and_announces_the_stored_counters_and_marks_the_scene()
    {
        // Created before the harness, because the counters are announced while the game starts and
        // a later watch would miss it.
        using var watch = new CurrencyWatch();
        using var h = new LevelFlowHarness(before: s =>
        {
            s.SetInt("coins", 120);
            s.SetInt("crystals", 4);
            s.SetInt("hammers", 9);
            s.SetInt("keys", 2);
        });

        Assert.Equal([120, 4, 9, 2], h.Game.GetCurrency());
        Assert.Equal([120, 4, 9, 2], watch.Announced.Single());
        Assert.Equal(0, h.Store.GetInt("arenaCheck"));
        // A reading of 0 alone would not show that anything was written; the key must exist as
        // well.
        Assert.True(h.Store.HasKey("arenaCheck"));
        Assert.Equal(60, h.Runtime.Clock.TargetFrameRate);

        // The watch lets go before the harness checks that no subscriber is left.
        watch.Dispose();
    }

    /// <summary>
    /// Both arrays hold coins, crystals, hammers and keys in that order. Operations without a
    /// result return null, and the last value tells whether a write and an announcement are due.
    /// Adding 3 keys to 2 gives 3, not 5. Crystals already at the maximum don't change, yet that
    /// case still counts as true, since the receipt is stored and announced.
    /// </summary>
    public static TheoryData<string, int[], Func<GameManager, bool?>, int[], bool> CurrencyCases => new()
    {
        { "spend all coins", [100, 0, 0, 0], g => g.SpendCoins(100), [0, 0, 0, 0], true },
        { "spend too many coins", [100, 0, 0, 0], g => g.SpendCoins(101), [100, 0, 0, 0], false },
        { "spend crystals", [0, 5, 0, 0], g => g.SpendCrystals(5), [0, 0, 0, 0], true },
        { "spend too many crystals", [0, 5, 0, 0], g => g.SpendCrystals(6), [0, 5, 0, 0], false },
        { "receive coins", [10, 0, 7, 0], g => { g.GetCoins(20); return null; }, [30, 0, 7, 0], true },
        { "receive crystals", [0, 1, 0, 0], g => { g.GetCrystals(3); return null; }, [0, 4, 0, 0], true },
        { "keys clamp at three", [0, 0, 0, 2], g => { g.AddKey(3); return null; }, [0, 0, 0, 3], true },
        { "coins stop at the top instead of wrapping", [int.MaxValue - 10, 0, 0, 0], g => { g.GetCoins(100); return null; }, [int.MaxValue, 0, 0, 0], true },
        { "crystals stop at the top instead of wrapping", [0, int.MaxValue, 0, 0], g => { g.GetCrystals(3); return null; }, [0, int.MaxValue, 0, 0], true },
        { "spend a key", [0, 0, 0, 1], g => g.SpendKey(), [0, 0, 0, 0], true },
        { "no key to spend", [0, 0, 0, 0], g => g.SpendKey(), [0, 0, 0, 0], false },
    };

    [Theory]
    [MemberData(nameof(CurrencyCases))]
    public void Currency_operations_store_all_four_counters_and_announce_them(
        string name, int[] start, Func<GameManager, bool?> operation, int[] expected, bool changes)
    {
        using var h = new LevelFlowHarness(before: s =>
        {
            s.SetInt("coins", start[0]);
            s.SetInt("crystals", start[1]);
            s.SetInt("hammers", start[2]);
            s.SetInt("keys", start[3]);
        });
        // Created after start-up, so the first announcement is not in the list and Single sees
        // only the one from the operation. It is also disposed before the harness, as locals are
        // released in reverse order.
        using var watch = new CurrencyWatch();
        // Start-up writes keys too; clearing them leaves only what the operation stores.
        h.Store.WrittenKeys.Clear();

        var result = operation(h.Game);

        Assert.True(result is null || result == changes, name);
        Assert.Equal(expected, h.Game.GetCurrency());
        if (changes)
        {
            // All four are written in this order even when one counter changed, while a refused
            // operation writes none.
            Assert.Equal(["coins", "crystals", "hammers", "keys"], h.Store.WrittenKeys);
            Assert.Equal(expected, watch.Announced.Single());
            Assert.Equal(expected, new[] { h.Store.GetInt("coins"), h.Store.GetInt("crystals"), h.Store.GetInt("hammers"), h.Store.GetInt("keys") });
        }
        else
        {
            Assert.Empty(h.Store.WrittenKeys);
            Assert.Empty(watch.Announced);
        }
    }

    [Fact]
    public void Key_pick_ups_and_bonus_enemies_arrive_through_their_events()
    {
        using var h = new LevelFlowHarness();
        GameManager.OnKeyPickingUp?.Invoke(1);
        GameManager.OnBonusEnemyDying?.Invoke(20);
        GameManager.OnBonusEnemyDying?.Invoke(20);
        Assert.Equal([40, 0, 0, 1], h.Game.GetCurrency());
    }

    [Fact]
    public void Slow_motion_ends_0_116_game_seconds_after_the_latest_activation()
    {
        using var h = new LevelFlowHarness();
        var clock = h.Runtime.Clock;
        GameManager.ActivateSlowMotion?.Invoke(0.2f);
        Assert.Equal(0.18f, clock.TimeScale);
        // The physics step shrinks with the time scale: 0.02 times 0.18 is 0.0036.
        Assert.Equal(0.0036f, clock.FixedDeltaTime, 6);

        // Frames of 1 ms real time are 0.18 ms of game time.
        var firstAt = clock.Time;
        // Runs about 278 frames, to 0.05 s of game time, so that the first slow motion is still on
        // when the second arrives. Had the second not restarted the count, the end would come
        // about 0.066 s after it instead of 0.116 s.
        while (clock.Time - firstAt < 0.05)
        {
            h.Frame(dt: 0.001f);
        }

        GameManager.ActivateSlowMotion?.Invoke(0.8f);
        var secondAt = clock.Time;
        double? endedAt = null;
        // The limit of one game second stops the loop if slow motion never ends, and the null
        // check below then fails the test.
        while (endedAt is null && clock.Time - secondAt < 1)
        {
            h.Frame(dt: 0.001f);
            if (clock.TimeScale == 1f)
            {
                endedAt = clock.Time;
            }
        }

        Assert.NotNull(endedAt);
        // The end can only be noticed on a frame, so the upper limit leaves slightly more than one
        // 0.18 ms frame.
        Assert.InRange(endedAt.Value - secondAt, 0.116, 0.116 + 0.0002);
        Assert.Equal(0.02f, clock.FixedDeltaTime);
    }

    [Fact]
    public void A_level_completes_exactly_once_on_the_defeat_that_empties_the_list()
    {
        using var h = new LevelFlowHarness(enemiesPerLevel: 2);
        // A copy, because the manager's list shrinks as defeats come in and the test needs both
        // enemies to the end.
        var enemies = h.Game.EnemiesOnLevel.ToArray();
        Assert.Equal(["enemy0", "enemy1"], enemies.Select(e => e.Name));

        GameManager.OnEnemyDefeat?.Invoke(enemies[0]);
        // Reporting the same enemy twice must not stand for two defeats: with two enemies, the
        // second is still left.
        GameManager.OnEnemyDefeat?.Invoke(enemies[0]);
        Assert.Equal(0, h.Completions);

        GameManager.OnEnemyDefeat?.Invoke(enemies[1]);
        GameManager.OnEnemyDefeat?.Invoke(enemies[1]);
        Assert.Equal(1, h.Completions);
        Assert.True(h.Game.IsLevelComplete);

        // The next level change arms completion again.
        h.Game.NextLevel(false);
        Assert.False(h.Game.IsLevelComplete);
        Assert.Equal(2, h.Game.EnemiesOnLevel.Count);
    }

    [Fact]
    public void A_level_without_enemies_never_completes()
    {
        using var h = new LevelFlowHarness(enemiesPerLevel: 0);
        Assert.Empty(h.Game.EnemiesOnLevel);
        h.Frame(120);
        // Completion comes from a defeat that empties the list, so a list that is empty from the
        // start has nothing to set it off, however many frames pass.
        Assert.Equal(0, h.Completions);
        Assert.False(h.Game.IsLevelComplete);
        Assert.Equal([0], h.Pointers.Rebuilds);
    }

    [Fact]
    public void The_registered_fighter_wears_the_equipped_pair_or_keeps_its_look()
    {
        // The inner block ends the first harness before the second starts, as both would otherwise
        // listen to the same static events.
        using (var fresh = new LevelFlowHarness())
        {
            Assert.Empty(fresh.Game.player!.GetComponent<RecordingSkins>()!.Calls);
        }

        // The stored text pairs a slot with an item: 0:5 leads to the call "skin 5" and 1:11 to
        // "weapon 11".
        using var h = new LevelFlowHarness(before: s => s.SetString("equipedSkins", "[0:5,1:11]"));
        Assert.Same(h.Level.player, h.Game.player);
        Assert.Equal(["skin 5", "weapon 11"], h.Game.player!.GetComponent<RecordingSkins>()!.Calls);
    }

    [Fact]
    public void Reload_rebuilds_the_level_and_closes_the_game_over_screen()
    {
        using var h = new LevelFlowHarness();
        // Must be fetched before the reload, since h.Level gives the new level afterwards.
        var before = h.Level;
        h.Game.ReloadLevel();
        h.Frame();
        Assert.NotSame(before, h.Level);
        Assert.True(before.SceneObject.IsDestroyed);
        Assert.Equal(["closeGameOver"], h.Ui.Calls);
    }

    [Fact]
    public void The_tap_to_start_switches_the_tutorial_on()
    {
        using var h = new LevelFlowHarness();
        var tutorial = h.Runtime.CreateObject("Tutorial");
        h.Game.tutorial = tutorial.AddComponent<Tutorial>();
        // Switched off first, so that being active at the end can only come from the event.
        tutorial.SetActive(false);
        GameManager.OnTutorialStart?.Invoke();
        Assert.True(tutorial.ActiveSelf);
    }
}
