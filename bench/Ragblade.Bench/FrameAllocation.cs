using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Game;

namespace Ragblade.Bench;

/// <summary>
/// Bytes the game allocates per frame, headless with its screen layer: a level's opening screens
/// standing still, and a long autoplayed run whose "quiet" frames are the steady state that must
/// allocate nothing: no object made or destroyed and no scene loaded in the frame or the one
/// before (new objects start, build their shapes and take hold of joints in the frame after).
/// </summary>
public static class FrameAllocation
{
    public sealed record Still(string Where, long Frames, double BytesPerFrame, long QuietFrames, double QuietBytesPerFrame);

    /// <summary>The autoplayed run; "game" counts leave out what the physics solver allocates itself while its body groups settle.</summary>
    public sealed record Played(long Frames, long BytesPerFrame, long QuietFrames, long QuietFramesAllocating, long QuietBytesPerFrame, long QuietFramesGameAllocating, double QuietGameBytesPerFrame);

    /// <summary>The figure sheet's bytes-per-frame part: each level's first screen, the arena and an autoplayed run.</summary>
    public static void Print(TextWriter output, IReadOnlyList<int> levels)
    {
        output.WriteLine("bytes per frame, headless with the screen layer:");
        foreach (var still in Levels(levels))
        {
            PerfReport.Line(output, $"  {still.Where,-9} first screen, {still.Frames} frames: {still.BytesPerFrame:0.0} B/frame; {still.QuietFrames} quiet frames, {still.QuietBytesPerFrame:0.0} B/frame");
        }

        var played = Autoplay(warmUpFrames: 600, frames: 6000);
        PerfReport.Line(output, $"  autoplayed, {played.Frames} frames: {played.BytesPerFrame} B/frame over all; {played.QuietFrames} quiet frames (nothing made, destroyed or loaded), {played.QuietFramesAllocating} of them allocating, {played.QuietBytesPerFrame} B/frame");
        PerfReport.Line(output, $"  autoplayed, outside the physics solver: {played.QuietFramesGameAllocating} quiet frames allocating, {played.QuietGameBytesPerFrame:0.0} B/frame");
    }

    /// <summary>Each level's first screen, warmed up and then measured for <paramref name="frames"/> frames.</summary>
    public static IReadOnlyList<Still> Levels(IReadOnlyList<int> levels, int frames = 300)
    {
        var rows = new List<Still>();
        foreach (var level in levels)
        {
            rows.Add(Measure($"level {level}", "Main", level, frames));
        }

        rows.Add(Measure("arena", "Arena", null, frames));
        return rows;
    }

    /// <summary>The seeded built-in player, from the first level on.</summary>
    public static Played Autoplay(int warmUpFrames, int frames)
    {
        using var session = new GameSession(new InMemorySettingsStore(), new Log(), seed: 1);
        session.StartAutoplay(1);
        for (var i = 0; i < warmUpFrames; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }

        var run = Sample(session, frames);
        return new Played(
            frames,
            run.Total / frames,
            run.Quiet,
            run.QuietAllocating,
            run.Quiet > 0 ? run.QuietBytes / run.Quiet : 0,
            run.QuietGameAllocating,
            run.Quiet > 0 ? (double)run.QuietGameBytes / run.Quiet : 0);
    }

    private static Still Measure(string where, string scene, int? level, int frames)
    {
        using var session = new GameSession(new InMemorySettingsStore(), new Log(), seed: 1, scene, level);
        for (var i = 0; i < 240; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }

        // A screen may not stand still: the arena's bots fight from its first screen on.
        var run = Sample(session, frames);
        return new Still(where, frames, (double)run.Total / frames, run.Quiet, run.Quiet > 0 ? (double)run.QuietBytes / run.Quiet : 0);
    }

    /// <summary>Bytes over every frame, over the quiet ones alone, and over the quiet ones without the solver's own.</summary>
    private static (long Total, long Quiet, long QuietAllocating, long QuietBytes, long QuietGameAllocating, long QuietGameBytes) Sample(GameSession session, int frames)
    {
        long quietGameAllocating = 0;
        long quietGameBytes = 0;
        var physics = session.Runtime.Physics;
        long total = 0;
        long quiet = 0;
        long quietAllocating = 0;
        long quietBytes = 0;
        var objects = session.Runtime.Objects;
        var previousUnchanged = false;
        for (var i = 0; i < frames; i++)
        {
            var count = objects.Count;
            var last = count > 0 ? objects[count - 1] : null;
            var scene = session.Runtime.ActiveSceneName;
            var solverBefore = physics.SolverAllocatedBytes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            session.Frame(GameSession.HeadlessFrameTime);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var game = bytes - (physics.SolverAllocatedBytes - solverBefore);
            total += bytes;
            var unchanged = objects.Count == count && (count == 0 || objects[count - 1] == last) && session.Runtime.ActiveSceneName == scene;
            var steady = unchanged && previousUnchanged;
            previousUnchanged = unchanged;
            if (steady)
            {
                quiet++;
                quietBytes += bytes;
                if (bytes > 0)
                {
                    quietAllocating++;
                }

                quietGameBytes += game;
                if (game > 0)
                {
                    quietGameAllocating++;
                }
            }
        }

        return (total, quiet, quietAllocating, quietBytes, quietGameAllocating, quietGameBytes);
    }
}
