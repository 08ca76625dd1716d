using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Ragblade.Bench;

/// <summary>The game as a separate process: the seeded headless run and the time to the first drawn frame.</summary>
public static partial class ProcessRuns
{
    public sealed record Headless(double WallSeconds, double SimSeconds, string Report);

    /// <summary>The game next to this bench; <paramref name="game"/> names another build's Ragblade.dll.</summary>
    public static string GameAt(string? game = null) => game ?? Path.Combine(AppContext.BaseDirectory, "Ragblade.dll");

    /// <summary>The seeded autoplayed run on a fresh data folder; its report without the wall time and version.</summary>
    public static Headless SeededRun(string game, int frames = 20000)
    {
        var dataDir = Directory.CreateTempSubdirectory("ragblade-perf-").FullName;
        try
        {
            var (output, _) = Run("dotnet", [game, "--headless", "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--report", "--data-dir", dataDir], null);
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith('{')) ?? throw new InvalidOperationException($"{game} printed no report: {output}");
            var report = JsonNode.Parse(line)!.AsObject();
            var wall = report["wallSeconds"]!.GetValue<double>();
            var sim = report["simSeconds"]!.GetValue<double>();
            report.Remove("wallSeconds");

            // The version names the build, commit and all: two builds' runs compare without it.
            report.Remove("version");
            return new Headless(wall, sim, report.ToJsonString());
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Seconds from process start to the first drawn frame under a virtual display, or null without
    /// one. The game says it in a plain log line, which reaches the terminal only with --verbose
    /// (a build from before that flag printed it anyway).
    /// </summary>
    public static double? FirstFrame(string game)
    {
        if (!OnPath("xvfb-run"))
        {
            return null;
        }

        var dataDir = Directory.CreateTempSubdirectory("ragblade-perf-").FullName;
        try
        {
            string[] args = ["-a", "-s", "-screen 0 1920x1080x24", "dotnet", game, "--frames", "3", "--windowed", "1280x720", "--data-dir", dataDir, "--verbose"];
            var (_, errors) = Run("xvfb-run", args, null);

            // An older build has no --verbose and prints the line without it.
            if (errors.Contains("'--verbose'", StringComparison.Ordinal))
            {
                (_, errors) = Run("xvfb-run", args[..^1], null);
            }

            var match = FirstFrameLine().Match(errors);
            return match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : null;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static (string Output, string Errors) Run(string file, string[] args, string? workingDirectory)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start");
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (output, errors.GetAwaiter().GetResult());
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, name)));

    [GeneratedRegex(@"first frame drawn ([0-9.]+) s")]
    private static partial Regex FirstFrameLine();
}
