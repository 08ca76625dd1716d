using Ragblade.Engine.Diagnostics;

namespace Ragblade.Game.Levels;

/// <summary>
/// The level files of one folder: every map read in file-name order, the valid regular levels in
/// play order and the bonus level (the map whose "bonus" property is true). A file with errors
/// is left out; the rest play on.
/// </summary>
public sealed class LevelSet
{
    public const string FilePattern = "*.tmj";

    private readonly bool _folderRead;

    private LevelSet(IReadOnlyList<LevelReading> files, string folder, bool folderRead = true, IReadOnlyList<string>? notes = null)
    {
        _folderRead = folderRead;
        Notes = notes ?? [];
        Files = files;
        Folder = folder;
        Regular = [.. files.Where(f => f.IsValid && !f.IsBonus).Select(f => f.Layout!)];
        Bonus = files.FirstOrDefault(f => f.IsValid && f.IsBonus)?.Layout;
    }

    /// <summary>Where the build puts the shipped levels: beside the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    public string Folder { get; }

    public IReadOnlyList<LevelReading> Files { get; }

    public IReadOnlyList<LevelLayout> Regular { get; }

    /// <summary>The bonus level; null when no valid map is marked as one.</summary>
    public LevelLayout? Bonus { get; }

    public IEnumerable<LevelError> Errors => Files.SelectMany(f => f.Errors);

    /// <summary>Files beside the levels that look like maps but are not read, each with why.</summary>
    public IReadOnlyList<string> Notes { get; }

    public static LevelSet Load(string folder)
    {
        if (FolderProblem(folder) is { } problem)
        {
            return new LevelSet([new LevelReading(Path.GetFileName(folder), null, false, [new LevelError(folder, "folder", "path", problem)], [])], folder, folderRead: false);
        }

        var paths = Directory.GetFiles(folder, FilePattern).Order(NameOrder.Instance).ToList();
        var files = paths.Select(LevelReader.ReadFile).ToList();
        var bonuses = files.Where(f => f.IsValid && f.IsBonus).Skip(1).ToList();
        for (var i = 0; i < files.Count; i++)
        {
            if (bonuses.Contains(files[i]))
            {
                var first = files.First(f => f.IsValid && f.IsBonus).File;
                files[i] = files[i] with { Layout = null, Errors = [new LevelError(files[i].File, "map", "bonus", $"a second bonus level; {first} is the bonus level")] };
            }
        }

        return new LevelSet(files, folder, notes: NotRead(folder, paths));
    }

    // The editor saves a new map as XML unless told otherwise; such a file would be passed over
    // without a word, and so would a map whose ending differs from the pattern only in case.
    private static List<string> NotRead(string folder, List<string> read)
    {
        var notes = new List<string>();
        foreach (var path in Directory.EnumerateFiles(folder).Except(read).Order(NameOrder.Instance))
        {
            var name = LevelError.Printable(Path.GetFileName(path), int.MaxValue);
            var ending = Path.GetExtension(path);
            if (ending.Equals(".tmx", StringComparison.OrdinalIgnoreCase))
            {
                notes.Add($"{name}: not read: the game reads maps saved as JSON; save it as {Path.GetFileNameWithoutExtension(name)}.tmj");
            }
            else if (ending.Equals(".tmj", StringComparison.OrdinalIgnoreCase))
            {
                notes.Add($"{name}: not read: only files ending in .tmj (lower case) are levels");
            }
        }

        return notes;
    }

    /// <summary>Why <paramref name="folder"/> cannot be read as a folder of levels; null when it can.</summary>
    public static string? FolderProblem(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return IsFile(folder) ? "that is a file, not a folder of levels" : "no such folder of levels";
        }

        try
        {
            using var listing = Directory.EnumerateFiles(folder, FilePattern).GetEnumerator();
            _ = listing.MoveNext();
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the folder cannot be read ({ex.Message})";
        }
    }

    // A link counts as what it leads to; one that leads nowhere (or round in a loop) is no file.
    private static bool IsFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && (info.LinkTarget is null || info.ResolveLinkTarget(returnFinalTarget: true) is { Exists: true });
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Writes every error and every skipped part of the files to the log.</summary>
    public void Report(Log log)
    {
        foreach (var note in Notes)
        {
            log.Info(note);
        }

        foreach (var file in Files)
        {
            foreach (var note in file.Ignored)
            {
                log.Info(note);
            }

            foreach (var error in file.Errors)
            {
                log.Error($"{error}; the level is left out");
            }
        }

        if (MissingBonus is { } missing)
        {
            log.Error(missing);
        }
    }

    /// <summary>What the folder as a whole lacks: a level to start with (the game then will not start), or its bonus level.</summary>
    public IEnumerable<string> FolderErrors()
    {
        if (Regular.Count == 0)
        {
            yield return $"{Folder}: no valid level; the game will not start with this folder";
        }

        if (MissingBonus is { } missing)
        {
            yield return missing;
        }
    }

    private string? MissingBonus => _folderRead && Files.Count > 0 && Bonus is null
        ? $"{Folder}: no valid bonus level (a map with the property bonus = true); the plain gold-enemy level stands in"
        : null;
}

/// <summary>File names in the order a person reads them: a run of digits counts as one number, so 2 comes before 10.</summary>
internal sealed class NameOrder : IComparer<string>
{
    public static readonly NameOrder Instance = new();

    public int Compare(string? x, string? y)
    {
        var a = Path.GetFileName(x ?? "");
        var b = Path.GetFileName(y ?? "");
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            if (char.IsAsciiDigit(a[i]) && char.IsAsciiDigit(b[j]))
            {
                var (startA, startB) = (i, j);
                while (i < a.Length && char.IsAsciiDigit(a[i]))
                {
                    i++;
                }

                while (j < b.Length && char.IsAsciiDigit(b[j]))
                {
                    j++;
                }

                var numberA = a[startA..i].TrimStart('0');
                var numberB = b[startB..j].TrimStart('0');
                var byNumber = numberA.Length != numberB.Length ? numberA.Length.CompareTo(numberB.Length) : string.CompareOrdinal(numberA, numberB);
                if (byNumber != 0)
                {
                    return byNumber;
                }

                continue;
            }

            var byChar = a[i].CompareTo(b[j]);
            if (byChar != 0)
            {
                return byChar;
            }

            i++;
            j++;
        }

        var byLength = (a.Length - i).CompareTo(b.Length - j);
        return byLength != 0 ? byLength : string.CompareOrdinal(a, b);
    }
}
