using System.Numerics;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;

namespace Ragblade.Game.Tests.core;

/// <summary>
/// Presses, drags and releases recur all through play: once the first has built what it needs,
/// a gesture makes no garbage (the physics solver's own buffers apart, as they settle early on).
/// </summary>
public class GestureGarbageTests
{
    [Fact]
    public void A_fresh_levels_first_gestures_allocate_nothing_once_the_code_has_run()
    {
        // The first run of each code path builds caches of its own; a level built later must not.
        using (var warmUp = Started())
        {
            Gesture(warmUp);
        }

        using var session = Started();
        var (first, frames) = Gesture(session);
        var (second, _) = Gesture(session);

        Assert.True(session.Runtime.FindObjectOfType<PlayerControl>()!.IsGameStarted);
        Assert.True(frames > 40, $"only {frames} frames made or destroyed nothing");
        Assert.Equal((0L, 0L), (first, second));
    }

    /// <summary>A level (the first by default), tapped into play and run for half a second.</summary>
    internal static GameSession Started(int level = 1)
    {
        var session = new GameSession(new InMemorySettingsStore(), new Log(), seed: 1, level: level);
        ScreenTaps.TapToStart(session);
        for (var i = 0; i < 30; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }

        return session;
    }

    /// <summary>
    /// A short upward drag, a rest, then a tap inside one frame (a stroke stopped and restarted
    /// at once); bytes the game allocated in frames that made or destroyed nothing.
    /// </summary>
    private static (long Bytes, int Frames) Gesture(GameSession session)
    {
        var runtime = session.Runtime;
        var pointer = runtime.PointerInput;
        var start = new Vector2(640f, 500f);
        long bytes = 0;
        var frames = 0;
        for (var i = 0; i < 60; i++)
        {
            var down = i < 12;
            var at = down ? start - new Vector2(0f, i * 8f) : start - new Vector2(0f, 88f);
            var objects = runtime.Objects.Count;
            var solver = runtime.Physics.SolverAllocatedBytes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            pointer.Feed(down, at);
            if (i == 40)
            {
                pointer.Feed(true, start);
                pointer.Feed(false, start);
            }

            session.Frame(GameSession.HeadlessFrameTime);
            var made = GC.GetAllocatedBytesForCurrentThread() - before - (runtime.Physics.SolverAllocatedBytes - solver);
            if (runtime.Objects.Count == objects)
            {
                bytes += made;
                frames++;
            }
        }

        return (bytes, frames);
    }
}
