/*
 * Checks the percentiles FrameTimes gives for frame lengths in milliseconds, first on small
 * hand-worked sets, then on a long run against a plain sort.
 */
using Ragblade.Desktop.Window;

namespace Ragblade.Desktop.Tests;

public class FrameTimesTests
{
    /// <summary>Percentiles by nearest rank, to a hundredth of a millisecond, long frames past the counted range included.</summary>
    [Theory]
    [InlineData(new[] { 16.666f }, 50.0, 16.67)]
    [InlineData(new[] { 16.7f, 16.6f, 33.4f, 16.5f }, 50.0, 16.6)]
    [InlineData(new[] { 16.7f, 16.6f, 33.4f, 16.5f }, 99.0, 33.4)]
    [InlineData(new[] { 16.7f, 16.6f, 33.4f, 16.5f }, 0.0, 16.5)]
    [InlineData(new[] { 16f, 900.126f, 17f, 400.5f }, 99.0, 900.13)]
    [InlineData(new[] { 16f, 900.126f, 17f, 400.5f }, 75.0, 400.5)]
    [InlineData(new[] { 16f, 900.126f, 17f, 400.5f }, 50.0, 17.0)]
    [InlineData(new[] { 250f, 249.99f, 250.01f }, 100.0, 250.01)]
    [InlineData(new[] { -0.5f, 3f }, 0.0, 0.0)]
    public void Percentiles_are_taken_by_nearest_rank_across_short_and_long_frames(float[] frames, double percentile, double expected)
    {
        var times = new FrameTimes();
        foreach (var ms in frames)
        {
            times.Add(ms);
        }

        // With four frames the 50th percentile is rank 2 (16.6) and the 99th rounds up to rank 4
        // (33.4); 0 gives the shortest frame, and a negative length counts as 0.
        Assert.Equal(expected, times.Percentile(percentile));
        Assert.Equal(frames.Length, times.Count);
    }

    [Fact]
    public void No_frame_gives_no_percentile_and_a_long_run_the_same_as_sorting_it()
    {
        var times = new FrameTimes();
        Assert.Null(times.Percentile(50));

        var random = new Random(4);
        var all = new List<float>();
        for (var i = 0; i < 20_000; i++)
        {
            // About one frame in ten is 200 to 500 ms, the rest 14 to 20; the fixed seed repeats
            // the same run.
            var ms = random.Next(10) == 0 ? 200f + (random.NextSingle() * 300f) : 14f + (random.NextSingle() * 6f);
            all.Add(ms);
            times.Add(ms);
        }

        all.Sort();
        foreach (var p in (double[])[1, 50, 90, 99, 99.9])
        {
            // The rank counts from 1, hence the minus one: 50 percent of 20,000 is rank 10,000,
            // index 9,999.
            Assert.Equal(Math.Round(all[(int)Math.Ceiling(p / 100 * all.Count) - 1], 2), times.Percentile(p));
        }
    }
}
