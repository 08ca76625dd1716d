/*
 * Opens a result or game over panel in a headless session and checks that its replay button exists
 * exactly when an IReplayViewer service is registered. Where it exists, a press at its centre must
 * reach the viewer once.
 */
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Ui;
using Ragblade.Game.Replays;

namespace Ragblade.Game.Tests.replays;

public class ReplayOfferTests
{
    /// <summary>
    /// Stands in for a real viewer and counts requests, so a press that triggers twice is caught as
    /// well.
    /// </summary>
    private sealed class CountingViewer : IReplayViewer
    {
        public int Asked { get; private set; }

        public void Watch() => Asked++;
    }

    public static TheoryData<string, bool> Panels { get; } = new()
    {
        { UIManager.LevelCompletePanel, true },
        { UIManager.GameOverPanel, true },
        { UIManager.LevelCompletePanel, false },
        { UIManager.GameOverPanel, false },
    };

    // Where nothing can show a replay (headless, or a replay itself), the control is not there at all.
    [Theory]
    [MemberData(nameof(Panels))]
    public void Replay_is_offered_on_the_result_and_game_over_panels_only_where_it_can_be_watched(string panel, bool canWatch)
    {
        using var session = new GameSession(new InMemorySettingsStore(), new Log(), seed: 1, record: false);
        var viewer = new CountingViewer();
        if (canWatch)
        {
            // Registered before the first frame, so the service is there by the time the panel
            // opens.
            session.Runtime.Services.Set<IReplayViewer>(viewer);
        }

        session.Frame(GameSession.HeadlessFrameTime);
        var ui = session.Runtime.FindObjectOfType<UIManager>()!;
        if (panel == UIManager.GameOverPanel)
        {
            ui.Gui_OpenGameOver(true);
        }
        else
        {
            ui.Gui_OpenLevelCompleteScreen(true);
        }

        // Another frame runs between opening the panel and reading the layout.
        session.Frame(GameSession.HeadlessFrameTime);
        var control = session.Runtime.ScreenLayer.Layout().LastOrDefault(i => i.Element.Name == "replay" && i.Element.GetComponent<Button>() is not null);
        Assert.Equal(canWatch, control is not null);
        if (control is not null)
        {
            var at = control.ToScreen(control.LocalRect.Center);
            // Checks that no other button covers this one at its centre, since the press below
            // goes by position.
            Assert.Same(control.Element, session.Runtime.ScreenLayer.ButtonAt(at)?.SceneObject);
            // A press and its release are both fed before the frame that handles them.
            session.Runtime.PointerInput.Feed(true, at);
            session.Runtime.PointerInput.Feed(false, at);
            session.Frame(GameSession.HeadlessFrameTime);
            Assert.Equal(1, viewer.Asked);
        }
    }
}
