using System.Runtime.CompilerServices;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game.Replays;

namespace Ragblade.Game.Tests.replays;

/// <summary>
/// Levels played by the built-in player and kept beside these tests, one of each kind. Each is
/// played back and must reach its recorded hashes: a change to the physics or the rules shows up
/// here with the first frame where the state differs. To make them anew after such a change
/// (new levels, a new version), run: RAGBLADE_RERECORD=1 dotnet test --filter RecordedLevelsTests
/// </summary>
public class RecordedLevelsTests
{
    public static TheoryData<string> Kinds { get; } = ["regular", "bonus", "arena"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kept_recording_plays_back_to_the_hashes_it_was_recorded_with(string kind)
    {
        var file = Path.Combine(Folder(), kind + RecordingFile.Extension);
        if (Environment.GetEnvironmentVariable("RAGBLADE_RERECORD") == "1")
        {
            File.WriteAllBytes(file, Record(kind));
        }

        var recording = RecordingFile.Read(file);
        using var replay = new ReplayPlayer(recording, new Log(), ReplayServices.Register);
        var matched = replay.PlayToEnd();
        Assert.True(matched, $"the {kind} recording differs from frame {replay.DivergedAt} on (of {recording.FrameCount}); if the change was meant, record anew (see this class)");
        Assert.True(recording.FrameCount > 100, $"{recording.FrameCount} frames");
    }

    /// <summary>Plays one level of the kind with the built-in player and returns its recording.</summary>
    private static byte[] Record(string kind)
    {
        var store = new InMemorySettingsStore();
        var (seed, scene) = kind switch
        {
            "bonus" => (4, SceneNames.Main),
            "arena" => (1, SceneNames.Arena),
            _ => (2, SceneNames.Main),
        };
        using var session = new GameSession(store, new Log(), seed, scene);
        ReplayServices.Register(session.Runtime, store, "Ready");
        session.StartAutoplay(seed);
        for (var i = 0; i < 20000; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
            var done = session.Recorder!.LastHeader;
            if (kind == "regular" && done is not null)
            {
                return session.Recorder.Last!;
            }

            if (kind == "bonus" && done is { Bonus: true })
            {
                return session.Recorder.Last!;
            }

            // An arena match ends by going back to the levels, which ends its recording.
            if (kind == "arena" && (done is not null || session.Recorder.CurrentFrames >= 1500))
            {
                return session.Recorder.Last ?? session.Recorder.Snapshot();
            }
        }

        throw new InvalidOperationException($"no {kind} level was played to its end");
    }

    private static string Folder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "recordings");
}
