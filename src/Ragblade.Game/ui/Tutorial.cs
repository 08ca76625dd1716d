using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>The hand shown after the tap to start: the first press hides it and starts the game and the first drag.</summary>
public class Tutorial : Component
{
    protected override void Update()
    {
        if (!PointerInput.WasPressedThisFrame)
        {
            return;
        }

        Log.Info("down");
        SceneObject.SetActive(false);
        GameManager.OnGameStart?.Invoke(true);
        PlayerControl.OnTutorialClosing?.Invoke();
    }
}
