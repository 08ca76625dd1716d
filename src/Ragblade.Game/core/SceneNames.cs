namespace Ragblade.Game;

/// <summary>The game's two scenes: "Main" (levels and menus) and "Arena". Their content is built in <c>scenes/</c>.</summary>
public static class SceneNames
{
    public const string Main = "Main";
    public const string Arena = "Arena";
}
