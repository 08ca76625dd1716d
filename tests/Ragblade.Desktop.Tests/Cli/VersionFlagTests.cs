/*
 * Checks that the version flag answers on the output writer and returns without launching, and
 * that it must stand alone. The launch callback throws if it is called.
 */
using Ragblade.Desktop.Cli;
using Ragblade.Game;

namespace Ragblade.Desktop.Tests.Cli;

public class VersionFlagTests
{
    [Fact]
    public void The_version_flag_prints_name_number_and_commit_and_plays_nothing()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = CommandLine.Run(["--version"], _ => throw new InvalidOperationException("must not play"), output, errors);

        Assert.Equal(0, code);
        Assert.Equal("", errors.ToString());
        // TrimEnd drops the line ending, which differs between platforms; the rest must match the
        // game's own version text exactly.
        Assert.Equal($"Ragblade {GameVersion.Current.Text}", output.ToString().TrimEnd());
    }

    [Fact]
    public void The_version_flag_with_other_flags_is_a_usage_error()
    {
        var errors = new StringWriter();

        var code = CommandLine.Run(["--version", "--headless"], _ => throw new InvalidOperationException("must not play"), TextWriter.Null, errors);

        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains("--version", errors.ToString(), StringComparison.Ordinal);
    }
}
