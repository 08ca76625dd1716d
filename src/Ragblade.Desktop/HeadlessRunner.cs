using Ragblade.Desktop.Cli;
using Ragblade.Game;

namespace Ragblade.Desktop;

/// <summary>Runs the game loop without a window at a fixed frame time (or scripted ones), as fast as it goes.</summary>
public static class HeadlessRunner
{
    public static void Run(GameSession session, long? frames, CancellationToken stop, FrameTimeScript? times = null)
    {
        while (!stop.IsCancellationRequested && (frames is null || session.Frames < frames))
        {
            session.Frame(times?.Next() ?? GameSession.HeadlessFrameTime);
        }
    }
}
