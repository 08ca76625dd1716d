using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// Tells the player, for a while after the start, which parts of a damaged save were set right:
/// the log names every key, but only the screen reaches a player who finds their coins gone.
/// </summary>
public sealed class RepairNotice : Component
{
    /// <summary>Long enough to be read over the main screen, short enough not to stay in the way.</summary>
    public const float ShownSeconds = 10f;

    public SceneObject strip = null!;

    public float SecondsLeft { get; private set; } = ShownSeconds;

    public bool IsShown => strip.ActiveSelf;

    /// <summary>The line under the title: what was set right, in the player's words.</summary>
    public static string Detail(IReadOnlyList<string> parts) =>
        $"Set right: {string.Join(", ", parts)}. The log file in the data folder has the details.";

    protected override void LateUpdate()
    {
        if (!strip.ActiveSelf)
        {
            return;
        }

        // Real seconds: slow motion and a paused game must not keep it up for longer.
        SecondsLeft -= Clock.UnscaledDeltaTime;
        if (SecondsLeft <= 0f)
        {
            strip.SetActive(false);
        }
    }
}
