using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>What the pause menu's restart and main-screen controls do in a scene; called once the pause is off.</summary>
public abstract class PauseChoices : Component
{
    public abstract void Restart();

    public abstract void Leave();
}

/// <summary>In a level: restart builds it anew straight into play; leaving gives it up, as the HUD's back does.</summary>
public sealed class LevelPauseChoices : PauseChoices
{
    public GameManager? gameManager;
    public UIManager? uiManager;
    public MainScreen? mainScreen;
    public GameScreen? hud;

    public override void Restart()
    {
        Leave();
        mainScreen?.TapToStart();
    }

    /// <summary>The level starts again behind the main screen.</summary>
    public override void Leave()
    {
        if (uiManager?._levelCompleteScreen is { ActiveSelf: true })
        {
            uiManager.Gui_CloseLevelCompleteScreen();
        }

        gameManager?.ReloadLevel();
        hud?.ShowBackButton(false);
    }
}
