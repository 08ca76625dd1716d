/*
 * Checks how a Linux menu entry and its icon are installed, quoted and taken away again. Tests
 * that touch the disk work on a data folder below their own temporary root, install with the real
 * icon writer and read the resulting files. Lay builds a starting tree and Snapshot writes a tree
 * down as text, so before and after can be compared whole. The helpers for quoting, the launch
 * command and the data folder are checked by tables, and one test goes through the command-line
 * flags with XDG_DATA_HOME pointed at the temporary folder.
 */
using System.Buffers.Binary;
using Ragblade.Desktop.Install;

namespace Ragblade.Desktop.Tests.Install;

public sealed class DesktopMenuEntryTests : IDisposable
{
    private static readonly string[] Command = ["/opt/games/ragblade/Ragblade"];

    private readonly string _root = Path.Combine(Path.GetTempPath(), $"ragblade-menu-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>
    /// Each row has a text shown on failure and the paths to lay, where a trailing slash makes a
    /// folder and anything else a file. The rows differ in which folders exist beforehand, because
    /// uninstall must remove the ones install made but keep the ones it found, even empty ones.
    /// </summary>
    public static TheoryData<string, string[]> StartingTrees => new()
    {
        { "no data folder at all", [] },
        { "an empty data folder", ["share/"] },
        { "menus and icons of other programs", ["share/applications/editor.desktop", "share/icons/hicolor/256x256/apps/editor.png", "share/icons/hicolor/index.theme"] },
        { "only an applications folder", ["share/applications/"] },
    };

    [Theory]
    [MemberData(nameof(StartingTrees))]
    public void Uninstall_after_install_leaves_the_tree_as_it_was(string why, string[] existing)
    {
        var dataHome = Path.Combine(_root, "share");
        Lay(existing);
        var before = Snapshot();

        var entry = new DesktopMenuEntry(dataHome);
        entry.Install(Command, "0.1.0 (abcdef1)", IconFile.SavePng);
        // The second install finds the folders already there. Uninstall must still take them for
        // its own, or the tree would keep them.
        entry.Install(Command, "0.1.0 (abcdef1)", IconFile.SavePng);
        Assert.True(File.Exists(entry.EntryPath), why);
        Assert.True(File.Exists(entry.IconPath), why);

        Assert.True(entry.Uninstall(), why);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void The_entry_runs_the_game_and_shows_the_painted_icon()
    {
        var entry = new DesktopMenuEntry(Path.Combine(_root, "share"));

        entry.Install(["/home/a b/Ragblade"], "0.1.0 (abcdef1)", IconFile.SavePng);

        var lines = File.ReadAllLines(entry.EntryPath);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Type=Application", lines);
        Assert.Contains("Name=Ragblade", lines);
        Assert.Contains("Exec=\"/home/a b/Ragblade\"", lines);
        Assert.Contains($"Icon={entry.IconPath}", lines);

        var png = File.ReadAllBytes(entry.IconPath);
        // A PNG opens with an 8-byte signature, then the header chunk's length and type at 4 bytes
        // each. That puts the width at offset 16 and the height at 20, both big-endian.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        Assert.Equal(DesktopMenuEntry.IconSize, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(DesktopMenuEntry.IconSize, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    [Fact]
    public void Uninstall_keeps_what_others_put_into_the_folders_it_made()
    {
        var entry = new DesktopMenuEntry(Path.Combine(_root, "share"));
        entry.Install(Command, "0.1.0", IconFile.SavePng);
        // The neighbour sits in the icon's own folder, which install had to make, so removing that
        // folder with all its contents would lose a file of another program.
        var neighbour = Path.Combine(Path.GetDirectoryName(entry.IconPath)!, "editor.png");
        File.WriteAllText(neighbour, "not ours");

        Assert.True(entry.Uninstall());

        Assert.False(File.Exists(entry.IconPath));
        Assert.False(File.Exists(entry.EntryPath));
        Assert.Equal("not ours", File.ReadAllText(neighbour));
    }

    [Fact]
    public void Uninstall_touches_no_entry_that_it_did_not_write()
    {
        var entry = new DesktopMenuEntry(Path.Combine(_root, "share"));
        // With nothing installed, uninstall answers false and does not throw, though the data
        // folder is missing.
        Assert.False(entry.Uninstall());

        Directory.CreateDirectory(Path.GetDirectoryName(entry.EntryPath)!);
        // The path is the entry's own but the content is not, so the file name alone must not be
        // enough to delete it.
        File.WriteAllText(entry.EntryPath, "[Desktop Entry]\nName=Someone else's Ragblade\n");
        Assert.False(entry.Uninstall());
        Assert.True(File.Exists(entry.EntryPath));
    }

    /// <summary>
    /// A percent sign is doubled, as it starts a field code in Exec, and needs no quotes. A space,
    /// dollar, quote or backslash puts the whole argument in quotes, the last three also with a
    /// backslash before them. An empty argument becomes a pair of quotes, so that it still counts
    /// as an argument.
    /// </summary>
    [Theory]
    [InlineData("/opt/ragblade/Ragblade", "/opt/ragblade/Ragblade")]
    [InlineData("/home/a b/Ragblade", "\"/home/a b/Ragblade\"")]
    [InlineData("/games/100%/Ragblade", "/games/100%%/Ragblade")]
    [InlineData("/games/$HOME/Rag\"blade", "\"/games/\\$HOME/Rag\\\"blade\"")]
    [InlineData("C:\\games", "\"C:\\\\games\"")]
    [InlineData("", "\"\"")]
    public void Exec_arguments_are_quoted_by_the_desktop_rules(string argument, string expected)
    {
        Assert.Equal(expected, DesktopMenuEntry.QuoteArgument(argument));
    }

    [Fact]
    public void A_backslash_in_the_command_survives_both_escapes_of_the_entry()
    {
        var entry = new DesktopMenuEntry(Path.Combine(_root, "share"));

        entry.Install(["/odd\\path/Ragblade"], "0.1.0", IconFile.SavePng);

        // One backslash becomes two by the argument's quoting and four by the escape for string
        // values in the entry; the C# literal doubles them once more to eight.
        Assert.Contains("Exec=\"/odd\\\\\\\\path/Ragblade\"", File.ReadAllLines(entry.EntryPath));
    }

    /// <summary>
    /// An app host is started by its own path alone. When the process is dotnet, the library must
    /// follow as the first argument, or the menu would start a runtime with nothing to run.
    /// </summary>
    [Theory]
    [InlineData("/games/Ragblade", new[] { "/games/Ragblade" })]
    [InlineData("/usr/share/dotnet/dotnet", new[] { "/usr/share/dotnet/dotnet", "/src/bin/Ragblade.dll" })]
    public void The_menu_starts_the_app_host_or_the_runtime_with_the_library(string processPath, string[] expected)
    {
        Assert.Equal(expected, DesktopMenuEntry.LaunchCommand(processPath, "/src/bin/Ragblade.dll"));
    }

    /// <summary>
    /// A relative or empty XDG_DATA_HOME counts as unset and falls back to .local/share under the
    /// home folder; without a home either, the result is null. The lookup is passed in as a
    /// function, so these rows never touch the real environment.
    /// </summary>
    [Theory]
    [InlineData("/data", "/home/u", "/data")]
    [InlineData("relative/data", "/home/u", "/home/u/.local/share")]
    [InlineData(null, "/home/u", "/home/u/.local/share")]
    [InlineData("", "/home/u", "/home/u/.local/share")]
    [InlineData(null, null, null)]
    public void The_data_folder_follows_the_desktop_rules(string? xdg, string? home, string? expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        Assert.Equal(expected, DesktopMenuEntry.ResolveDataHome(name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void The_install_and_uninstall_flags_write_under_xdg_data_home_and_take_it_back()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the menu entry is for Linux desktops");
        var dataHome = Path.Combine(_root, "share");
        // The variable belongs to the whole process, so the old value, null if it was unset, is
        // put back in the finally block.
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
        try
        {
            var output = new StringWriter();
            // The play callback throws, so a flag that fell through to starting the game would
            // fail the test.
            var installed = Desktop.Cli.CommandLine.Run(["--install"], _ => throw new InvalidOperationException("must not play"), output, TextWriter.Null);
            Assert.Equal(0, installed);
            var entry = new DesktopMenuEntry(dataHome);
            Assert.Contains(entry.EntryPath, output.ToString(), StringComparison.Ordinal);
            // The command depends on which process hosts the tests, so the expected line is built
            // from the running process path and not written out.
            var command = DesktopMenuEntry.LaunchCommand(Environment.ProcessPath!, Path.Combine(AppContext.BaseDirectory, "Ragblade.dll"));
            Assert.Contains($"Exec={string.Join(' ', command.Select(DesktopMenuEntry.QuoteArgument))}", File.ReadAllLines(entry.EntryPath));

            var removed = Desktop.Cli.CommandLine.Run(["--uninstall"], _ => throw new InvalidOperationException("must not play"), TextWriter.Null, TextWriter.Null);
            Assert.Equal(0, removed);
            // The data folder did not exist before the install, so it must go as well, not only
            // the two files.
            Assert.False(Directory.Exists(dataHome));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }

    private void Lay(string[] paths)
    {
        // The root is made even for an empty list, because Snapshot enumerates it and would throw
        // if it were missing.
        Directory.CreateDirectory(_root);
        foreach (var relative in paths)
        {
            var path = Path.Combine(_root, relative);
            if (relative.EndsWith('/'))
            {
                Directory.CreateDirectory(path);
            }
            else
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // The file holds its own relative path, so an overwritten or swapped file shows up
                // in the snapshot.
                File.WriteAllText(path, relative);
            }
        }
    }

    /// <summary>
    /// Gives one string per entry: a folder ends in a slash, so empty ones count too, and a file
    /// carries its content after an equals sign. The ordinal sort is needed because the file system
    /// promises no order.
    /// </summary>
    private string[] Snapshot() =>
        [.. Directory.EnumerateFileSystemEntries(_root, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(_root, p) + (Directory.Exists(p) ? "/" : $"={File.ReadAllText(p)}"))
            .Order(StringComparer.Ordinal)];
}
