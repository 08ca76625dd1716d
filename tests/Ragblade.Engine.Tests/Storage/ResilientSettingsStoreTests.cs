/*
 * Drives a ResilientSettingsStore over a fake disk that fails on demand and a clock that moves
 * only when told to. A test switches the fault on, makes changes through _store, calls Tick or
 * Flush, and compares what _store answers with what reached _disk.Memory. Timed retries need both
 * a clock advance and a Tick. xunit builds the class anew for each case, so the disk, clock and
 * log lines start fresh.
 */
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;

namespace Ragblade.Engine.Tests.Storage;

public sealed class ResilientSettingsStoreTests
{
    private readonly FailingStore _disk = new();
    private readonly ManualClock _clock = new();
    private readonly MemoryLogSink _lines = new();
    private readonly ResilientSettingsStore _store;

    public ResilientSettingsStoreTests()
    {
        var log = new Log();
        log.AddSink(_lines);
        _store = new ResilientSettingsStore(_disk, log, _clock);
    }

    [Fact]
    public void A_single_failed_write_is_tried_again_at_once_and_nothing_is_reported()
    {
        // The first attempt uses up the one failure and the next goes through. The clock is not
        // moved, so the second attempt cannot depend on a retry interval.
        _disk.FailNext = 1;
        _store.SetInt("coins", 10);
        _store.Tick();
        Assert.Equal(10, _disk.Memory.GetInt("coins"));
        Assert.True(_store.IsSaving);
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void Changes_made_while_the_store_fails_are_kept_read_back_and_all_written_when_it_works_again()
    {
        // Written straight to Memory, which bypasses the fault switch and leaves no entry in
        // Writes.
        _disk.Memory.SetString("questDate", "old");
        _disk.Failing = true;
        _store.SetInt("coins", 10);
        _store.SetInt("currentLevel", 3);
        _store.SetInt("coins", 25);
        _store.DeleteKey("questDate");
        _store.Tick();

        Assert.False(_store.IsSaving);
        // Four changes leave three waiting, because the second coins value takes the place of the
        // first: one entry per key, and a deletion counts as one.
        Assert.Equal(3, _store.UnsavedWrites);
        Assert.Equal(25, _store.GetInt("coins"));
        Assert.False(_store.HasKey("questDate"));
        Assert.Contains("Progress is not being saved", Assert.Single(_lines.Errors));

        _disk.Failing = false;
        // The disk works again, but no time has passed since the failure, so this Tick must not
        // write yet.
        _store.Tick();
        Assert.Equal(0, _disk.Memory.GetInt("coins"));

        _clock.Advance(ResilientSettingsStore.FirstRetry);
        _store.Tick();
        Assert.True(_store.IsSaving);
        Assert.Equal(25, _disk.Memory.GetInt("coins"));
        Assert.Equal(3, _disk.Memory.GetInt("currentLevel"));
        Assert.False(_disk.Memory.HasKey("questDate"));
        // Setting coins a second time put it behind currentLevel, so waiting changes go out in the
        // order of their latest change.
        Assert.Equal(["currentLevel", "coins", "questDate"], _disk.Writes.TakeLast(3));
        Assert.Contains("Saving again: 3 waiting changes written.", _lines.Plain);
        Assert.Single(_lines.Errors);
    }

    [Fact]
    public void Retries_come_at_growing_intervals_while_the_store_stays_down()
    {
        _disk.Failing = true;
        _store.SetInt("coins", 1);
        _store.Tick();
        var tries = new List<int>();
        for (var second = 0; second < 40; second++)
        {
            var before = _disk.Attempts;
            _clock.Advance(TimeSpan.FromSeconds(1));
            _store.Tick();
            // Attempts, not Writes, is compared, since failed tries add nothing to Writes. The
            // first tries happen before the loop and are not in the list.
            if (_disk.Attempts > before)
            {
                tries.Add(second + 1);
            }
        }

        // The gaps are 1, 1, 2, 4, 8, 10 and 10 seconds: they double up to a ceiling of 10, and
        // the next try would fall at 46, past the loop's end.
        Assert.Equal([1, 2, 4, 8, 16, 26, 36], tries);
        Assert.Equal(1, _store.FailedWrites);
    }

    [Fact]
    public void Reads_that_fail_give_the_last_value_seen_not_a_zero()
    {
        _disk.Memory.SetInt("currentLevel", 12);
        // This successful read is what lets the store know 12; the failing read below can then
        // repeat it.
        Assert.Equal(12, _store.GetInt("currentLevel"));
        _disk.Failing = true;
        Assert.Equal(12, _store.GetInt("currentLevel"));
        Assert.Single(_lines.Errors);
    }

    [Fact]
    public void A_final_flush_says_whether_anything_stayed_unsaved()
    {
        _disk.Failing = true;
        _store.SetInt("coins", 1);
        Assert.False(_store.Flush());
        _disk.Failing = false;
        // The clock has not moved since the failed flush, so Flush tries at once instead of
        // waiting for the next retry.
        Assert.True(_store.Flush());
        Assert.Equal(1, _disk.Memory.GetInt("coins"));
    }

    /// <summary>
    /// One kind of trouble can arrive as different exceptions, such as a full disk from SQLite or
    /// from plain file access. Where a value is shifted in by 8 bits, it is an SQLite extended
    /// code: the low byte holds the primary code, so the case matches only if the upper bits are
    /// ignored.
    /// </summary>
    public static TheoryData<Exception, string> Troubles => new()
    {
        { new Microsoft.Data.Sqlite.SqliteException("database or disk is full", SqliteCodes.Full), WriteTrouble.DiskFull },
        { new IOException("No space left on device", 28), WriteTrouble.DiskFull },
        { new Microsoft.Data.Sqlite.SqliteException("database is locked", SqliteCodes.Busy), WriteTrouble.HeldByOther },
        { new Microsoft.Data.Sqlite.SqliteException("database table is locked", SqliteCodes.Locked), WriteTrouble.HeldByOther },
        { new Microsoft.Data.Sqlite.SqliteException("attempt to write a readonly database", SqliteCodes.ReadOnly | (1 << 8)), WriteTrouble.ReadOnly },
        { new UnauthorizedAccessException("Access denied"), WriteTrouble.ReadOnly },
        { new Microsoft.Data.Sqlite.SqliteException("disk I/O error", SqliteCodes.IoError | (3 << 8)), WriteTrouble.DiskError },
        { new SettingsStoreException("removed while the game ran"), WriteTrouble.FileLost },
        { new InvalidOperationException("odd"), WriteTrouble.Unknown },
    };

    [Theory]
    [MemberData(nameof(Troubles))]
    public void The_player_is_told_what_kind_of_trouble_stops_the_saving_and_not_once_it_is_over(Exception trouble, string advice)
    {
        _disk.Failure = trouble;
        _disk.Failing = true;
        Assert.Equal("", _store.Advice);
        _store.SetInt("coins", 1);
        _store.Tick();
        Assert.Equal(advice, _store.Advice);

        _disk.Failing = false;
        // The retry is due only after this interval; without the advance the Tick would not write
        // and the advice would stay.
        _clock.Advance(ResilientSettingsStore.FirstRetry);
        _store.Tick();
        Assert.Equal("", _store.Advice);
    }

    /// <summary>A store that fails on demand, as a full or locked disk would.</summary>
    private sealed class FailingStore : ISettingsStore
    {
        public InMemorySettingsStore Memory { get; } = new();

        public bool Failing { get; set; }

        public int FailNext { get; set; }

        public Exception Failure { get; set; } = new IOException("No space left on device", 28);

        public int Attempts { get; private set; }

        public List<string> Writes { get; } = [];

        public int GetInt(string key) => Check(() => Memory.GetInt(key));

        public string GetString(string key) => Check(() => Memory.GetString(key));

        public bool HasKey(string key) => Check(() => Memory.HasKey(key));

        public StoredValue Inspect(string key) => Check(() => Memory.Inspect(key));

        public void SetInt(string key, int value) => Write(key, () => Memory.SetInt(key, value));

        public void SetString(string key, string value) => Write(key, () => Memory.SetString(key, value));

        public void DeleteKey(string key) => Write(key, () => Memory.DeleteKey(key));

        /// <summary>
        /// Counts the attempt before it can fail, and records the key only after the write has
        /// succeeded. Attempts minus the length of Writes is therefore the number of failed writes.
        /// </summary>
        private void Write(string key, Action write)
        {
            Attempts++;
            Check(() =>
            {
                write();
                return 0;
            });
            Writes.Add(key);
        }

        private T Check<T>(Func<T> action)
        {
            // Failing is tested first, so FailNext is not used up while it is set. Otherwise each
            // call, reads included, lowers the counter: with FailNext at 1 the first call throws
            // and the second passes.
            if (Failing || FailNext-- > 0)
            {
                throw Failure;
            }

            return action();
        }
    }

    /// <summary>
    /// Only GetUtcNow is replaced, so code under test that used timestamps or timers from this
    /// provider would still run on real time.
    /// </summary>
    private sealed class ManualClock : TimeProvider
    {
        private DateTimeOffset _now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => _now;

        public void Advance(TimeSpan by) => _now += by;
    }
}
