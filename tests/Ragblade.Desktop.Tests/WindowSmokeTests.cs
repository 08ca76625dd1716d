using Ragblade.Desktop.Cli;
using Ragblade.Desktop.Window;

namespace Ragblade.Desktop.Tests;

public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ragblade-window-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void The_window_opens_draws_the_level_and_saves_a_screenshot()
    {
        Assert.SkipUnless(DisplayCheck.HasDisplay(), "no X display (run under Xvfb)");
        var shot = Path.Combine(_folder, "shots", "main.png");
        var code = Launcher.Play(
            new LaunchOptions { Frames = 20, DataDir = _folder, Screenshot = shot, WindowWidth = 640, WindowHeight = 360 },
            TextWriter.Null,
            TextWriter.Null,
            TestContext.Current.CancellationToken);

        Assert.Equal(0, code);
        var png = File.ReadAllBytes(shot);
        Assert.True(png.Length > 2000, $"{png.Length} bytes");
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
    }
}
