using System.Runtime.InteropServices;

namespace Ragblade.Desktop;

/// <summary>
/// The Windows download is a windowed program, so a double click opens no console beside the
/// game. Started from a terminal, it borrows that terminal, so that --version, --help and
/// --report still print there.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    /// <summary>Call before the first write to the console; does nothing outside Windows or with a console already there.</summary>
    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows())
        {
            AttachConsole(ParentProcess);
        }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
