/*
 * Plays a session against a store whose writes can be made to throw while its reads go on, and
 * checks that play, the on-screen notice, the log and the stored values all agree. The test runs
 * three stretches of frames: healthy, failing and healthy again. Each is judged by comparing the
 * session's own state with the memory behind the switch, which holds just the writes that got
 * through. The session's save clock is moved by hand along with the frames, so saving sees game
 * time and not the time the test takes.
 */
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;

namespace Ragblade.Game.Tests.core;

/// <summary>The disk stops taking writes in the middle of play, then takes them again.</summary>
public sealed class SaveOutageTests
{
    [Fact]
    public void Play_goes_on_through_a_failing_store_the_player_is_told_and_nothing_is_lost()
    {
        var disk = new SwitchableStore();
        var clock = new FrameClock();
        var lines = new MemoryLogSink();
        var log = new Log();
        log.AddSink(lines);
        using var session = new GameSession(disk, log, seed: 1, saveClock: clock);
        session.StartAutoplay(1);
        var notice = session.Runtime.FindObjectOfType<SaveNotice>()!;

        Play(session, clock, 200);
        Assert.False(notice.strip.ActiveSelf);
        // Taken once healthy play has been stored; the value to which the store must stay stuck
        // through the outage.
        var levelBefore = disk.Memory.GetInt("currentLevel");

        disk.Failing = true;
        var completedBefore = session.Summarize(0).LevelsCompleted;
        Play(session, clock, 900);
        Assert.True(notice.strip.ActiveSelf);
        Assert.Equal(WriteTrouble.DiskFull, notice.detail!.Text);
        Assert.True(session.Summarize(0).LevelsCompleted > completedBefore, "play stalled while the store failed");
        Assert.True(session.Saving.UnsavedWrites > 0);
        // Writes throw before they reach the memory, so the stored level stands still although
        // levels were completed in play.
        Assert.Equal(levelBefore, disk.Memory.GetInt("currentLevel"));

        disk.Failing = false;
        Play(session, clock, 700);
        Assert.False(notice.strip.ActiveSelf);

        var game = session.Runtime.FindObjectOfType<GameManager>()!;
        var loader = session.Runtime.FindObjectOfType<LevelLoader>()!;
        // Both halves are needed: the level has moved past the one stored before the outage, and
        // the store has caught up with it.
        Assert.True(loader.currentLevel > levelBefore);
        Assert.Equal(loader.currentLevel, disk.Memory.GetInt("currentLevel"));
        // Compared by position, so the key names must stay in the order GetCurrency returns its
        // amounts.
        Assert.Equal(game.GetCurrency(), new[] { "coins", "crystals", "hammers", "keys" }.Select(disk.Memory.GetInt).ToArray());
        Assert.Equal(0, session.Summarize(0).UnsavedWrites);
        // Single makes the whole outage one error line, however many writes failed during it.
        Assert.Contains("Progress is not being saved", Assert.Single(lines.Errors));
        Assert.Contains(lines.Plain, l => l.StartsWith("Saving again", StringComparison.Ordinal));
    }

    /// <summary>
    /// The clock moves after each frame by that frame's length, so a frame reads the time at which
    /// the one before it ended.
    /// </summary>
    private static void Play(GameSession session, FrameClock clock, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
            clock.Advance(TimeSpan.FromSeconds(GameSession.HeadlessFrameTime));
        }
    }

    /// <summary>A store whose writes fail on demand, as a full disk's do; reads keep working.</summary>
    private sealed class SwitchableStore : ISettingsStore
    {
        public InMemorySettingsStore Memory { get; } = new();

        public bool Failing { get; set; }

        public int GetInt(string key) => Memory.GetInt(key);

        public string GetString(string key) => Memory.GetString(key);

        public bool HasKey(string key) => Memory.HasKey(key);

        public StoredValue Inspect(string key) => Memory.Inspect(key);

        public void SetInt(string key, int value) => Write(() => Memory.SetInt(key, value));

        public void SetString(string key, string value) => Write(() => Memory.SetString(key, value));

        public void DeleteKey(string key) => Write(() => Memory.DeleteKey(key));

        /// <summary>
        /// The switch is looked at before the write runs, so a failed write leaves the old value
        /// whole. Every changing method must go through here to take part in the outage.
        /// </summary>
        private void Write(Action write)
        {
            if (Failing)
            {
                // As the system reports a full disk on Linux (ENOSPC).
                throw new IOException("No space left on device", 28);
            }

            write();
        }
    }

    /// <summary>
    /// Only the UTC time is under the test's control; timestamps and timers taken from this
    /// provider would still follow the system's clock.
    /// </summary>
    private sealed class FrameClock : TimeProvider
    {
        private DateTimeOffset _now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => _now;

        public void Advance(TimeSpan by) => _now += by;
    }
}
