/*
 * Checks how a build's version text is split into number and short commit, and that the running
 * build and its JSON run report carry the right one. The expected number is read from the project
 * properties, so it needs no change here when the version goes up.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Ragblade.Game.Tests.core;

public class GameVersionTests
{
    /// <summary>
    /// The text is cut at the plus sign and the commit shortened to seven characters; a shorter one
    /// stays whole and an empty one becomes null. Missing or empty text gives 0.0.0.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+3f2c9d1e8a7b6c5d4e3f2a1b0c9d8e7f6a5b4c3d", "0.1.0", "3f2c9d1", "0.1.0 (3f2c9d1)")]
    [InlineData("0.1.0+abc", "0.1.0", "abc", "0.1.0 (abc)")]
    [InlineData("2.3.4-beta.1", "2.3.4-beta.1", null, "2.3.4-beta.1")]
    [InlineData("0.1.0+", "0.1.0", null, "0.1.0")]
    [InlineData("", "0.0.0", null, "0.0.0")]
    [InlineData(null, "0.0.0", null, "0.0.0")]
    public void The_informational_version_splits_into_number_and_commit(string? informational, string number, string? commit, string text)
    {
        var version = GameVersion.Parse(informational);

        Assert.Equal(number, version.Number);
        Assert.Equal(commit, version.ShortCommit);
        Assert.Equal(text, version.Text);
    }

    [Fact]
    public void The_build_carries_the_number_of_the_project_file()
    {
        var props = Path.Combine(RepositoryRoot(), "Directory.Build.props");
        var declared = Regex.Match(File.ReadAllText(props), "<Version>([^<]+)</Version>").Groups[1].Value;

        Assert.NotEmpty(declared);
        Assert.Equal(declared, GameVersion.Current.Number);
        // A build without a commit is accepted: the zeros match the pattern, while a malformed
        // commit still fails.
        Assert.Matches("^[0-9a-f]{7}$", GameVersion.Current.ShortCommit ?? "0000000");
    }

    [Fact]
    public void The_run_report_names_the_build()
    {
        var json = new RunSummary(1, 0.017, 0.1, "Main", 1, 0, 0, 0, 0).ToJson();

        using var report = JsonDocument.Parse(json);
        Assert.Equal(GameVersion.Current.Text, report.RootElement.GetProperty("version").GetString());
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries until one holds the solution file; above the
        // drive root Parent is null, which ends the loop and leads to the exception.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Ragblade.sln")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("the tests run outside the repository");
    }
}
