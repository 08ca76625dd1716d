/*
 * Turns a loaded recording into an exit code. Read gives the recording or null, and Play steps it
 * through a ReplayPlayer, either in its own loop or by handing the player to WindowRunner. Once
 * playback ends, Play checks for divergence first and the screenshot second, so a run that fails
 * both reports only the divergence.
 */
using System.Diagnostics;
using Ragblade.Desktop.Cli;
using Ragblade.Engine.Diagnostics;
using Ragblade.Game.Levels;
using Ragblade.Game.Replays;

namespace Ragblade.Desktop;

/// <summary>
/// <c>--replay FILE</c>: plays a recording back headless or in the window. A recording this build
/// cannot play, or one that drifts from its hashes, ends with a message and exit code 2.
/// </summary>
public static class ReplayLauncher
{
    /// <summary>Reads the recording of <c>--replay</c>; null, with the reason told, when it cannot be played.</summary>
    public static Recording? Read(string path, TextWriter errors)
    {
        try
        {
            return RecordingFile.Read(path);
        }
        catch (RecordingException ex)
        {
            errors.WriteLine($"ragblade: cannot play {path}: {ex.Message}");
            return null;
        }
    }

    public static int Play(Recording recording, LaunchOptions options, LevelSet levels, Log log, TextWriter output, TextWriter errors, CancellationToken stop)
    {
        var wall = Stopwatch.StartNew();
        try
        {
            using var player = new ReplayPlayer(recording, log, ReplayServices.Register, levels);
            // Starts true because only the window branch can fail to save one; a headless run
            // passes the check below.
            var screenshotSaved = true;
            if (options.Headless)
            {
                // The tests before Step short-circuit, so a stop request or a reached frame limit
                // plays no further frame; without a limit, Step returning false ends the run.
                while (!stop.IsCancellationRequested && (options.Frames is null || player.Frame < options.Frames) && player.Step())
                {
                }
            }
            else
            {
                screenshotSaved = WindowRunner.Replay(player, options, stop);
            }

            // Comes before the failure checks, so a diverged replay still writes its report.
            if (options.Report)
            {
                output.WriteLine(player.Session.Summarize(wall.Elapsed.TotalSeconds).ToJson());
            }

            if (player.DivergedAt is { } frame)
            {
                errors.WriteLine($"ragblade: the replay differs from its recording from frame {frame} on (recorded with {recording.Header.BuildVersion})");
                return CommandLine.UsageError;
            }

            if (!screenshotSaved)
            {
                errors.WriteLine($"ragblade: could not save the screenshot to {options.Screenshot}; see the log for why.");
                return CommandLine.UsageError;
            }

            // A replay cut short without diverging skips this line but still returns 0.
            if (player.Finished)
            {
                log.Info($"replay: {recording.FrameCount} frames played, state hash {StateHash.Text(player.Hash)} as recorded");
            }

            return 0;
        }
        catch (RecordingException ex)
        {
            errors.WriteLine($"ragblade: cannot play {options.Replay}: {ex.Message}");
            return CommandLine.UsageError;
        }
    }
}
