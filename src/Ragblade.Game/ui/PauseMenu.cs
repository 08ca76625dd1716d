using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>
/// The menu the player's pause opens: resume, the sound and vibration switches, restart the
/// level, back to the main screen, quit. A press outside the card resumes. The game stands
/// still while it is open, so every control acts through the runtime's pause first.
/// </summary>
public sealed class PauseMenu : Component
{
    public SceneObject? panel;
    public TextLabel? soundText;
    public TextLabel? vibrationText;
    public GameManager? gameManager;
    public UIManager? uiManager;
    public MainScreen? mainScreen;
    public GameScreen? hud;

    /// <summary>Restart and main screen: off while a purchase runs on the screen behind the menu.</summary>
    public Button[] leaveButtons = [];

    public bool IsOpen => panel is { ActiveSelf: true };

    protected override void Awake()
    {
        Runtime.Pause.Changed += Show;
        Runtime.Pause.HasMenu = true;
    }

    protected override void OnDestroy()
    {
        Runtime.Pause.Changed -= Show;
        Runtime.Pause.HasMenu = false;
    }

    public void Resume() => Runtime.Pause.Resume();

    public void ToggleSound()
    {
        Options.Instance?.ToggleMusic();
        ShowSwitches();
    }

    public void ToggleVibration()
    {
        Options.Instance?.ToggleVibration();
        ShowSwitches();
    }

    /// <summary>The level again from its start, straight into play.</summary>
    public void RestartLevel()
    {
        if (GiveUpLevel())
        {
            mainScreen?.TapToStart();
        }
    }

    /// <summary>Gives up on the level, as the HUD's back does: it starts again behind the main screen.</summary>
    public void MainScreen() => GiveUpLevel();

    /// <summary>Whatever screen is shown (shop, quests, result, bonus offer, chests) closes first; a purchase under way keeps it.</summary>
    private bool GiveUpLevel()
    {
        Resume();
        if (uiManager?.Gui_CloseScreensOverLevel() == false)
        {
            return false;
        }

        gameManager?.tutorial?.SceneObject.SetActive(false);
        gameManager?.ReloadLevel();
        hud?.ShowBackButton(false);
        return true;
    }

    public void Quit() => Runtime.Pause.RequestQuit();

    private void Show(bool paused)
    {
        panel?.SetActive(paused);
        if (paused)
        {
            ShowSwitches();
            var canLeave = uiManager?.IsPurchaseUnderWay != true;
            foreach (var button in leaveButtons)
            {
                button.Interactable = canLeave;
            }
        }
    }

    private void ShowSwitches()
    {
        var options = Options.Instance;
        if (soundText is not null)
        {
            soundText.Text = options?.IsMusicOn != false ? "Sound: on" : "Sound: off";
        }

        if (vibrationText is not null)
        {
            vibrationText.Text = options?.IsVibrationOn != false ? "Vibration: on" : "Vibration: off";
        }
    }
}
