namespace Ragblade.Game;

/// <summary>In the arena: restart is a new match from its intro; leaving goes back to the levels, as the cards' buttons do.</summary>
public sealed class ArenaPauseChoices : PauseChoices
{
    public override void Restart() => Runtime.LoadScene(SceneNames.Arena);

    public override void Leave() => Runtime.LoadScene(SceneNames.Main);
}
