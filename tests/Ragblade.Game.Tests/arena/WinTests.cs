/*
 * Checks the arena's win screen: the stored place that climbs by one per showing, the table of
 * seven rows around it, and the quest progress a win adds. WinScreen builds a small runtime with a
 * save manager and a Win panel, and its Show turns the panel on and off, which makes Win do its
 * work once. The tests then read the outcome from the settings store, the label texts, the raised
 * quest events and the log. Starting values have to be written through the constructor's callback,
 * before the runtime exists.
 */
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Tests.arena;

/// <summary>The win screen alone: a panel with six rows and the player's row, shown and hidden as the arena does.</summary>
internal sealed class WinScreen : IDisposable
{
    public WinScreen(Action<ISettingsStore>? before = null)
    {
        before?.Invoke(Store);
        Runtime = new Runtime(Store, seed: 1);
        Runtime.Log.AddSink(Log);
        var save = Runtime.CreateObject("SaveManager");
        save.Tag = SaveManager.SaveManagerTag;
        Keys = save.AddComponent<SaveManager>();
        Panel = Runtime.CreateObject("win");
        // The panel is switched off before Win is added, so the save manager and labels are all
        // assigned by the time the first Show activates it.
        Panel.SetActive(false);
        Win = Panel.AddComponent<Win>();
        Win.saveManager = Keys;
        Win._whileNumbers = Labels("number", 6);
        Win._whileNicks = Labels("nick", 6);
        Win._greenNumber = Labels("green number", 1)[0];
        Win._greenNick = Labels("green nick", 1)[0];
        // A static event: Dispose must take this handler off again, or this screen would go on
        // counting the wins of later ones.
        Quests.OnWinArenaLevel += Count;
    }

    public InMemorySettingsStore Store { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public Runtime Runtime { get; }

    public SaveManager Keys { get; }

    public SceneObject Panel { get; }

    public Win Win { get; }

    public List<int> Raised { get; } = [];

    /// <summary>
    /// Read back from the store rather than from Win, so it proves that the new place was saved.
    /// </summary>
    public int Place => Store.GetInt(Keys.saveNameRaitingPosition);

    /// <summary>The shown rows, top first: the six others with the player's row in its place between them.</summary>
    public string[] Rows
    {
        get
        {
            var rows = new List<string>();
            for (var i = 0; i < Win._whileNumbers.Length; i++)
            {
                // The player's row goes in ahead of the fourth other row, giving three places
                // above it and three below.
                if (i == 3)
                {
                    rows.Add($"{Win._greenNumber.Text} {Win._greenNick.Text}");
                }

                // ActiveSelf is a label's own switch, so rows can still be read after Show has
                // turned the whole panel off. A row counts only when both its number and its name
                // are on.
                if (Win._whileNumbers[i].SceneObject.ActiveSelf && Win._whileNicks[i].SceneObject.ActiveSelf)
                {
                    rows.Add($"{Win._whileNumbers[i].Text} {Win._whileNicks[i].Text}");
                }
            }

            return [.. rows];
        }
    }

    /// <summary>
    /// The panel ends up off, so the next call is a fresh activation and counts as another win.
    /// </summary>
    public void Show()
    {
        Panel.SetActive(true);
        Panel.SetActive(false);
    }

    public void Dispose()
    {
        Quests.OnWinArenaLevel -= Count;
        Runtime.Shutdown();
    }

    private void Count(int number) => Raised.Add(number);

    private TextLabel[] Labels(string name, int count) =>
        [.. Enumerable.Range(0, count).Select(i => Runtime.CreateObject($"{name} {i}", Panel.Transform).AddComponent<TextLabel>())];
}

public class WinTests
{
    [Fact]
    public void The_first_win_on_a_device_reads_the_table_of_place_997()
    {
        using var w = new WinScreen();
        w.Show();
        Assert.Equal(997, w.Place);
        // The names follow from the place modulo 50: 1000 gives entry 0, Palanquin, and 999 gives
        // entry 49, Fusecrush.
        Assert.Equal(
            ["1000 Palanquin", "999 Fusecrush", "998 LateNever", "997 YOU", "996 Mountbatten", "995 Friezer", "994 Promenader"],
            w.Rows);
        Assert.Equal(["win"], w.Log.Plain);
        Assert.Equal([Quests.WinArenaLevel], w.Raised);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void The_nickname_table_is_the_fifty_names_with_their_repeats()
    {
        var names = new Win().nickNames;
        Assert.Equal(50, names.Length);
        Assert.Equal(("Palanquin", "Fusecrush", "Fusecrush", "LateNever"), (names[0], names[22], names[49], names[48]));
        Assert.Equal(3, names.Count(n => n == "MonteSuma"));
        // Fifty entries with 45 different names leave five repeats; MonteSuma, present three
        // times, accounts for two of them.
        Assert.Equal(45, names.Distinct().Count());
    }

    [Fact]
    public void Places_50_and_100_show_the_same_name()
    {
        using var w = new WinScreen();
        // The top row is three places above the player's, so 47 puts place 50 there and 97 puts
        // place 100; both fall on entry 0 of the names.
        w.Win.UpdateTable(47);
        var at50 = w.Rows[0];
        w.Win.UpdateTable(97);
        var at100 = w.Rows[0];
        Assert.Equal(("50 Palanquin", "100 Palanquin"), (at50, at100));
    }

    [Theory]
    [InlineData(0, 997, false)]
    [InlineData(997, 996, false)]
    [InlineData(500, 499, false)]
    [InlineData(2, 1, false)]
    [InlineData(1, 0, false)]
    [InlineData(998, 997, true)]
    [InlineData(-4, 997, true)]
    public void Every_showing_moves_one_place_up_and_place_0_starts_again_at_997(int stored, int next, bool damaged)
    {
        // The literal key must match the save manager's saveNameRaitingPosition, through which
        // Place reads the result.
        using var w = new WinScreen(store => store.SetInt("raitingPosition", stored));
        w.Show();
        Assert.Equal(next, w.Place);
        Assert.Equal($"{next} YOU", w.Rows[3]);
        // Only stored values outside 0 to 997 are reported as damaged; a stored 0 restarts at 997
        // without an error.
        Assert.Equal(damaged, w.Log.Errors.Any());
    }

    [Fact]
    public void The_whole_climb_cycles_997_down_to_0_and_back_to_997()
    {
        using var w = new WinScreen();
        var places = new List<int>();
        // Places 997 down to 0 take 998 showings, and one more is needed to see the restart.
        for (var win = 0; win < 999; win++)
        {
            w.Show();
            places.Add(w.Place);
        }

        Assert.Equal(Enumerable.Range(0, 998).Reverse().Append(997), places);
        Assert.Equal(999, w.Raised.Count);
        Assert.Empty(w.Log.Errors);
    }

    [Theory]
    [InlineData(1, new[] { "4 LlamaDrama", "3 CatInHat", "2 SmokePlumes", "1 YOU", "0 Palanquin" })]
    [InlineData(0, new[] { "3 CatInHat", "2 SmokePlumes", "1 Tweedlex", "0 YOU" })]
    public void Rows_above_the_top_of_the_table_are_hidden(int place, string[] rows)
    {
        using var w = new WinScreen();
        // Places below 0 have no row. At place 1 the rows for -1 and -2 go, leaving five; at place
        // 0 three go, leaving four.
        w.Win.UpdateTable(place);
        Assert.Equal(rows, w.Rows);

        // Shown again lower down, every row is back.
        w.Win.UpdateTable(500);
        Assert.Equal(7, w.Rows.Length);
    }

    [Theory]
    [InlineData(new[] { 0, 8, 3 }, new[] { 4, 0, 2 }, new[] { 4, 1, 2 })]
    [InlineData(new[] { 8, 1, 8 }, new[] { 0, 5, 2 }, new[] { 0, 5, 3 })]
    [InlineData(new[] { 0, 1, 7 }, new[] { 3, 2, 1 }, new[] { 3, 2, 1 })]
    [InlineData(new[] { 8 }, new[] { int.MaxValue }, new[] { int.MaxValue })]
    public void A_win_counts_for_the_last_arena_quest_only(int[] numbers, int[] progress, int[] after)
    {
        // Only the last entry numbered 8 grows: with numbers 8, 1, 8 the progress 0, 5, 2 becomes
        // 0, 5, 3. Without an 8 nothing changes, and a count at int.MaxValue stays there instead
        // of wrapping to a negative number.
        using var w = new WinScreen(store =>
        {
            store.SetString("questNumbers", SaveManager.CompressString(numbers));
            store.SetString("questsProgress", SaveManager.CompressString(progress));
        });
        w.Show();
        Assert.Equal(after, SaveManager.DecompressString(w.Store.GetString("questsProgress")));
        Assert.Equal([Quests.WinArenaLevel], w.Raised);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void Without_stored_quests_a_win_writes_no_progress()
    {
        using var w = new WinScreen();
        w.Show();
        Assert.Equal("", w.Store.GetString("questsProgress"));
        Assert.Equal([Quests.WinArenaLevel], w.Raised);
    }

    [Theory]
    [InlineData("[0:8,1:8]", "[0:2]", new[] { 2, 1 })]
    [InlineData("[0:1,1:8]", "", new[] { 0, 1 })]
    [InlineData("[0:8,1:2]", "[0:x]", new[] { 1, 0 })]
    public void A_damaged_stored_progress_is_reported_and_the_missing_entries_start_at_0(string numbers, string progress, int[] after)
    {
        // The strings are written raw because CompressString could not produce these broken ones.
        // With [0:2] for two quests, entry 1 is missing, starts at 0 and then gets the win, giving
        // 2, 1; the unreadable x likewise counts as 0 before the win makes it 1.
        using var w = new WinScreen(store =>
        {
            store.SetString("questNumbers", numbers);
            store.SetString("questsProgress", progress);
        });
        w.Show();
        Assert.Equal(after, SaveManager.DecompressString(w.Store.GetString("questsProgress")));
        Assert.NotEmpty(w.Log.Errors);
    }
}
