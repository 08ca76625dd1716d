using System.Buffers;
using System.Text;

namespace Ragblade.Desktop.Install;

/// <summary>
/// Puts the game into the desktop's application menu for the current user: a desktop entry under
/// "applications" and the painted icon under "icons" of the user's data folder. The entry lists
/// every folder it had to create, so that removing it takes away exactly what was put there.
/// </summary>
public sealed class DesktopMenuEntry
{
    public const string EntryName = "ragblade.desktop";
    public const int IconSize = 256;

    private const string CreatedKey = "X-Ragblade-Created";

    private static readonly SearchValues<char> ReservedInExec = SearchValues.Create(" \t\n\"'\\><~|&;$*?#()`");

    private readonly string _dataHome;

    public DesktopMenuEntry(string dataHome) => _dataHome = Path.GetFullPath(dataHome);

    public string EntryPath => Path.Combine(_dataHome, "applications", EntryName);

    public string IconPath => Path.Combine(_dataHome, IconFolder, "ragblade.png");

    private static string IconFolder => Path.Combine("icons", "hicolor", $"{IconSize}x{IconSize}", "apps");

    /// <summary>
    /// The user's data folder as the desktop defines it: $XDG_DATA_HOME when it is an absolute
    /// path, else ~/.local/share; null when neither can be told.
    /// </summary>
    public static string? ResolveDataHome(Func<string, string?> environment)
    {
        if (environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg))
        {
            return xdg;
        }

        return environment("HOME") is { Length: > 0 } home ? Path.Combine(home, ".local", "share") : null;
    }

    /// <summary>The command a menu entry runs: the app host itself, or the runtime with the game's library.</summary>
    public static IReadOnlyList<string> LaunchCommand(string processPath, string gameLibrary)
    {
        var host = Path.GetFileNameWithoutExtension(processPath);
        return host.Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? [processPath, gameLibrary] : [processPath];
    }

    /// <summary>Writes (or rewrites) the entry and the icon; <paramref name="savePng"/> writes the icon file.</summary>
    public void Install(IReadOnlyList<string> command, string version, Func<string, int, bool> savePng)
    {
        // A second install keeps the record of folders the first one made.
        var created = new List<string>(ReadCreated() ?? []);
        MakeFolder(Path.GetDirectoryName(EntryPath)!, created);
        MakeFolder(Path.GetDirectoryName(IconPath)!, created);

        if (!savePng(IconPath, IconSize))
        {
            throw new IOException($"could not write the icon {IconPath}");
        }

        var entry = new StringBuilder()
            .Append("[Desktop Entry]\n")
            .Append("Type=Application\n")
            .Append("Version=1.4\n")
            .Append("Name=Ragblade\n")
            .Append("GenericName=Physics action game\n")
            .Append("Comment=Steer a ragdoll swordsman with one gesture\n")
            .Append(CultureInvariant($"X-Ragblade-Version={Escape(version)}\n"))
            .Append(CultureInvariant($"Exec={Escape(string.Join(' ', command.Select(QuoteArgument)))}\n"))
            .Append(CultureInvariant($"Icon={Escape(IconPath)}\n"))
            .Append("Terminal=false\n")
            .Append("Categories=Game;ActionGame;\n")
            .Append("StartupWMClass=Ragblade\n")
            .Append(CultureInvariant($"{CreatedKey}={string.Concat(created.Select(ListItem))}\n"))
            .ToString();
        var temporary = EntryPath + ".new";
        File.WriteAllText(temporary, entry, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        File.Move(temporary, EntryPath, overwrite: true);
    }

    /// <summary>
    /// Removes the entry, the icon and the folders the install made (when they are empty by then).
    /// False when there was no entry of ours to remove.
    /// </summary>
    public bool Uninstall()
    {
        if (ReadCreated() is not { } created)
        {
            return false;
        }

        File.Delete(IconPath);
        File.Delete(EntryPath);

        // Deepest first, and only folders the install made and nobody has filled since.
        foreach (var path in created.OrderByDescending(f => f.Length))
        {
            if (Directory.Exists(path) && !Directory.EnumerateFileSystemEntries(path).Any())
            {
                Directory.Delete(path);
            }
        }

        return true;
    }

    /// <summary>Quotes one argument of an Exec line where the desktop's rules need it.</summary>
    public static string QuoteArgument(string argument)
    {
        var escaped = argument.Replace("%", "%%", StringComparison.Ordinal);
        if (escaped.Length > 0 && escaped.AsSpan().IndexOfAny(ReservedInExec) < 0)
        {
            return escaped;
        }

        var quoted = new StringBuilder("\"");
        foreach (var c in escaped)
        {
            if (c is '"' or '`' or '$' or '\\')
            {
                quoted.Append('\\');
            }

            quoted.Append(c);
        }

        return quoted.Append('"').ToString();
    }

    /// <summary>The folders an earlier install made; null when no entry of ours is there.</summary>
    private List<string>? ReadCreated()
    {
        if (!File.Exists(EntryPath))
        {
            return null;
        }

        foreach (var line in File.ReadLines(EntryPath))
        {
            if (line.StartsWith(CreatedKey + "=", StringComparison.Ordinal))
            {
                return [.. SplitList(line[(CreatedKey.Length + 1)..]).Where(Path.IsPathRooted)];
            }
        }

        return null;
    }

    private static void MakeFolder(string folder, List<string> created)
    {
        // Record each missing level on the way down (the data folder itself too, when it was
        // missing), so that uninstall can take them back.
        var missing = new Stack<string>();
        for (var path = folder; !Directory.Exists(path); path = Path.GetDirectoryName(path)!)
        {
            missing.Push(path);
        }

        foreach (var path in missing)
        {
            Directory.CreateDirectory(path);
            if (!created.Contains(path))
            {
                created.Add(path);
            }
        }
    }

    private static string CultureInvariant(FormattableString text) => FormattableString.Invariant(text);

    /// <summary>Escapes a value of a desktop entry: backslash, line breaks and tabs.</summary>
    private static string Escape(string value) => value
        .Replace("\\", "\\\\", StringComparison.Ordinal)
        .Replace("\n", "\\n", StringComparison.Ordinal)
        .Replace("\t", "\\t", StringComparison.Ordinal);

    private static string ListItem(string value) => Escape(value).Replace(";", "\\;", StringComparison.Ordinal) + ";";

    /// <summary>Reads a list value: items end with ";", and "\\;", "\\\\", "\\n", "\\t" are escapes.</summary>
    private static List<string> SplitList(string value)
    {
        var items = new List<string>();
        var item = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (c == '\\' && i + 1 < value.Length)
            {
                var next = value[++i];
                item.Append(next switch { 'n' => '\n', 't' => '\t', _ => next });
            }
            else if (c == ';')
            {
                items.Add(item.ToString());
                item.Clear();
            }
            else
            {
                item.Append(c);
            }
        }

        if (item.Length > 0)
        {
            items.Add(item.ToString());
        }

        return items;
    }
}
