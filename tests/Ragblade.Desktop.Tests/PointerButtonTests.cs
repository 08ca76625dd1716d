using Ragblade.Desktop.Window;

namespace Ragblade.Desktop.Tests;

public class PointerButtonTests
{
    // Each frame: what the server reported (d = press, u = release, '-' = nothing, 'x' = no reports
    // at all), the sampled state (D or U), whether the pointer is over the window (i or o); then the
    // states fed to the game that frame (d/u).
    [Theory]
    [InlineData("du U i", "du")]
    [InlineData("du U o", "u")]
    [InlineData("d D i|- D i|u U i", "d|d|u")]
    [InlineData("dudu U i", "dudu")]
    [InlineData("d U i|- D i", "d|d")]
    [InlineData("- D i|- D i|- D i", "u|d|d")]
    [InlineData("x D i|x U i", "d|u")]
    [InlineData("d D i|ud D i|u U o", "d|ud|u")]
    public void Every_reported_press_and_release_is_fed_in_order_and_the_sample_fills_in_where_none_is_reported(string frames, string fed)
    {
        var button = new PointerButton();
        var seen = new List<string>();
        foreach (var frame in frames.Split('|'))
        {
            var parts = frame.Split(' ');
            IReadOnlyList<bool>? reported = parts[0] switch
            {
                "x" => null,
                "-" => [],
                var events => [.. events.Select(c => c == 'd')],
            };
            var states = button.Next(reported, parts[1] == "D", parts[2] == "i");
            seen.Add(string.Concat(states.Select(down => down ? 'd' : 'u')));
        }

        Assert.Equal(fed, string.Join('|', seen));
    }

    [Fact]
    public void Frames_with_clicks_in_them_make_no_garbage()
    {
        var button = new PointerButton();
        List<bool> clicks = [true, false, true, false];
        List<bool> none = [];
        button.Next(clicks, false, true);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 100; frame++)
        {
            button.Next(frame % 2 == 0 ? clicks : none, false, true);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
