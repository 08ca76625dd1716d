using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>What the pause menu's restart and main-screen controls do in a scene; called once the pause is off.</summary>
public abstract class PauseChoices : Component
{
    /// <summary>False while leaving would cut short something paid for; the menu's two controls then wait.</summary>
    public virtual bool CanLeave => true;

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

    /// <summary>A shop roll or a chest opening under way keeps its screen: leaving would stop what was paid for.</summary>
    public override bool CanLeave => uiManager?.IsPurchaseUnderWay != true;

    public override void Restart()
    {
        if (GiveUpLevel())
        {
            mainScreen?.TapToStart();
        }
    }

    /// <summary>The level starts again behind the main screen.</summary>
    public override void Leave() => GiveUpLevel();

    /// <summary>Whatever screen is shown (shop, quests, result, bonus offer, chests) closes first; a purchase under way keeps it.</summary>
    private bool GiveUpLevel()
    {
        if (uiManager?.Gui_CloseScreensOverLevel() == false)
        {
            return false;
        }

        gameManager?.tutorial?.SceneObject.SetActive(false);
        gameManager?.ReloadLevel();
        hud?.ShowBackButton(false);
        return true;
    }
}
