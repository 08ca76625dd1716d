namespace Ragblade.Desktop;

/// <summary>
/// A start that cannot go on. <see cref="Reason"/> is the terminal's line, or null when the log has
/// told it; <see cref="Told"/> is what the player sees in a window when the game was started without a terminal.
/// </summary>
internal sealed class StartFailure(string? reason, StartMessage told) : Exception(reason ?? told.Headline)
{
    public string? Reason { get; } = reason;

    public StartMessage Told { get; } = told;

    /// <summary>Set once the message window has been shown and closed.</summary>
    public bool Shown { get; set; }
}
