using System.Diagnostics;

namespace Ragblade.Desktop.Window;

/// <summary>
/// The time between shown frames (marked as each swap ends), as the player sees it, kept for the
/// run's report. Kept as a count per hundredth of a millisecond, the precision the report gives,
/// so a run of any length records into the same memory; the rare frame longer than
/// <see cref="LongestBinned"/> ms is kept as it is.
/// </summary>
public sealed class FrameTimes
{
    public const int LongestBinned = 250;

    private const int BinsPerMillisecond = 100;

    private readonly int[] _bins = new int[(LongestBinned * BinsPerMillisecond) + 1];
    private readonly List<double> _long = [];
    private long _last = -1;

    public int Count { get; private set; }

    /// <summary>Marks the end of a frame; the first mark only starts the clock.</summary>
    public void Mark() => Mark(Stopwatch.GetTimestamp());

    public void Mark(long timestamp)
    {
        if (_last >= 0)
        {
            Add((float)((timestamp - _last) * 1000.0 / Stopwatch.Frequency));
        }

        _last = timestamp;
    }

    public void Add(float milliseconds)
    {
        var bin = Math.Round((double)milliseconds, 2) * BinsPerMillisecond;
        if (bin <= _bins.Length - 1)
        {
            _bins[Math.Max(0, (int)Math.Round(bin))]++;
        }
        else
        {
            _long.Add(Math.Round((double)milliseconds, 2));
        }

        Count++;
    }

    /// <summary>The frame time at <paramref name="percentile"/> (0 to 100), nearest rank, in hundredths of a millisecond; null before a frame.</summary>
    public double? Percentile(double percentile)
    {
        if (Count == 0)
        {
            return null;
        }

        var rank = Math.Clamp((int)Math.Ceiling(Math.Clamp(percentile, 0.0, 100.0) / 100.0 * Count), 1, Count);
        var seen = 0;
        for (var bin = 0; bin < _bins.Length; bin++)
        {
            seen += _bins[bin];
            if (seen >= rank)
            {
                return bin / (double)BinsPerMillisecond;
            }
        }

        var longest = _long.ToArray();
        Array.Sort(longest);
        return longest[rank - seen - 1];
    }
}
