using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>Opens and closes the level scene's panels.</summary>
public class UIManager : Component
{
    /// <summary>The panel opened last, for the flow and the autoplayer to read; "" when none is open.</summary>
    public string OpenPanel { get; protected set; } = "";

    public virtual void Gui_OpenBonusLevelScreen() => Open("bonusLevel");

    public virtual void Gui_OpenRewardScreen() => Open("reward");

    public virtual void Gui_CloseGameOver() => Close("gameOver");

    protected void Open(string panel)
    {
        OpenPanel = panel;
        Log.Info($"open {panel}");
    }

    protected void Close(string panel)
    {
        if (OpenPanel == panel)
        {
            OpenPanel = "";
        }
    }
}
