/*
 * Plays long seeded sessions of the whole game through MonkeySoak and judges them by the faults it
 * collects. Two tests expect none, one while counting the screens reached and one under uneven
 * frame times; the third breaks the game on purpose to show that the checks notice. Each soak gets
 * its own temporary folder, and its using sits inside the try, so the soak is disposed before the
 * finally block deletes that folder.
 */
namespace Ragblade.Game.Tests.core;

public class MonkeySoakTests(ITestOutputHelper output)
{
    /// <summary>What a short soak must reach, or it proves little: every screen and the moments inside them.</summary>
    private static readonly string[] MustReach =
    [
        "main", "tutorial", "level fight", "result", "result multiplier video", "bonus offer", "chests", "chest prize",
        "quests", "shop", "shop roll", "shop purchase", "upgrade bought", "pause menu", "arena intro", "arena fight",
        "arena win", "ad rewarded", "ad interstitial", "killed and started again", "replay watch",
    ];

    /// <summary>
    /// Only makes up a path. The soak has to create the folder, and the deletes below rely on that,
    /// as Directory.Delete throws when the folder is missing.
    /// </summary>
    private static string Folder() => Path.Combine(Path.GetTempPath(), $"ragblade-monkey-test-{Guid.NewGuid():N}");

    [Fact]
    public void A_few_short_seeds_reach_every_screen_and_break_nothing()
    {
        // Frames per screen summed over the seeds, so a screen counts as reached if any one of the
        // runs came to it.
        var reached = new Dictionary<string, long>();
        foreach (var seed in new[] { 2, 4, 8 })
        {
            var folder = Folder();
            try
            {
                using var soak = new MonkeySoak(folder, seed, rich: true);
                soak.Run(8000);
                Assert.True(soak.Faults.Count == 0, string.Join("\n", soak.Faults));
                foreach (var (screen, frames) in soak.Coverage)
                {
                    reached[screen] = reached.GetValueOrDefault(screen) + frames;
                }
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        // Printed before the check for missed screens, so that a failure there still shows the
        // coverage.
        foreach (var (screen, frames) in reached.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            output.WriteLine($"{screen}: {frames}");
        }

        var missed = MustReach.Where(screen => !reached.ContainsKey(screen)).ToList();
        Assert.True(missed.Count == 0, $"never reached: {string.Join(", ", missed)}");
        // Comes after the soaks are disposed: events such as GameManager.OnGameStart are static
        // and outlive a session.
        EventHygiene.AssertClean();
    }

    // Under a jittery or stalled window: the frames take the times given (slow, stalled, empty), and nothing breaks.
    [Fact]
    public void A_soak_plays_the_frame_times_it_is_given_and_breaks_nothing()
    {
        // Mixes ordinary steps with stalls of 0.5 s and 2 s and an empty frame of 0 s. The
        // callback goes round the list, and its counter also tells how many frames asked for a
        // time.
        float[] times = [1f / 30f, 0.5f, 0f, 1f / 144f, 2f, 1f / 60f];
        var given = 0;
        var folder = Folder();
        try
        {
            using var soak = new MonkeySoak(folder, 6, rich: true, frameTime: () => times[given++ % times.Length]);
            soak.Run(3000);
            Assert.True(soak.Faults.Count == 0, string.Join("\n", soak.Faults));
            // Guards against a soak that passes because it hardly used the callback; some frames
            // may run without a given time.
            Assert.True(given > 2000, $"{given} of 3000 frames took a given time");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The checks can fail: each planted fault is named on the frame after it.
    [Theory]
    [InlineData("coins taken", "ledger")]
    [InlineData("coins written behind the game", "not stored")]
    [InlineData("a second fighter", "two fighters")]
    [InlineData("quests over the shop", "two screens")]
    [InlineData("coins never stored, then a kill", "lost on restart")]
    [InlineData("a fight started without the hand", "flow")]
    [InlineData("a level moved on unwon", "level")]
    [InlineData("a counter showing another sum", "shown wrong")]
    [InlineData("a level completed twice", "analytics")]
    public void A_planted_fault_is_found(string plant, string kind)
    {
        var folder = Folder();
        try
        {
            using var soak = new MonkeySoak(folder, seed: 2, rich: true);
            soak.Run(300);
            // The run must be clean up to here, so that a fault found later can be put down to the
            // plant.
            Assert.Empty(soak.Faults);
            var runtime = soak.Session.Runtime;
            var game = runtime.FindObjectOfType<GameManager>()!;
            var ui = runtime.FindObjectOfType<UIManager>()!;
            switch (plant)
            {
                case "coins taken":
                    // The spend has to succeed, or nothing would be planted.
                    Assert.True(game.SpendCoins(7));
                    break;
                case "coins written behind the game":
                    // Goes to the settings directly, so the stored sum is 5 more than the one the
                    // game holds.
                    runtime.Settings.SetInt("coins", game.Currency.Coins + 5);
                    break;
                case "a second fighter":
                    var loader = runtime.FindObjectOfType<LevelLoader>()!;
                    runtime.Instantiate(loader.playerTemplate, loader.CurrentLevelInstance!.playerPosition.Position);
                    break;
                case "quests over the shop":
                    ui._shopScreen!.SetActive(true);
                    ui._questsScreen!.SetActive(true);
                    break;
                case "a counter showing another sum":
                    // Hands off meanwhile: the counter stays on screen and the coins stay as they are.
                    soak.Monkey.Resting = true;
                    var counter = runtime.FindObjectOfType<GameScreen>()!._coinsText!;
                    // The wrong text is set again before each step, in case the game rewrites the
                    // counter. The assignment after the loop covers the shared step below, so the
                    // fault lasts ShownWrongFrames + 1 steps.
                    for (var frame = 0; frame < MonkeyChecks.ShownWrongFrames; frame++)
                    {
                        counter.Text = "12";
                        soak.Step();
                    }

                    counter.Text = "12";
                    break;
                case "a level completed twice":
                    var name = runtime.FindObjectOfType<LevelLoader>()!.AnalyticsLevelName;
                    AnalyticsManager.SendLevelCompletedEvent(name);
                    AnalyticsManager.SendLevelCompletedEvent(name);
                    break;
                case "a level moved on unwon":
                    // Raises the stored level by one without a win.
                    runtime.Settings.SetInt(SaveManager.DefaultCurrentLevelKey, runtime.Settings.GetInt(SaveManager.DefaultCurrentLevelKey) + 1);
                    break;
                case "a fight started without the hand":
                    // Clears the screens and raises the start event directly, with no tap from the
                    // monkey.
                    ui.Gui_CloseScreensOverLevel();
                    ui._mainScreen!.SetActive(false);
                    GameManager.OnGameStart?.Invoke(true);
                    break;
                default:
                    // Handles the case "coins never stored, then a kill": 9 coins are added in the
                    // game, and the kill follows before another frame runs.
                    game.SetCurrency([game.Currency.Coins + 9, game.Currency.Crystals, 0, game.Currency.Keys]);
                    soak.Restart(kill: true);
                    break;
            }

            // The checks get one frame to see the plant. Other kinds of fault may turn up beside
            // it; only the expected kind has to be among them.
            soak.Step();
            Assert.True(soak.Faults.Any(f => f.Kind == kind), $"found: {string.Join("; ", soak.Faults)} at {runtime.ActiveSceneName}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
