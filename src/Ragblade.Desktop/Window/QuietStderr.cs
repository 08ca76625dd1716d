using System.Runtime.InteropServices;

namespace Ragblade.Desktop.Window;

/// <summary>
/// Sends the process's native standard error to /dev/null for a moment. Opening audio on a
/// machine without a sound card makes the sound libraries print dozens of lines there; the
/// game says what matters in one log line instead.
/// </summary>
internal static partial class QuietStderr
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    public static T Run<T>(Func<T> action)
    {
        if (!OperatingSystem.IsLinux())
        {
            return action();
        }

        var saved = Dup(StandardError);
        var sink = Open("/dev/null", WriteOnly);
        if (saved < 0 || sink < 0)
        {
            return action();
        }

        _ = Dup2(sink, StandardError);
        try
        {
            return action();
        }
        finally
        {
            _ = Dup2(saved, StandardError);
            _ = Close(sink);
            _ = Close(saved);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
