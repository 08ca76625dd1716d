using System.Reflection;
using Xunit.v3;

[assembly: Ragblade.Desktop.Tests.OneWindowPerProcess]

namespace Ragblade.Desktop.Tests;

/// <summary>
/// Fails the test that used the drawing library in the shared test process. Alone such a test
/// passes; the next window opened after it can call into the unloaded GL driver and kill the
/// whole run, so it is named here instead.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class OneWindowPerProcessAttribute : BeforeAfterTestAttribute
{
    private bool _loadedBefore;

    public override void Before(MethodInfo methodUnderTest, IXunitTest test) => _loadedBefore = DrawingLibraryLoaded();

    public override void After(MethodInfo methodUnderTest, IXunitTest test)
    {
        // Only the test that loaded it is to blame; tests run one at a time here.
        if (!WindowTest.InChild && !_loadedBefore && DrawingLibraryLoaded())
        {
            throw new InvalidOperationException(
                $"{test.TestDisplayName} used the drawing library in the shared test process; write it as WindowTest.Run(() => {{ ... }}) so it gets a process of its own");
        }
    }

    private static bool DrawingLibraryLoaded() =>
        OperatingSystem.IsLinux() && File.ReadLines("/proc/self/maps").Any(line => line.Contains("libraylib", StringComparison.Ordinal));
}
