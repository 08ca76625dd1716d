using Ragblade.Engine;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Tests;

/// <summary>Presses and releases the pointer where a named button is drawn, as a player's tap.</summary>
internal static class ScreenTaps
{
    public static void Tap(Runtime runtime, string control, Action frame)
    {
        var item = runtime.ScreenLayer.Layout().Last(i => i.Element.Name == control && i.Element.GetComponent<Button>() is not null);
        var at = item.ToScreen(item.LocalRect.Center);
        foreach (var down in new[] { true, false })
        {
            runtime.PointerInput.Feed(down, at);
            frame();
        }
    }

    /// <summary>The main screen's tap to start; the tutorial hand then waits for the first press.</summary>
    public static void TapToStart(GameSession session)
    {
        session.Frame(GameSession.HeadlessFrameTime);
        Tap(session.Runtime, "tap to start", () => session.Frame(GameSession.HeadlessFrameTime));
    }
}
