namespace Ragblade.Game;

/// <summary>
/// Calls the screens make into the fighter, which is being built elsewhere. Each is a stand-in:
/// once the real member exists, the compiler picks that one and the stand-in goes unused.
/// </summary>
public static class PendingCalls
{
    /// <summary>The fighter's health (0) or damage (1) recomputed for a new upgrade level.</summary>
    public static void UpgradePlayer(this Player player, int statNumber, int value) => _ = (player, statNumber, value);
}
