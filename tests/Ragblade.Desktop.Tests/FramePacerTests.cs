/*
 * Checks the deadlines a frame pacer gives when frames come in time, late or very late, and when
 * the rate changes. The tests pass the times in as Stopwatch ticks, so they need no sleeping.
 */
using System.Diagnostics;
using Ragblade.Desktop.Window;

namespace Ragblade.Desktop.Tests;

public class FramePacerTests
{
    private static readonly long Period = Stopwatch.Frequency / 60;

    /// <summary>When each frame is shown and the deadline it is given, in periods from the first frame.</summary>
    [Theory]
    [InlineData(new[] { 0.0, 0.5, 1.5, 2.9 }, new[] { 1.0, 2.0, 3.0, 4.0 })]
    [InlineData(new[] { 0.0, 1.0, 3.4, 3.9 }, new[] { 1.0, 2.0, 3.0, 4.0 })]
    [InlineData(new[] { 0.0, 1.0, 4.5, 5.0 }, new[] { 1.0, 2.0, 4.5, 5.5 })]
    public void Deadlines_keep_to_the_grid_make_up_a_late_frame_and_start_afresh_after_a_long_one(double[] shown, double[] expected)
    {
        // In the second row a frame shown at 3.4 still gets the grid's 3.0, and the next gets 4.0.
        // In the third, 4.5 is 1.5 periods past 3.0, so the grid restarts there and 5.0 gives 5.5.
        var pacer = new FramePacer();
        pacer.SetRate(60);
        var start = 1_000_000L;
        var deadlines = shown.Select(at => (double)(pacer.Next(start + (long)(at * Period))!.Value - start) / Period).ToArray();
        // Rounding takes out the fraction of a tick lost in the cast to long.
        Assert.Equal(expected, deadlines.Select(d => Math.Round(d, 2)));
    }

    [Fact]
    public void No_cap_never_waits_and_a_new_rate_starts_a_new_grid()
    {
        var pacer = new FramePacer();
        pacer.SetRate(0);
        Assert.Null(pacer.Next(5));
        pacer.SetRate(60);
        Assert.Equal(100 + Period, pacer.Next(100));
        pacer.SetRate(30);
        Assert.Equal(200 + (Stopwatch.Frequency / 30), pacer.Next(200));
    }
}
