/*
 * Checks file logging against real files: RotatingFile appends lines under a size cap, and
 * FileLogSink stamps them and handles failed writes. A failure is reported once on the terminal
 * writer, after which lines are dropped until a retry time has passed. Each test works in its own
 * temporary folder, and ManualClock moves the time without waiting.
 */
using Ragblade.Engine.Diagnostics;

namespace Ragblade.Engine.Tests.Logging;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no test sees another's files; Dispose removes
    /// the folder with its contents.
    /// </summary>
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
        // Below 20 shows that the first rotated file really was dropped.
        Assert.True(numbers.Length is > 4 and < 20);
        Assert.Contains(current.Concat(previous), l => l.EndsWith("[error] line 15"));
        Assert.All(Directory.GetFiles(_folder), f => Assert.True(new FileInfo(f).Length <= 300));
    }

    [Fact]
    public void A_full_disk_pauses_file_logging_with_one_line_on_the_terminal_and_never_throws()
    {
        var terminal = new StringWriter();
        // On Linux every write to /dev/full fails as if the disk had no space left.
        var sink = new FileLogSink(new RotatingFile("/dev/full", capBytes: 1 << 20), terminal);
        for (var i = 0; i < 3; i++)
        {
            sink.Write(LogLevel.Plain, new string('x', 5000));
        }

        Assert.Contains("cannot be written", Assert.Single(terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void A_folder_where_the_log_file_belongs_is_named_as_such_on_the_terminal()
    {
        var path = Path.Combine(_folder, "game.log");
        Directory.CreateDirectory(Path.Combine(path, "kept"));
        var terminal = new StringWriter();
        new FileLogSink(new RotatingFile(path, capBytes: 1 << 20), terminal).Write(LogLevel.Error, "a line");
        Assert.Contains("a folder stands where it belongs", terminal.ToString());
        // The folder in the way, and what it holds, must be left alone.
        Assert.True(Directory.Exists(Path.Combine(path, "kept")));
    }

    [Fact]
    public void A_line_torn_by_an_earlier_failure_does_not_run_into_the_next()
    {
        var path = Path.Combine(_folder, "analytics.jsonl");
        // The last line has no line break, so the next append must first end it. The torn piece
        // then spoils only its own line.
        File.WriteAllText(path, "{\"whole\":1}\n{\"torn");
        new RotatingFile(path, capBytes: 1 << 20).AppendLine("{\"next\":2}");
        Assert.Equal(["{\"whole\":1}", "{\"torn", "{\"next\":2}"], File.ReadAllLines(path));
    }

    [Fact]
    public void Logging_comes_back_once_the_file_can_be_written_again()
    {
        // A file where the log's folder belongs makes every write fail until it is taken away.
        var blocker = Path.Combine(_folder, "logs");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "game.log");
        var clock = new ManualClock();
        var terminal = new StringWriter();
        var sink = new FileLogSink(new RotatingFile(path, capBytes: 1 << 20), terminal, clock);

        sink.Write(LogLevel.Plain, "lost while blocked");
        File.Delete(blocker);
        clock.Advance(FileLogSink.RetryAfter / 2);
        // The file could be written again by now, but only half the pause is over, so the line is
        // dropped without a try.
        sink.Write(LogLevel.Plain, "dropped in the pause");
        // One and a half pauses since the failure: the next write tries again, and has to create
        // the missing "logs" folder itself.
        clock.Advance(FileLogSink.RetryAfter);
        sink.Write(LogLevel.Error, "back");
        sink.Write(LogLevel.Plain, "and on");

        Assert.Single(terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Skips the 25-character time stamp in front of each line.
        Assert.Equal(["[error] back", "and on"], File.ReadAllLines(path).Select(l => l[25..]));
    }

    private sealed class ManualClock : TimeProvider
    {
        private DateTimeOffset _now = new(2026, 5, 1, 9, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => _now;

        public void Advance(TimeSpan by) => _now += by;
    }
}
