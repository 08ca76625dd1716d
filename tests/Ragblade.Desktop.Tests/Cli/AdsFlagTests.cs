/*
 * Runs the command line with a callback in place of the game, to see which ads setting reaches the
 * launch options and which values are turned down before launch.
 */
using Ragblade.Desktop.Cli;
using Ragblade.Game.LocalServices;

namespace Ragblade.Desktop.Tests.Cli;

public class AdsFlagTests
{
    [Theory]
    [InlineData(new string[0], AdsAvailability.Ready)]
    [InlineData(new[] { "--ads", "ready" }, AdsAvailability.Ready)]
    [InlineData(new[] { "--ads", "none" }, AdsAvailability.None)]
    [InlineData(new[] { "--ads", "Ready" }, AdsAvailability.Ready)]
    public void The_ads_flag_picks_whether_ads_are_ready(string[] args, AdsAvailability expected)
    {
        // Stays null unless Run calls the callback, so the options read below also prove that a
        // launch was requested.
        LaunchOptions? seen = null;

        var code = CommandLine.Run(args, o => { seen = o; return 0; }, TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, code);
        Assert.Equal(expected, seen!.Ads);
    }

    /// <summary>
    /// .NET's enum parsing accepts numbers and comma-separated names, so "1" and "ready,none" check
    /// that such forms are refused here.
    /// </summary>
    [Theory]
    [InlineData("maybe", "--ads takes 'ready' or 'none', not 'maybe'.")]
    [InlineData("1", "--ads takes 'ready' or 'none', not '1'.")]
    [InlineData("ready,none", "--ads takes 'ready' or 'none', not 'ready,none'.")]
    public void A_bad_ads_value_is_a_usage_error_with_a_clear_message(string value, string message)
    {
        var errors = new StringWriter();

        var code = CommandLine.Run(["--ads", value], _ => throw new InvalidOperationException("must not play"), TextWriter.Null, errors);

        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains(message, errors.ToString(), StringComparison.Ordinal);
    }
}
