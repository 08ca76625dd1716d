using Ragblade.Engine.Diagnostics;

namespace Ragblade.Engine.Tests.Logging;

public sealed class LogFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ragblade-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Lines_are_stamped_and_the_file_rotates_keeping_one_previous()
    {
        var path = Path.Combine(_folder, "ragblade.log");
        var sink = new FileLogSink(new RotatingFile(path, capBytes: 300));
        for (var i = 0; i < 20; i++)
        {
            sink.Write(i % 5 == 0 ? LogLevel.Error : LogLevel.Plain, $"line {i:00}");
        }

        var current = File.ReadAllLines(path);
        var previous = File.ReadAllLines(path + ".1");
        Assert.Equal(["ragblade.log", "ragblade.log.1"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        // The two files hold the newest lines, in order, without a gap: only the oldest were dropped.
        var numbers = previous.Concat(current).Select(l => int.Parse(l[^2..])).ToArray();
        Assert.Equal(Enumerable.Range(20 - numbers.Length, numbers.Length), numbers);
        Assert.True(numbers.Length is > 4 and < 20);
        Assert.Contains(current.Concat(previous), l => l.EndsWith("[error] line 15"));
        Assert.All(Directory.GetFiles(_folder), f => Assert.True(new FileInfo(f).Length <= 300));
    }

    [Fact]
    public void A_full_disk_stops_file_logging_with_one_line_on_the_terminal_and_never_throws()
    {
        var terminal = new StringWriter();
        var sink = new FileLogSink(new RotatingFile("/dev/full", capBytes: 1 << 20), terminal);
        for (var i = 0; i < 3; i++)
        {
            sink.Write(LogLevel.Plain, new string('x', 5000));
        }

        Assert.Contains("cannot be written", Assert.Single(terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }
}
