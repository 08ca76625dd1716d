using System.Diagnostics;
using System.Runtime.InteropServices;
using Ragblade.Desktop.Window;

[assembly: AssemblyFixture(typeof(Ragblade.Desktop.Tests.VirtualDisplay))]

namespace Ragblade.Desktop.Tests;

/// <summary>
/// Makes sure the window tests have an X display: the one already set, or one Xvfb server
/// started here for the whole run (and stopped at its end) when Xvfb is installed. Each window
/// test's own process inherits the display. Without either, window tests report themselves skipped.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process? _server;
    private readonly IntPtr _keepAlive;

    public VirtualDisplay()
    {
        if (DisplayCheck.HasDisplay() || !OperatingSystem.IsLinux() || FindOnPath("Xvfb") is not { } xvfb)
        {
            return;
        }

        var start = new ProcessStartInfo(xvfb, "-displayfd 1 -terminate -screen 0 1920x1080x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        _server = Process.Start(start);
        if (_server is null)
        {
            return;
        }

        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();

        // With -displayfd the server writes its display number once it accepts connections.
        var read = _server.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(read.Result))
        {
            Stop();
            return;
        }

        var display = $":{read.Result.Trim()}";

        // With -terminate the server quits when its last client goes. This connection is held
        // for the run, so the server outlives every window test's process and still goes with
        // this one, however it ends: a crashed run leaves no server behind.
        _keepAlive = XOpenDisplay(display);
        if (_keepAlive == IntPtr.Zero)
        {
            Stop();
            return;
        }

        Environment.SetEnvironmentVariable("DISPLAY", display);

        // The native libraries read the process environment, not .NET's copy of it.
        _ = SetEnv("DISPLAY", display, 1);
        Started = display;
    }

    /// <summary>The display this fixture started, or null when it used the one present (or none).</summary>
    public string? Started { get; }

    public static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);

    public void Dispose() => Stop();

    private void Stop()
    {
        if (_keepAlive != IntPtr.Zero)
        {
            _ = XCloseDisplay(_keepAlive);
        }

        if (_server is { HasExited: false })
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }

        _server?.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
