using System.Diagnostics;

namespace Ragblade.Desktop.Window;

/// <summary>
/// The time between shown frames (marked as each swap ends), as the player sees it, kept for the
/// run's report. Recording allocates nothing once the buffer has grown.
/// </summary>
public sealed class FrameTimes
{
    private float[] _samples = new float[4096];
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
        if (Count == _samples.Length)
        {
            Array.Resize(ref _samples, _samples.Length * 2);
        }

        _samples[Count++] = milliseconds;
    }

    /// <summary>The frame time at <paramref name="percentile"/> (0 to 100), nearest rank; null before two frames.</summary>
    public double? Percentile(double percentile)
    {
        if (Count == 0)
        {
            return null;
        }

        var sorted = _samples.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(Math.Clamp(percentile, 0.0, 100.0) / 100.0 * Count);
        return Math.Round(sorted[Math.Clamp(rank - 1, 0, Count - 1)], 2);
    }
}
