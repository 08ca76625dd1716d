using System.Globalization;
using Ragblade.Engine.Diagnostics;

namespace Ragblade.Game.Replays;

/// <summary>
/// The data folder's "replays" folder: each level's recording lands here atomically (written
/// aside, then moved into place), and only the newest <see cref="Kept"/> are kept. Recordings
/// the player saved by name live in "replays/saved" and are never removed.
/// </summary>
public sealed class ReplayFolder(string dataFolder, Log log)
{
    public const int Kept = 20;

    /// <summary>Added to a recording's name while it is written, before it is moved into place.</summary>
    private const string PartSuffix = ".part";
    private const string UnfinishedSuffix = RecordingFile.Extension + PartSuffix;

    private int _sequence;

    // Set from a failed write until one succeeds: a full disk is told once, not once a level.
    private bool _failing;

    // This session's recordings in the order written: newer than any older one whatever the clock says.
    private readonly List<string> _written = [];

    public string Path { get; } = System.IO.Path.Combine(dataFolder, "replays");

    public string SavedPath => System.IO.Path.Combine(Path, "saved");

    /// <summary>Writes one level's recording and removes the oldest beyond <see cref="Kept"/>; null when it could not be written.</summary>
    public string? Add(byte[] file, RecordingHeader header, DateTimeOffset now)
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"{now.UtcDateTime:yyyyMMdd-HHmmss-fff}-{_sequence++:000}-{Describe(header)}{RecordingFile.Extension}");
        var path = Write(Path, name, file);
        if (path is not null)
        {
            _written.Add(path);
            Prune();
        }

        return path;
    }

    /// <summary>Keeps a copy under a name the player can find; returns its path.</summary>
    public string? Save(byte[] file, RecordingHeader header, DateTimeOffset now) =>
        Write(SavedPath, string.Create(CultureInfo.InvariantCulture, $"{Describe(header)}-{now.LocalDateTime:yyyy-MM-dd-HHmmss}{RecordingFile.Extension}"), file, asked: true);

    /// <summary>
    /// Removes the half-written recordings a game stopped mid-write left behind (ours only: the
    /// write's own ".part" names, in this folder and the saved one). Only one game plays a data folder,
    /// so at start none of them is still being written.
    /// </summary>
    public void RemoveUnfinished()
    {
        foreach (var folder in new[] { Path, SavedPath })
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }

            string[] files;
            try
            {
                files = Directory.GetFiles(folder, "*" + UnfinishedSuffix);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Error($"replays: could not look for unfinished recordings in {folder}: {ex.Message}");
                continue;
            }

            foreach (var file in files.Where(f => f.EndsWith(UnfinishedSuffix, StringComparison.Ordinal)))
            {
                log.Info($"replays: removing {file}, a recording left unfinished when the game was stopped while writing it");
                TryDelete(file);
            }
        }
    }

    /// <summary>The kept recordings, oldest first.</summary>
    public IReadOnlyList<string> List() =>
        Directory.Exists(Path)
            ? Directory.GetFiles(Path, "*" + RecordingFile.Extension).Order(StringComparer.Ordinal).ToList()
            : [];

    private static string Describe(RecordingHeader header) =>
        header.Scene == SceneNames.Arena ? "arena"
        : string.Create(CultureInfo.InvariantCulture, $"level-{header.Level:000}{(header.Bonus ? "-bonus" : "")}");

    /// <param name="asked">The player asked for this one: its failure is always told, the screen points to the log.</param>
    private string? Write(string folder, string name, byte[] file, bool asked = false)
    {
        var target = System.IO.Path.Combine(folder, name);
        var temporary = target + PartSuffix;
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(file);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, target, overwrite: true);
            if (_failing)
            {
                _failing = false;
                log.Info($"replays: recordings are written again, from {target}");
            }

            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_failing && !asked)
            {
                log.Debug($"replays: could not write {target} either: {ex.Message}");
            }
            else
            {
                _failing = true;
                log.Error($"replays: could not write {target}: {ex.Message}; recordings are not kept until the folder takes them again");
            }

            if (File.Exists(temporary))
            {
                TryDelete(temporary);
            }

            return null;
        }
    }

    /// <summary>
    /// Removes the oldest beyond <see cref="Kept"/>: earlier sessions' recordings first, by name,
    /// then this session's in the order written. Names carry the clock's time, so a clock set back
    /// must not make the recording just written look oldest.
    /// </summary>
    private void Prune()
    {
        var files = List();
        var excess = files.Count - Kept;
        if (excess <= 0)
        {
            return;
        }

        var ours = _written.Where(files.Contains).ToList();
        foreach (var file in files.Except(ours).Concat(ours).Take(excess).ToList())
        {
            TryDelete(file);
            _written.Remove(file);
        }
    }

    private void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"replays: could not remove {file}: {ex.Message}");
        }
    }
}
