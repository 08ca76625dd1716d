using System.Diagnostics;

namespace Ragblade.Desktop.Window;

/// <summary>
/// Holds the window to its frame rate on a fixed grid of deadlines: a frame that ran a little
/// late is made up by the next one, so the rate holds on average; one later than a whole frame
/// starts a new grid instead of rushing frames to catch up. The wait sleeps until shortly before
/// the deadline and yields the rest, because a sleep can wake late on a busy machine.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>What is left to the deadline when the sleeping stops and the yielding starts.</summary>
    public static readonly long SpinTicks = Stopwatch.Frequency * 2 / 1000;

    private long _period;
    private long _deadline = -1;

    /// <summary>Frames a second; 0 or less for no cap.</summary>
    public void SetRate(int framesPerSecond)
    {
        _period = framesPerSecond > 0 ? Stopwatch.Frequency / framesPerSecond : 0;
        _deadline = -1;
    }

    /// <summary>The timestamp to wait for after a frame shown at <paramref name="now"/> (passed already when it is late); null with no cap.</summary>
    public long? Next(long now)
    {
        if (_period <= 0)
        {
            return null;
        }

        if (_deadline < 0)
        {
            _deadline = now + _period;
        }
        else
        {
            // A frame a little late waits less (or not at all) for the next deadline on the grid.
            _deadline += _period;
            if (now - _deadline > _period)
            {
                // More than a frame behind: go on at once, on a new grid from here.
                _deadline = now;
            }
        }

        return _deadline;
    }

    /// <summary>Waits for the next deadline after a frame shown now.</summary>
    public void Wait()
    {
        if (Next(Stopwatch.GetTimestamp()) is not { } deadline)
        {
            return;
        }

        while (true)
        {
            var left = deadline - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return;
            }

            if (left > SpinTicks)
            {
                Thread.Sleep((int)((left - SpinTicks) * 1000 / Stopwatch.Frequency));
            }
            else
            {
                Thread.Yield();
            }
        }
    }
}
