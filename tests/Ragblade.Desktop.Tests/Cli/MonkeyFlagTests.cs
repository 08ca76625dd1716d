/*
 * Checks the --monkey flag from both ends. Refused values go through CommandLine.Run, which must
 * report the usage error without reaching the play callback; a short two-seed soak goes through
 * Launcher.Play and is judged by its text output and the files it leaves.
 */
using Ragblade.Desktop.Cli;

namespace Ragblade.Desktop.Tests.Cli;

public class MonkeyFlagTests
{
    [Theory]
    [InlineData(new[] { "--monkey", "2" }, "--monkey runs without a window: add --headless.")]
    [InlineData(new[] { "--headless", "--monkey", "0" }, "--monkey takes a whole number, from 1 to 100000, not '0'.")]
    [InlineData(new[] { "--headless", "--monkey", "many" }, "--monkey takes a whole number, from 1 to 100000, not 'many'.")]
    public void A_bad_soak_is_a_usage_error_with_a_clear_message(string[] args, string message)
    {
        var errors = new StringWriter();

        // The callback throws, so arguments that wrongly got past the checks could not end quietly
        // as a played run.
        var code = CommandLine.Run(args, _ => throw new InvalidOperationException("must not play"), TextWriter.Null, errors);

        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains(message, errors.ToString(), StringComparison.Ordinal);
    }

    // Each seed on a folder of its own under the one given, a line per seed, the screens reached.
    [Fact]
    public void A_short_soak_plays_each_seed_on_its_own_folder_and_names_the_screens()
    {
        // A fresh name for each run keeps files of an earlier run from satisfying the File.Exists
        // checks below.
        var folder = Path.Combine(Path.GetTempPath(), $"ragblade-monkey-flag-{Guid.NewGuid():N}");
        try
        {
            var output = new StringWriter();
            // Monkey counts the seeds and Seed is the first: 2 from 5 gives seeds 5 and 6.
            var code = Launcher.Play(new LaunchOptions { Headless = true, Monkey = 2, Seed = 5, Frames = 600, DataDir = folder }, output, TextWriter.Null, TestContext.Current.CancellationToken);

            var text = output.ToString();
            Assert.Equal(0, code);
            Assert.Contains("seed 5: ", text, StringComparison.Ordinal);
            Assert.Contains("seed 6: ", text, StringComparison.Ordinal);
            Assert.Contains("over 2 seeds, 0 faults", text, StringComparison.Ordinal);
            Assert.Contains("  main: ", text, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(folder, "seed-5", "settings.db")));
            Assert.True(File.Exists(Path.Combine(folder, "seed-6", "settings.db")));
        }
        finally
        {
            // Runs after a failed assertion too; recursive, because each seed leaves a folder with
            // files in it.
            Directory.Delete(folder, recursive: true);
        }
    }
}
