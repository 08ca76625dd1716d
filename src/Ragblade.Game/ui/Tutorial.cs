using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>The hand shown after the tap to start: the first press hides it and starts the game and the first drag.</summary>
public class Tutorial : Component
{
    private long _shownFrame = -1;

    protected override void OnEnable() => _shownFrame = Clock.FrameCount;

    protected override void Update()
    {
        // A tap quicker than a frame shows the hand and is over within that frame: its press began
        // before the hand was there (a press after a release always waits for the next frame).
        if (!PointerInput.WasPressedThisFrame || _shownFrame == Clock.FrameCount)
        {
            return;
        }

        Log.Info("down");
        SceneObject.SetActive(false);
        GameManager.OnGameStart?.Invoke(true);
        PlayerControl.OnTutorialClosing?.Invoke();
    }
}
