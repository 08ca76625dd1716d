using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>
/// The menu the player's pause opens: resume, the sound and vibration switches, restart, back
/// to the main screen, quit. A press outside the card resumes. The game stands still while it is
/// open, so every control acts through the runtime's pause first. What restarting and leaving
/// mean belongs to the scene (<see cref="choices"/>).
/// </summary>
public sealed class PauseMenu : Component
{
    public SceneObject? panel;
    public TextLabel? soundText;
    public TextLabel? vibrationText;
    public PauseChoices? choices;

    /// <summary>Restart and main screen: off while the scene says it cannot be left (a purchase runs behind the menu).</summary>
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

    public void Restart()
    {
        Resume();
        choices?.Restart();
    }

    public void MainScreen()
    {
        Resume();
        choices?.Leave();
    }

    public void Quit() => Runtime.Pause.RequestQuit();

    private void Show(bool paused)
    {
        panel?.SetActive(paused);
        if (paused)
        {
            ShowSwitches();
            var canLeave = choices?.CanLeave != false;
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
