using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Xml.Linq;
using Ragblade.Desktop.Window;

namespace Ragblade.Desktop.Tests;

/// <summary>
/// Runs a window test's body in a test process of its own, so every process opens at most one
/// window. Closing a window unloads the GL driver; the next window in the same process can call
/// into the unloaded library and kill the whole test run. Write every test that opens a window,
/// reads a screenshot or calls the drawing library as <c>WindowTest.Run(() => { ... })</c>.
/// </summary>
public static class WindowTest
{
    /// <summary>Set in the child's environment: there the body runs in place.</summary>
    public const string ChildVariable = "RAGBLADE_WINDOW_TEST_CHILD";

    /// <summary>A wedged window must not hang the whole test run.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public static bool InChild => Environment.GetEnvironmentVariable(ChildVariable) == "1";

    public static void Run(Action body)
    {
        if (InChild)
        {
            body();
            return;
        }

        Assert.SkipUnless(DisplayCheck.HasDisplay(), "no X display and no Xvfb to start one");
        var test = TestContext.Current.TestCase ?? throw new InvalidOperationException("WindowTest.Run is called from a test");
        var results = Path.Combine(Path.GetTempPath(), $"ragblade-window-test-{Guid.NewGuid():N}.xml");
        try
        {
            var (exit, output) = RunChild(test.UniqueID, results);
            Report(test.TestCaseDisplayName, exit, output, results);
        }
        finally
        {
            File.Delete(results);
        }
    }

    private static (int? Exit, string Output) RunChild(string testId, string results)
    {
        var assembly = Assembly.GetExecutingAssembly().Location;
        var host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // Under the dotnet host the assembly is its first argument; the test's own executable needs none.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            start.ArgumentList.Add(assembly);
        }

        foreach (var argument in new[] { "-id", testId, "-noLogo", "-noColor", "-xml", results })
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment[ChildVariable] = "1";
        var output = new StringBuilder();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) => Append(output, e.Data);
        child.ErrorDataReceived += (_, e) => Append(output, e.Data);
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(Limit))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            return (null, Collected(output));
        }

        // The second wait drains the redirected output.
        child.WaitForExit();
        return (child.ExitCode, Collected(output));
    }

    private static void Report(string name, int? exit, string output, string results)
    {
        if (exit is null)
        {
            Assert.Fail($"{name}: still running after {Limit.TotalSeconds:0} s in its own process; stopped.\n{output}");
        }

        var result = File.Exists(results)
            ? XDocument.Load(results).Descendants("test").SingleOrDefault()
            : null;
        switch (result?.Attribute("result")?.Value)
        {
            case "Pass" when exit == 0:
                return;
            case "Skip":
                Assert.Skip(result.Element("reason")?.Value ?? "skipped in its own process");
                break;
            case "Fail":
                var failure = result.Element("failure");
                Assert.Fail($"{failure?.Element("message")?.Value}\n{failure?.Element("stack-trace")?.Value}\n{output}");
                break;
            default:
                Assert.Fail($"{name}: its own process ended with exit code {exit} and no result.\n{output}");
                break;
        }
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }

    private static string Collected(StringBuilder output)
    {
        lock (output)
        {
            return output.ToString();
        }
    }
}
