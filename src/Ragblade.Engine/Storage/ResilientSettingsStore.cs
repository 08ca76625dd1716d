using System.Data.Common;
using Ragblade.Engine.Diagnostics;

namespace Ragblade.Engine.Storage;

/// <summary>
/// Puts a store that can fail (a full disk, a lock held by another program, a file made read-only)
/// behind the game without letting one failure stop play or lose a change. Changes are read back at
/// once and written together at the frame's end (<see cref="Tick"/>), in one go where the store can
/// (<see cref="ISettingsBatch"/>), so what one action changes (a price and the card it bought) is
/// kept all or none when the game is killed. A failed write is tried once more; if it still fails
/// the changes stay in memory and are written again, oldest first, at growing intervals until the
/// store takes them. While anything waits after a failure, <see cref="IsSaving"/> is false so the
/// game can say so.
/// </summary>
public sealed class ResilientSettingsStore(ISettingsStore inner, Log log, TimeProvider? clock = null) : ISettingsStore, ISaveHealth, ISettingsListing
{
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(10);

    private readonly TimeProvider _clock = clock ?? TimeProvider.System;

    // Changes not in the store yet, in the order they were made; a later change to a key replaces its entry.
    private readonly List<string> _order = [];
    private readonly Dictionary<string, StoredValue> _waiting = [];

    // Keys counted in FailedWrites since the store last took everything.
    private readonly HashSet<string> _failed = [];

    // The last value seen or written per key, so a store that stops reading does not turn progress into zeros.
    private readonly Dictionary<string, StoredValue> _known = [];

    private TimeSpan _retryEvery = FirstRetry;
    private DateTimeOffset _nextRetry;
    private bool _failing;
    private bool _readFailing;

    public ISettingsStore Inner => inner;

    public bool IsSaving => !_failing;

    public string Advice { get; private set; } = "";

    public int UnsavedWrites => _failing ? _waiting.Count : 0;

    /// <summary>Writes that failed during the run, each counted once however often it was retried.</summary>
    public int FailedWrites { get; private set; }

    public int GetInt(string key) => Inspect(key).AsInt;

    public string GetString(string key) => Inspect(key).AsText;

    public bool HasKey(string key) => Inspect(key).Kind != StoredKind.Missing;

    public StoredValue Inspect(string key)
    {
        if (_waiting.TryGetValue(key, out var waiting))
        {
            return waiting;
        }

        try
        {
            var value = inner.Inspect(key);
            _known[key] = value;
            _readFailing = false;
            return value;
        }
        catch (Exception ex) when (IsStoreFailure(ex))
        {
            if (!_readFailing)
            {
                _readFailing = true;
                log.Error($"The settings cannot be read ({ex.Message}); the game goes on with the values it last saw.");
            }

            return _known.GetValueOrDefault(key, StoredValue.Missing);
        }
    }

    /// <summary>What the inner store lists, with the changes still waiting in memory laid over it.</summary>
    public IReadOnlyList<StoredSetting> Entries()
    {
        var entries = new SortedDictionary<string, StoredSetting>(StringComparer.Ordinal);
        try
        {
            foreach (var entry in SettingsCopy.Take(inner))
            {
                entries[entry.Key] = entry;
            }
        }
        catch (Exception ex) when (IsStoreFailure(ex))
        {
            foreach (var (key, value) in _known)
            {
                Lay(entries, key, value);
            }
        }

        foreach (var key in _order)
        {
            Lay(entries, key, _waiting[key]);
        }

        return [.. entries.Values];
    }

    public void SetInt(string key, int value) => Write(key, StoredValue.OfInt(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, StoredValue.OfText(value));
    }

    public void DeleteKey(string key) => Write(key, StoredValue.Missing);

    /// <summary>Call at the end of every frame: writes the frame's changes, or the backlog when its next try is due.</summary>
    public void Tick()
    {
        if (_waiting.Count > 0 && (!_failing || _clock.GetUtcNow() >= _nextRetry))
        {
            Flush();
        }
    }

    /// <summary>Tries to write every waiting change now; true when nothing is left waiting.</summary>
    public bool Flush()
    {
        if (_waiting.Count == 0)
        {
            return KeepFile();
        }

        var backlog = _waiting.Count;

        // One immediate second try covers a passing hiccup; anything longer waits in memory.
        var failure = WriteWaiting();
        if (failure is not null && !_failing)
        {
            failure = WriteWaiting();
        }

        if (failure is null)
        {
            if (_failing)
            {
                log.Info($"Saving again: {backlog} waiting change{(backlog == 1 ? "" : "s")} written.");
            }

            _failing = false;
            Advice = "";
            _failed.Clear();
            _retryEvery = FirstRetry;
            return true;
        }

        foreach (var key in _order.Where(_failed.Add))
        {
            FailedWrites++;
        }

        _nextRetry = _clock.GetUtcNow() + _retryEvery;
        Advice = WriteTrouble.Advice(failure);
        if (_failing)
        {
            // Each failed round waits longer, so a store locked for minutes costs play one short stall now and then.
            _retryEvery = TimeSpan.FromTicks(Math.Min(_retryEvery.Ticks * 2, LongestRetry.Ticks));
        }
        else
        {
            _failing = true;
            log.Error($"Progress is not being saved: the settings cannot be written ({failure.Message}). "
                + "Changes are kept in memory and written as soon as the store works again.");
        }

        return false;
    }

    /// <summary>Writes the waiting changes oldest first: all in one go where the store can, else one by one up to the first failure.</summary>
    private Exception? WriteWaiting()
    {
        try
        {
            if (inner is ISettingsBatch batch)
            {
                batch.WriteAll([.. _order.Select(key => (key, _waiting[key]))]);
                _order.Clear();
                _waiting.Clear();
                return null;
            }

            while (_order.Count > 0)
            {
                var key = _order[0];
                inner.Put(key, _waiting[key]);
                _order.RemoveAt(0);
                _waiting.Remove(key);
            }

            return null;
        }
        catch (Exception ex) when (IsStoreFailure(ex))
        {
            return ex;
        }
    }

    // Nothing waits, but the file itself may have been removed since the last write.
    private bool KeepFile()
    {
        try
        {
            (inner as ISettingsFile)?.KeepFile();
            return true;
        }
        catch (Exception ex) when (IsStoreFailure(ex))
        {
            log.Error($"Progress is not being saved: {ex.Message}.");
            return false;
        }
    }

    private static void Lay(SortedDictionary<string, StoredSetting> entries, string key, StoredValue value)
    {
        if (StoredSetting.Of(key, value) is { } entry)
        {
            entries[key] = entry;
        }
        else
        {
            entries.Remove(key);
        }
    }

    private void Write(string key, StoredValue value)
    {
        _known[key] = value;
        if (_waiting.ContainsKey(key))
        {
            _order.Remove(key);
        }

        _waiting[key] = value;
        _order.Add(key);
    }

    private static bool IsStoreFailure(Exception ex) =>
        ex is DbException or IOException or UnauthorizedAccessException or SettingsStoreException or InvalidOperationException;
}
