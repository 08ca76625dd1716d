/*
 * Builds a table with one row per level file, then lists errors and notes, and turns the result
 * into an exit code. Run fills the cells from each file's layout; with autoplay it also hands
 * playable files to Play, which steps a headless session until a level is completed or the frame
 * limit is reached. Print comes after the loop because column widths depend on the finished rows.
 * Only level and folder errors decide the exit code; a level that is not cleared shows in its row
 * alone.
 */
using System.Globalization;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game;
using Ragblade.Game.Levels;

namespace Ragblade.Desktop;

/// <summary>
/// Validates every level file and prints one table row per file; with autoplay it also plays
/// each level headless with a fixed seed and adds how the built-in player fared.
/// </summary>
public static class LevelCheck
{
    public const int LevelErrors = 1;

    /// <summary>How long the built-in player may take over one level before it counts as not cleared.</summary>
    public const float PlayLimitSeconds = 240f;

    public static int Run(LevelSet levels, bool autoplay, int seed, TextWriter output)
    {
        var rows = new List<string[]>();
        // Header and rows must have the same number of cells, since Print indexes rows by header
        // column. Autoplay adds three headings here and three cells in each arm of the switch
        // below.
        var header = autoplay
            ? new[] { "file", "name", "enemies", "props", "hostages", "keys", "errors", "clear s", "attempts", "deaths" }
            : ["file", "name", "enemies", "props", "hostages", "keys", "errors"];
        // The position in this list, plus one, is the level number given to Play, so invalid and
        // bonus files must stay out of it.
        var regular = levels.Files.Where(f => f.IsValid && !f.IsBonus).ToList();
        foreach (var file in levels.Files)
        {
            var layout = file.Layout;
            var row = new List<string>
            {
                file.File,
                layout?.Name ?? "-",
                layout is null ? "-" : Counted(layout.Enemies.Select(e => EnemyWord(e.Kind))),
                layout is null ? "-" : Counted(layout.Props.Where(p => p.Kind != PropKind.Key).Select(p => p.Kind.ToString().ToLowerInvariant())),
                layout is null ? "-" : layout.Hostages.Length.ToString(CultureInfo.InvariantCulture),
                layout is null ? "-" : layout.Props.Count(p => p.Kind == PropKind.Key).ToString(CultureInfo.InvariantCulture),
                file.Errors.Count.ToString(CultureInfo.InvariantCulture),
            };
            if (autoplay)
            {
                // This is -1 for invalid and bonus files, but their arms match before the index is
                // used. With three regular files, the first two play as levels 1 and 2 and the
                // last reads "never loaded"; a single regular file is still played, as level 1.
                var index = regular.IndexOf(file);
                row.AddRange(file switch
                {
                    { IsValid: false } => ["-", "-", "-"],
                    { IsBonus: true } => Play(levels, null, seed),
                    _ when index == regular.Count - 1 && regular.Count > 1 => ["never loaded", "-", "-"],
                    _ => Play(levels, index + 1, seed),
                });
            }

            rows.Add([.. row]);
        }

        Print(output, header, rows);
        // Counted apart from the folder errors, because the closing line mentions left-out files
        // only when a file is at fault.
        var fileErrors = levels.Errors.Count();

        // A folder the game will not start with is no clean check, even with no file at fault.
        var errors = levels.Errors.Select(e => e.ToString()).Concat(levels.FolderErrors()).ToList();
        foreach (var error in errors)
        {
            output.WriteLine($"error: {error}");
        }

        foreach (var note in levels.Notes.Concat(levels.Files.SelectMany(f => f.Ignored)))
        {
            output.WriteLine($"note: {note}");
        }

        output.WriteLine(errors.Count == 0
            ? $"{levels.Files.Count} level files, no errors."
            : fileErrors > 0
                ? $"{levels.Files.Count} level files, {errors.Count} error(s): the files with errors are left out of the game."
                : $"{levels.Files.Count} level files, {errors.Count} error(s).");
        return errors.Count == 0 ? 0 : LevelErrors;
    }

    /// <summary>One level with the built-in player: the bonus level when <paramref name="level"/> is null.</summary>
    private static string[] Play(LevelSet levels, int? level, int seed)
    {
        // A new session and in-memory store per call keep one level's saved settings out of the
        // next.
        var log = new Log();
        using var session = new GameSession(new InMemorySettingsStore(), log, seed, SceneNames.Main, level ?? 1, levels);
        session.StartAutoplay(seed);
        session.Frame(GameSession.HeadlessFrameTime);
        // The bonus level has no number: the session starts on level 1, runs one frame, and is
        // then switched through the load hook.
        if (level is null)
        {
            LevelLoader.OnLevelLoad?.Invoke(LevelMode.bonus);
        }

        // The limit is simulated time turned into frames, so a slow machine does not change the
        // outcome.
        var limit = (long)(PlayLimitSeconds / GameSession.HeadlessFrameTime);
        while (session.Frames < limit && session.Summarize(0).LevelsCompleted == 0)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }

        var report = session.Summarize(0);
        var cleared = report.LevelsCompleted > 0;
        // A clear counts as one attempt more than the deaths: two deaths and then a clear give 3
        // attempts, two deaths without a clear give 2.
        return
        [
            cleared ? report.SimSeconds.ToString("0.0", CultureInfo.InvariantCulture) : "not cleared",
            (report.Deaths + (cleared ? 1 : 0)).ToString(CultureInfo.InvariantCulture),
            report.Deaths.ToString(CultureInfo.InvariantCulture),
        ];
    }

    private static string EnemyWord(EnemyKind kind) => kind switch
    {
        EnemyKind.Bonus => "gold",
        _ => kind.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Groups keep the order in which words first appear: gold, guard, gold becomes "2 gold, 1
    /// guard". No words give "-".
    /// </summary>
    private static string Counted(IEnumerable<string> words)
    {
        var groups = words.GroupBy(w => w).Select(g => $"{g.Count()} {g.Key}").ToList();
        return groups.Count == 0 ? "-" : string.Join(", ", groups);
    }

    private static void Print(TextWriter output, string[] header, List<string[]> rows)
    {
        // Max throws on an empty sequence, hence the test for no rows.
        var widths = header.Select((h, i) => Math.Max(h.Length, rows.Count == 0 ? 0 : rows.Max(r => r[i].Length))).ToArray();
        string Line(string[] cells) => string.Join("  ", cells.Select((c, i) => c.PadRight(widths[i]))).TrimEnd();
        output.WriteLine(Line(header));
        output.WriteLine(string.Join("  ", widths.Select(w => new string('-', w))));
        foreach (var row in rows)
        {
            output.WriteLine(Line(row));
        }
    }
}
