namespace Ragblade.Desktop.Window;

/// <summary>
/// Play must not run on while the player is away: a window that loses the focus opens the
/// game's pause, through the Esc a player would press, so a recording holds the pause too and
/// the app-return advert comes up over a game that stands still.
/// </summary>
public static class FocusPause
{
    /// <summary>
    /// True when this frame's keys need an Esc: the focus has just gone, nothing is paused yet, the
    /// input is the player's (not a replay's or the built-in player's) and no Esc of theirs is queued.
    /// </summary>
    public static bool PausesOnLeaving(bool focused, bool wasAway, bool playerPaused, bool notPlayersInput, bool escQueued) =>
        !focused && !wasAway && !playerPaused && !notPlayersInput && !escQueued;
}
