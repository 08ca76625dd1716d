/*
 * Checks how a start picks its window from the command line and the stored settings, and when a
 * stored place can still be used on the monitors present. No window is opened: WindowStart.Choose
 * and WindowStart.Reachable get plain values, so these tests need no display.
 */
using System.Drawing;
using Ragblade.Desktop.Cli;
using Ragblade.Desktop.Window;
using Ragblade.Engine.Storage;

namespace Ragblade.Desktop.Tests;

public class WindowStartTests
{
    /// <summary>
    /// Unlike the 1280 by 720 default and the 800 by 600 in the options, so a result shows which
    /// source it came from.
    /// </summary>
    private static readonly WindowPlacement Stored = new(1000, 700, 50, 60);

    public static TheoryData<string, LaunchOptions, WindowPlacement?, bool, WindowStart> Starts => new()
    {
        { "first run", new LaunchOptions(), null, false, new(new WindowPlacement(1280, 720), false) },
        { "stored window", new LaunchOptions(), Stored, false, new(Stored, false) },
        { "stored full screen", new LaunchOptions(), Stored, true, new(Stored, true) },
        { "--fullscreen over a stored window", new LaunchOptions { Fullscreen = true }, Stored, false, new(Stored, true) },
        {
            "--windowed keeps the place, not the size or full screen",
            new LaunchOptions { WindowWidth = 800, WindowHeight = 600, WindowSizeChosen = true }, Stored, true,
            new(new WindowPlacement(800, 600, 50, 60), false)
        },
        {
            "--windowed on a first run",
            new LaunchOptions { WindowWidth = 800, WindowHeight = 600, WindowSizeChosen = true }, null, false,
            new(new WindowPlacement(800, 600), false)
        },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_command_line_wins_over_the_stored_window(string why, LaunchOptions options, WindowPlacement? stored, bool storedFullscreen, WindowStart expected)
    {
        // Needs == to compare by value, since the two starts are built separately; the row's text
        // names the failing case.
        Assert.True(expected == WindowStart.Choose(options, stored, storedFullscreen), why);
    }

    /// <summary>
    /// Side by side: the second spans x 1920 to 3200 and is 56 rows shorter than the first.
    /// </summary>
    private static readonly Rectangle[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// With a width of 800, x = -700 leaves 100 columns on screen and is used, while -780 leaves 20
    /// and 3150 leaves 50. At y = 1010 the second monitor has 14 rows left.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(2500, 900, true)]
    [InlineData(-700, 10, true)]
    [InlineData(-780, 10, false)]
    [InlineData(3150, 10, false)]
    [InlineData(100, 1060, false)]
    [InlineData(100, -20, false)]
    [InlineData(2000, 1010, false)]
    public void A_stored_place_is_used_only_while_the_title_bar_stays_on_a_monitor(int x, int y, bool used)
    {
        var placement = new WindowPlacement(800, 600, x, y);

        var place = WindowStart.Reachable(placement, TwoMonitors);

        Assert.Equal(used ? new Point(x, y) : null, place);
    }

    [Fact]
    public void Without_a_stored_place_the_desktop_places_the_window()
    {
        Assert.Null(WindowStart.Reachable(new WindowPlacement(800, 600), TwoMonitors));
    }
}
