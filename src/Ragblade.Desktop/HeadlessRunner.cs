using Ragblade.Game;

namespace Ragblade.Desktop;

/// <summary>Runs the game loop without a window at a fixed frame time, as fast as it goes.</summary>
public static class HeadlessRunner
{
    public static void Run(GameSession session, long? frames, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested && (frames is null || session.Frames < frames))
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }
    }
}
