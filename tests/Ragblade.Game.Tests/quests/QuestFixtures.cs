/*
 * Supplies the quest tests with a clock they can set, helpers for the stored quest keys, and a
 * running level scene. A test creates a ManualTime, may seed the store with StoredQuests.Write in
 * the scene's before callback, then acts through QuestScene and reads the outcome from the store
 * or from the panel's labels and icons. The scene and the test share the one clock object, so
 * moving it is what makes a quest set age.
 */
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Storage;
using Ragblade.Game.Tests.ui;

namespace Ragblade.Game.Tests.quests;

/// <summary>A wall clock the test sets, in a zone three hours ahead of UTC.</summary>
internal sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+3", TimeSpan.FromHours(3), "Test+3", "Test+3");

    public DateTimeOffset Utc { get; set; } = start;

    /// <summary>
    /// The base class derives GetLocalNow from GetUtcNow and this zone, so local times carry a +3
    /// offset whatever machine runs the tests.
    /// </summary>
    public override TimeZoneInfo LocalTimeZone => Zone;

    public override DateTimeOffset GetUtcNow() => Utc;

    public void Advance(TimeSpan by) => Utc += by;
}

/// <summary>What the stored quest keys hold, written and read the way the game does.</summary>
internal static class StoredQuests
{
    private static readonly SaveManager Keys = new();

    /// <summary>
    /// The 250 milliseconds matter: a date format that dropped fractions of a second would fail the
    /// tests that read a draw time back and compare it with the clock.
    /// </summary>
    public static readonly DateTimeOffset Start = new(2026, 3, 14, 9, 30, 15, 250, TimeSpan.Zero);

    /// <summary>
    /// The four arrays are parallel, so index i of each one describes slot i. Nothing is checked
    /// here, which lets a test store a set that is complete, overfull or about to expire.
    /// </summary>
    public static void Write(ISettingsStore store, DateTimeOffset drawn, int[] numbers, int[] progress, int[] goals, int[] rewards, int prizeTaken = 0)
    {
        store.SetString(Keys.saveNameQuestDate, QuestSetCodec.FormatDate(drawn));
        store.SetString(Keys.saveNameQuestNumbers, SaveManager.CompressString(numbers));
        store.SetString(Keys.saveNameQuestsProgress, SaveManager.CompressString(progress));
        store.SetString(Keys.saveNameQuestGoals, SaveManager.CompressString(goals));
        store.SetString(Keys.saveNameQuestsRewardType, SaveManager.CompressString(rewards));
        store.SetInt(Quests.RewardGettingKey, prizeTaken);
    }

    public static int[] Read(ISettingsStore store, string key) => SaveManager.DecompressString(store.GetString(key))!;

    public static int[] Numbers(ISettingsStore store) => Read(store, Keys.saveNameQuestNumbers);

    public static int[] Progress(ISettingsStore store) => Read(store, Keys.saveNameQuestsProgress);

    public static int[] Goals(ISettingsStore store) => Read(store, Keys.saveNameQuestGoals);

    public static int[] Rewards(ISettingsStore store) => Read(store, Keys.saveNameQuestsRewardType);

    public static string Date(ISettingsStore store) => store.GetString(Keys.saveNameQuestDate);
}

/// <summary>The real level scene with a clock the test sets; the quests panel is pressed like a player presses it.</summary>
internal sealed class QuestScene : IDisposable
{
    public QuestScene(ManualTime time, Action<ISettingsStore>? before = null)
    {
        Time = time;
        // The set is already drawn or restored when this constructor returns, so the clock has to
        // go in through the harness's service hook and not afterwards.
        Scene = new LevelSceneHarness(before, services: s => s.Set<TimeProvider>(time));
        Quests = Find<Quests>();
        Game = Find<GameManager>();
    }

    public LevelSceneHarness Scene { get; }

    public ManualTime Time { get; }

    public Quests Quests { get; private set; }

    public GameManager Game { get; private set; }

    public InMemorySettingsStore Store => Scene.Store;

    public MemoryLogSink Log => Scene.Log;

    public int Coins => Game.GetCurrency()[0];

    public int Crystals => Game.GetCurrency()[1];

    public SceneObject Prize => Quests._mainPrize!;

    public string[] Descriptions => [.. Quests._questDescriptions.Select(l => l.Text)];

    public string[] ProgressTexts => [.. Quests._progressText.Select(l => l.Text)];

    public string Countdown => Quests._timeText!.Text;

    public string? BoxIcon(int slot) => Quests._checkBoxes[slot].Sprite?.Name;

    public void OpenPanel() => Scene.Press("quests");

    public void Press(string control) => Scene.Press(control);

    /// <summary>The level scene starts again (as after the arena), with the same store and clock.</summary>
    public void Restart()
    {
        Scene.Runtime.LoadScene(SceneNames.Main);
        Scene.Frame(2);
        // Loading the scene builds new components, so both references are looked up again; a
        // Quests kept from before the restart belongs to the old scene.
        Quests = Find<Quests>();
        Game = Find<GameManager>();
    }

    /// <summary>Lets one second of game time and of wall time pass.</summary>
    public void Second()
    {
        // The clock moves before the frames run, so a countdown refreshed during them already sees
        // the new second.
        Time.Advance(TimeSpan.FromSeconds(1));
        Scene.Frame(60);
    }

    public void Dispose() => Scene.Dispose();

    private T Find<T>()
        where T : class => Scene.Runtime.FindObjectOfType<T>()!;
}
