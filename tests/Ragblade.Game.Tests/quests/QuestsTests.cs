/*
 * Checks the timed set of three quests: how it is drawn, stored, restored, counted, rewarded and
 * replaced. Most tests write a set into the store, start a QuestScene on a hand-driven clock,
 * raise the static quest events or press buttons, and compare the screen with what the store now
 * holds. Restart loads the set again from that store, so the clock must be moved before it to age
 * the set. QuestsOnly builds a smaller runtime for the many-seed draw and for the arena.
 */
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Ui;
using Ragblade.Game.Scenes;
using static Ragblade.Game.Tests.quests.StoredQuests;

namespace Ragblade.Game.Tests.quests;

public class QuestsTests
{
    /// <summary>
    /// Indexed by quest type number, as is Limits below; the two must keep the same order.
    /// </summary>
    private static readonly string[] Catalogue =
    [
        "Kill enemies", "Make headshots", "Kill bosses", "Acquire weapon", "Acquire skin",
        "Save hostage", "Complete bonus levels", "Complete levels", "Win arena levels",
    ];

    /// <summary>{min, max} of every quest type's goal; max itself is never drawn.</summary>
    private static readonly (int Min, int Max)[] Limits = [(5, 25), (3, 10), (1, 3), (1, 1), (1, 1), (1, 3), (1, 3), (3, 10), (1, 5)];

    /// <summary>
    /// Each test gets its own clock, standing at the moment the stored sets are usually dated, so
    /// such a set is brand new unless the test advances time.
    /// </summary>
    private static ManualTime Clock() => new(Start);

    [Fact]
    public void The_first_start_draws_three_different_quests_stores_them_and_counts_down()
    {
        var time = Clock();
        // The prize is stored as already taken, so finding 0 later proves that drawing a set
        // clears it.
        using var scene = new QuestScene(time, store => store.SetInt(Quests.RewardGettingKey, 1));

        var numbers = Numbers(scene.Store);
        Assert.Equal(3, numbers.Distinct().Count());
        Assert.All(numbers, n => Assert.InRange(n, 0, 8));
        Assert.Equal([0, 0, 0], Progress(scene.Store));
        Assert.Equal([0, 0, 0], Rewards(scene.Store));
        Assert.Equal(0, scene.Store.GetInt(Quests.RewardGettingKey));

        // The draw time is the local time, and reads back to the very same instant.
        Assert.Equal(time.GetLocalNow(), QuestSetCodec.ParseDate(Date(scene.Store)));
        // The stored date must keep its offset as well as the instant; the test clock's local zone
        // is three hours ahead.
        Assert.Equal(TimeSpan.FromHours(3), QuestSetCodec.ParseDate(Date(scene.Store))!.Value.Offset);

        var goals = Goals(scene.Store);
        Assert.Equal([.. numbers.Select(n => Catalogue[n])], scene.Descriptions);
        Assert.Equal([.. goals.Select(g => $"0/{g}")], scene.ProgressTexts);
        Assert.All(scene.Quests._bars, bar => Assert.Equal(0f, bar.FillAmount));
        Assert.All(Enumerable.Range(0, 3), slot => Assert.Equal(GameIcons.Lock, scene.BoxIcon(slot)));

        // A hidden countdown is written when its panel shows, with the time of the last second.
        scene.Second();
        // One second has passed but the panel is closed, so the text has not been written yet.
        Assert.NotEqual("01:59:59", scene.Countdown);
        scene.OpenPanel();
        Assert.Equal("01:59:59", scene.Countdown);
        scene.Second();
        scene.Second();
        Assert.Equal("01:59:57", scene.Countdown);
    }

    [Fact]
    public void Goals_come_from_each_types_range_and_a_set_never_repeats_a_type()
    {
        // One set of drawn goals for each quest type, gathered over all the seeds.
        var seen = Enumerable.Range(0, 9).Select(_ => new HashSet<int>()).ToArray();
        for (var seed = 0; seed < 150; seed++)
        {
            var store = new InMemorySettingsStore();
            var rt = QuestsOnly(store, seed, SceneNames.Main, Clock());
            var numbers = Numbers(store);
            var goals = Goals(store);
            Assert.Equal(3, numbers.Distinct().Count());
            for (var i = 0; i < 3; i++)
            {
                seen[numbers[i]].Add(goals[i]);
            }

            // Each runtime is ended before the next seed starts its own.
            rt.Shutdown();
        }

        for (var type = 0; type < 9; type++)
        {
            var (min, max) = Limits[type];
            // The top is excluded: (5, 25) gives 5 to 24 and (1, 3) gives 1 and 2. Equal limits
            // would give an empty range, so they stand for that single value.
            var expected = min == max ? [min] : Enumerable.Range(min, max - min).ToHashSet();

            // Every goal of the range turns up over enough draws, and nothing outside it.
            Assert.Subset(expected, seen[type]);
            // Four different goals are enough for a wide range, while a narrower one must show all
            // its goals: (1, 3) needs both 1 and 2.
            Assert.True(seen[type].Count >= Math.Min(expected.Count, 4), $"type {type} drew only {string.Join(",", seen[type])}");
        }

        Assert.Equal([1], seen[Quests.AcquireWeapon]);
        Assert.Equal([1], seen[Quests.AcquireSkin]);
        Assert.DoesNotContain(25, seen[Quests.KillEnemy]);
    }

    /// <summary>
    /// The limit of 120 minutes is inclusive: the set survives at exactly two hours and is replaced
    /// a minute later.
    /// </summary>
    [Theory]
    [InlineData(119, true)]
    [InlineData(120, true)]
    [InlineData(121, false)]
    public void A_restart_keeps_the_set_while_it_is_at_most_two_hours_old(int minutesLater, bool kept)
    {
        var time = Clock();
        using var scene = new QuestScene(time, store => Write(store, Start, [7, 0, 4], [2, 9, 1], [3, 10, 1], [0, 0, 3]));
        Assert.Equal(["Complete levels", "Kill enemies", "Acquire skin"], scene.Descriptions);
        Assert.Equal(["2/3", "9/10", "1/1"], scene.ProgressTexts);
        Assert.Equal(GameIcons.Crystal, scene.BoxIcon(2));
        // The third quest is complete at 1/1, so its type no longer counts events.
        Assert.Equal([7, 0], scene.Quests.CountingQuestNumbers);

        time.Advance(TimeSpan.FromMinutes(minutesLater));
        scene.Restart();
        if (kept)
        {
            Assert.Equal([7, 0, 4], Numbers(scene.Store));
            Assert.Equal([2, 9, 1], Progress(scene.Store));
            Assert.Equal([0, 0, 3], Rewards(scene.Store));
            // Restoring keeps the first draw time; stamping the current time instead would let
            // restarts prolong a set for ever.
            Assert.Equal(QuestSetCodec.FormatDate(Start), Date(scene.Store));
        }
        else
        {
            // The quest numbers are not compared, because a fresh draw may happen to give the same
            // types again.
            Assert.Equal([0, 0, 0], Progress(scene.Store));
            Assert.Equal(time.GetLocalNow(), QuestSetCodec.ParseDate(Date(scene.Store)));
        }

        Assert.Empty(scene.Log.Errors);
    }

    // A stored draw time a little ahead of the clock is a clock correction: the set and its
    // progress stay, counted from now. Far ahead it is a bad save (an error and a new set).
    [Theory]
    [InlineData(1, true)]
    [InlineData(9 * 60, true)]
    [InlineData(11 * 60, false)]
    public void A_draw_time_slightly_in_the_future_keeps_the_set(int secondsAhead, bool kept)
    {
        var time = Clock();
        using var scene = new QuestScene(time, store => Write(store, Start.AddSeconds(secondsAhead), [7, 0, 4], [2, 9, 0], [3, 10, 1], [0, 0, 0]));
        if (kept)
        {
            Assert.Equal([2, 9, 0], Progress(scene.Store));
            Assert.Equal(["2/3", "9/10", "0/1"], scene.ProgressTexts);
            Assert.Empty(scene.Log.Errors);
            Assert.Contains(scene.Log.Lines, l => l.Level == LogLevel.Plain && l.Message.Contains("clock correction", StringComparison.Ordinal));
            scene.OpenPanel();
            scene.Second();
            // The two hours run from now, not from the stored future time, which at nine minutes
            // ahead would show more than two hours.
            Assert.Equal("01:59:59", scene.Countdown);
        }
        else
        {
            Assert.Equal([0, 0, 0], Progress(scene.Store));
            Assert.Contains(scene.Log.Errors, e => e.Contains("future", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_reward_kind_drawn_while_a_set_is_restored_is_stored_and_kept_at_every_restart()
    {
        var time = Clock();

        // The arena's win screen added to the stored progress: the first quest is complete, its reward not yet drawn.
        using var scene = new QuestScene(time, store => Write(store, Start, [8, 1, 3], [4, 0, 0], [2, 4, 1], [0, 0, 0]));
        // The quest is stored complete at 4 of 4 with no reward, so loading has to draw one,
        // either coins or crystals.
        var drawn = scene.Quests.CurrentQuests[0].reward;
        Assert.Contains(drawn, (int[])[Quest.CoinsWaiting, Quest.CrystalsWaiting]);
        Assert.Equal([drawn, 0, 0], Rewards(scene.Store));

        // Six restarts five minutes apart add up to thirty minutes, well within the set's life. A
        // kind drawn but not stored would be drawn anew each time and could change.
        for (var restart = 0; restart < 6; restart++)
        {
            time.Advance(TimeSpan.FromMinutes(5));
            scene.Restart();
            Assert.Equal(drawn, scene.Quests.CurrentQuests[0].reward);
            Assert.Equal([drawn, 0, 0], Rewards(scene.Store));
        }
    }

    [Fact]
    public void The_countdown_stops_once_the_set_has_run_out_and_keeps_its_last_text()
    {
        var time = Clock();
        // 119 minutes and 58 seconds leave two seconds on the countdown.
        time.Advance(TimeSpan.FromMinutes(119) + TimeSpan.FromSeconds(58));
        using var scene = new QuestScene(time, store => Write(store, Start, [0, 1, 2], [0, 0, 0], [5, 3, 1], [0, 0, 0]));
        scene.OpenPanel();
        scene.Second();
        Assert.Equal("00:00:01", scene.Countdown);
        scene.Second();
        Assert.Equal("00:00:00", scene.Countdown);
        // Two more seconds past zero must neither go negative nor start over.
        scene.Second();
        scene.Second();
        Assert.Equal("00:00:00", scene.Countdown);

        // Nothing renews the set while the scene runs.
        Assert.Equal([0, 1, 2], Numbers(scene.Store));
    }

    [Fact]
    public void Events_count_toward_their_quest_until_its_goal()
    {
        // The three slots hold complete levels at 0/3, kill enemies at 5/10 and kill bosses at
        // 0/2.
        using var scene = new QuestScene(Clock(), store => Write(store, Start, [7, 0, 2], [0, 5, 0], [3, 10, 2], [0, 0, 0]));
        for (var i = 0; i < 4; i++)
        {
            // The fourth event comes after the goal of 3 is reached and must not count.
            Quests.OnCompleteLevel?.Invoke(Quests.CompleteLevel);
        }

        Quests.OnKillEnemy?.Invoke(Quests.KillEnemy);
        Assert.Equal([3, 6, 0], Progress(scene.Store));
        Assert.Equal(["3/3", "6/10", "0/2"], scene.ProgressTexts);
        Assert.Equal(1f, scene.Quests._bars[0].FillAmount);
        Assert.Equal(0.6f, scene.Quests._bars[1].FillAmount, 4);
        Assert.Equal([0, 2], scene.Quests.CountingQuestNumbers);

        // The completed quest drew its reward, and the store holds it.
        var reward = Rewards(scene.Store)[0];
        Assert.Contains(reward, new[] { Quest.CoinsWaiting, Quest.CrystalsWaiting });
        Assert.Equal(reward == Quest.CoinsWaiting ? GameIcons.Coin : GameIcons.Crystal, scene.BoxIcon(0));
        // The main bar adds up all slots: 3 + 6 + 0 done out of 3 + 10 + 2.
        Assert.Equal(9f / 15f, scene.Quests._mainBar!.FillAmount, 4);

        // Ordinary play writes no line per event; a type outside the set changes nothing at all.
        Assert.DoesNotContain(scene.Log.Lines, l => l.Message.Contains("arena progress", StringComparison.Ordinal));
        scene.Log.Clear();
        // Earlier writes are forgotten, so an empty list afterwards means the event itself wrote
        // nothing.
        scene.Store.WrittenKeys.Clear();
        Quests.OnAcquireSkin?.Invoke(Quests.AcquireSkin);
        Assert.Empty(scene.Log.Lines);
        Assert.Empty(scene.Store.WrittenKeys);

        // A verbose run traces every event.
        scene.Scene.Runtime.Log.Verbose = true;
        Quests.OnAcquireSkin?.Invoke(Quests.AcquireSkin);
        // The line begins with the type number of the event, 4 for acquiring a skin. Tracing it
        // still writes nothing to the store.
        Assert.Equal(["4 arena progress"], scene.Log.Plain);
        Assert.Empty(scene.Store.WrittenKeys);
    }

    [Fact]
    public void Levels_played_through_their_result_screen_count_while_the_panel_is_closed()
    {
        // Only the middle slot is about completing levels, so the two levels played must change
        // that one alone.
        using var scene = new QuestScene(Clock(), store => Write(store, Start, [3, 7, 4], [0, 0, 0], [1, 3, 1], [0, 0, 0]));
        scene.Scene.PlayLevel();
        scene.Scene.PlayLevel();
        Assert.Equal([0, 2, 0], Progress(scene.Store));

        scene.OpenPanel();
        Assert.Equal("2/3", scene.ProgressTexts[1]);
        scene.Press("close");
        Assert.Equal(["MainScreen"], scene.Scene.ShownPanels);
    }

    [Fact]
    public void Progress_stored_past_the_goal_completes_the_quest_and_leaves_its_text()
    {
        // The first quest stands at 5 of a goal of 2. It counts as complete, with a full bar and a
        // reward drawn, though its text stays at 0/0.
        using var scene = new QuestScene(Clock(), store => Write(store, Start, [8, 1, 3], [5, 0, 0], [2, 4, 1], [0, 0, 0]));
        Assert.Equal("0/0", scene.ProgressTexts[0]);
        Assert.Equal(1f, scene.Quests._bars[0].FillAmount);
        Assert.Equal([1, 3], scene.Quests.CountingQuestNumbers);
        Assert.NotEqual(Quest.Open, scene.Quests.CurrentQuests[0].reward);
    }

    [Fact]
    public void The_main_bar_fills_with_all_progress_over_all_goals()
    {
        using (var scene = new QuestScene(Clock(), store => Write(store, Start, [0, 4, 2], [5, 1, 0], [10, 1, 2], [0, 1, 0])))
        {
            // Progress of 5 + 1 + 0 over goals of 10 + 1 + 2.
            Assert.Equal(6f / 13f, scene.Quests._mainBar!.FillAmount, 5);
        }

        // Arena wins saturate a stored progress at the int's top; two of them summed must not wrap to an empty bar.
        using var saturated = new QuestScene(Clock(), store => Write(store, Start, [8, 4, 2], [int.MaxValue, int.MaxValue, 0], [1, 1, 2], [0, 0, 0]));
        // Added as ints, the two values would wrap to -2; the bar must be full instead.
        Assert.Equal(1f, saturated.Quests._mainBar!.FillAmount);
    }

    [Theory]
    [InlineData(Quest.CoinsWaiting, 25, 0, "+25")]
    [InlineData(Quest.CrystalsWaiting, 0, 3, "+3")]
    [InlineData(Quest.Taken, 0, 0, null)]
    public void A_reward_box_pays_its_waiting_reward_once(int waiting, int coins, int crystals, string? popped)
    {
        // Only the first quest is complete, so it alone may hold a reward. A null popped text
        // marks the case where that reward was already taken.
        using var scene = new QuestScene(Clock(), store => Write(store, Start, [7, 0, 2], [3, 5, 0], [3, 10, 2], [waiting, 0, 0]));
        scene.OpenPanel();

        // A waiting reward glows, unlike one in progress; taking it shows what it paid, once.
        var glows = scene.Quests._rewardGlows;
        Assert.Equal([popped is not null, false, false], glows.Select(g => g!.IsGlowing));
        scene.Press("reward 0");
        Assert.Equal(popped, glows[0]!.Popped);
        Assert.False(glows[0]!.IsGlowing);
        // Neither a second press on the emptied box nor a press on the box of an open quest may
        // pay.
        scene.Press("reward 0");
        scene.Press("reward 1");
        Assert.Equal((coins, crystals), (scene.Coins, scene.Crystals));
        Assert.Equal([Quest.Taken, Quest.Open, Quest.Open], Rewards(scene.Store));
        Assert.Equal(GameIcons.Check, scene.BoxIcon(0));
        Assert.Equal(GameIcons.Lock, scene.BoxIcon(1));
    }

    [Fact]
    public void The_main_prize_pays_once_per_set_and_returns_with_a_new_set()
    {
        var time = Clock();
        // One kill is missing from the set, so the first press on the main prize must pay nothing.
        using var scene = new QuestScene(time, store => Write(store, Start, [7, 0, 2], [3, 9, 2], [3, 10, 2], [1, 0, 1]));
        scene.OpenPanel();
        scene.Press("main prize");
        Assert.Equal(0, scene.Coins);

        Quests.OnKillEnemy?.Invoke(Quests.KillEnemy);
        scene.Press("main prize");
        Assert.Equal(500, scene.Coins);
        Assert.False(scene.Prize.ActiveSelf);
        Assert.Equal(1, scene.Store.GetInt(Quests.RewardGettingKey));

        // A second call before anything else changes pays nothing.
        scene.Quests.GetPrize();
        Assert.Equal(500, scene.Coins);

        // At 90 minutes the set is still valid and the prize stays taken. The next 31 bring it to
        // 121, past the limit, so a new set is drawn and the prize comes back.
        time.Advance(TimeSpan.FromMinutes(90));
        scene.Restart();
        Assert.False(scene.Prize.ActiveSelf);

        time.Advance(TimeSpan.FromMinutes(31));
        scene.Restart();
        Assert.True(scene.Prize.ActiveSelf);
        Assert.Equal(0, scene.Store.GetInt(Quests.RewardGettingKey));
    }

    /// <summary>
    /// A taken prize contradicts a quest still at 9 of 10. Loading reports this and clears the mark
    /// but keeps the set, so the last kill still earns the 500.
    /// </summary>
    [Fact]
    public void A_main_prize_stored_taken_on_a_set_still_open_is_set_right_and_pays_when_the_set_completes()
    {
        var time = Clock();
        using var scene = new QuestScene(time, store => Write(store, Start, [7, 0, 2], [3, 9, 2], [3, 10, 2], [1, 0, 1], prizeTaken: 1));
        Assert.Contains(scene.Scene.Log.Errors, e => e.Contains("main prize was taken while quests of the set are still open", StringComparison.Ordinal));
        Assert.Equal(0, scene.Store.GetInt(Quests.RewardGettingKey));

        scene.OpenPanel();
        Quests.OnKillEnemy?.Invoke(Quests.KillEnemy);
        scene.Press("main prize");
        Assert.Equal(500, scene.Coins);
    }

    /// <summary>
    /// Each row spoils one aspect of an otherwise acceptable set: types 7, 0 and 2, no progress,
    /// and goals 3, 5 and 1. Arrays are written as slot:value pairs. A null in the last column
    /// stands for no rewards drawn. The two goal rows depend on the draw limits: type 3 only ever
    /// has goal 1, and 25 is the excluded top for type 0.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string?> BadSaves => new()
    {
        { "unreadable date", "14/03/2026 09:30", "[0:7,1:0,2:2]", "[0:0,1:0,2:0]", "[0:3,1:5,2:1]", null },
        { "date in the future", QuestSetCodec.FormatDate(Start.AddDays(3)), "[0:7,1:0,2:2]", "[0:0,1:0,2:0]", "[0:3,1:5,2:1]", null },
        { "truncated array", QuestSetCodec.FormatDate(Start), "[0:7,1:0,2:", "[0:0,1:0,2:0]", "[0:3,1:5,2:1]", null },
        { "too few quests", QuestSetCodec.FormatDate(Start), "[0:7,1:0]", "[0:0,1:0]", "[0:3,1:5]", null },
        { "unknown quest type", QuestSetCodec.FormatDate(Start), "[0:7,1:12,2:2]", "[0:0,1:0,2:0]", "[0:3,1:5,2:1]", null },
        { "repeated quest type", QuestSetCodec.FormatDate(Start), "[0:7,1:7,2:2]", "[0:0,1:0,2:0]", "[0:3,1:5,2:1]", null },
        { "goal of zero", QuestSetCodec.FormatDate(Start), "[0:7,1:0,2:2]", "[0:0,1:0,2:0]", "[0:3,1:0,2:1]", null },
        { "negative progress", QuestSetCodec.FormatDate(Start), "[0:7,1:0,2:2]", "[0:0,1:-4,2:0]", "[0:3,1:5,2:1]", null },
        { "coin reward waiting on an open quest", QuestSetCodec.FormatDate(Start), "[0:7,1:0,2:2]", "[0:0,1:0,2:0]", "[0:3,1:5,2:1]", "[0:2,1:0,2:0]" },
        { "reward taken on an open quest", QuestSetCodec.FormatDate(Start), "[0:7,1:0,2:2]", "[0:0,1:4,2:0]", "[0:3,1:5,2:1]", "[0:0,1:1,2:0]" },
        { "goal the draw never gives", QuestSetCodec.FormatDate(Start), "[0:3,1:0,2:2]", "[0:0,1:0,2:0]", "[0:1000000,1:5,2:1]", null },
        { "goal at the excluded top", QuestSetCodec.FormatDate(Start), "[0:7,1:0,2:2]", "[0:0,1:0,2:0]", "[0:3,1:25,2:1]", null },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void A_damaged_save_gets_an_error_line_and_a_fresh_set(string damage, string date, string numbers, string progress, string goals, string? rewards)
    {
        // Made only to read the names of the store keys.
        var keys = new SaveManager();
        using var scene = new QuestScene(Clock(), store =>
        {
            store.SetString(keys.saveNameQuestDate, date);
            store.SetString(keys.saveNameQuestNumbers, numbers);
            store.SetString(keys.saveNameQuestsProgress, progress);
            store.SetString(keys.saveNameQuestGoals, goals);
            // Counting the colons gives one zero per quest entry, even in the truncated array, so
            // the default rewards match the quests in number and add no second fault.
            store.SetString(keys.saveNameQuestsRewardType, rewards ?? SaveManager.CompressString(new int[numbers.Count(c => c == ':')]));
        });

        Assert.True(scene.Log.Errors.Any(), $"no error line for a {damage}");
        Assert.Equal([0, 0, 0], Progress(scene.Store));
        Assert.Equal([0, 0, 0], Rewards(scene.Store));
        Assert.Equal(3, Numbers(scene.Store).Distinct().Count());
        // The fresh set is dated now, whatever date the damaged save carried.
        Assert.Equal(scene.Time.GetLocalNow(), QuestSetCodec.ParseDate(Date(scene.Store)));
    }

    [Fact]
    public void In_the_arena_no_set_is_loaded_and_quest_events_change_nothing()
    {
        var store = new InMemorySettingsStore();
        Write(store, Start, [8, 0, 2], [0, 0, 0], [3, 10, 2], [0, 0, 0]);
        // Forgets the keys written while preparing the set, so that only writes made by the
        // running scene are checked.
        store.WrittenKeys.Clear();
        var rt = QuestsOnly(store, 1, SceneNames.Arena, Clock());
        var quests = rt.FindObjectOfType<Quests>()!;
        // The stored set contains both of these types, so the events would count if the set had
        // been loaded.
        Quests.OnWinArenaLevel?.Invoke(Quests.WinArenaLevel);
        Quests.OnKillEnemy?.Invoke(Quests.KillEnemy);
        // 200 frames are over three seconds, long enough for a running countdown to have replaced
        // the placeholder text.
        for (var i = 0; i < 200; i++)
        {
            rt.Frame(1f / 60f);
        }

        Assert.All(quests.CurrentQuests, Assert.Null);
        Assert.Equal("--", quests._timeText!.Text);
        Assert.DoesNotContain(store.WrittenKeys, k => k.StartsWith("quest", StringComparison.Ordinal));
        rt.Shutdown();
    }

    /// <summary>A scene of that name holding only the store, the game state and the quests, started.</summary>
    private static Runtime QuestsOnly(ISettingsStore store, int seed, string sceneName, TimeProvider time)
    {
        // The seed decides the draw, so each seed gives a repeatable set. The caller owns the
        // runtime and has to shut it down.
        var rt = new Runtime(store, seed);
        // The clock is put in place before the scene loads, because the quests read the time when
        // they start.
        rt.Services.Set(time);
        rt.RegisterScene(new SceneDefinition(sceneName, r =>
        {
            var save = r.CreateObject("SaveManager").AddComponent<SaveManager>();
            var game = r.CreateObject("GameManager").AddComponent<GameManager>();
            game.saveManager = save;
            var quests = r.CreateObject("Quests").AddComponent<Quests>();
            quests.saveManager = save;
            quests.gameManager = game;
            quests._timeText = r.CreateCanvas("canvas").AddLabel("time", "--", 20f, Anchors.Center, new(100f, 20f), default);
        }));
        rt.LoadScene(sceneName);
        // One frame lets the components start; after it the store holds the drawn set, except in
        // the arena.
        rt.Frame(1f / 60f);
        return rt;
    }
}
