using Ragblade.Engine.Services;

namespace Ragblade.Game.LocalServices;

/// <summary>How the autoplayer answers the ads: accept consent, close interstitials, sit through rewarded videos.</summary>
public static class AdsAutoplay
{
    /// <summary>Taps what a patient player would tap; true while the ads still hold the screen.</summary>
    public static bool Tap(LocalAdsService ads)
    {
        ads.ConsentDialog?.Accept();
        if (ads.Card is { } card && (card.Kind != AdKind.Rewarded || card.RewardEarned))
        {
            card.Close();
        }

        return ads.BlocksInput;
    }

    /// <summary>
    /// The overlay control a patient player would tap now ("accept" on the consent question,
    /// "closeAd" on a card that may close), or null while a video must still run.
    /// </summary>
    public static string? ControlToTap(LocalAdsService ads) =>
        ads.ConsentDialog is not null ? "accept"
        : ads.Card is { } card && (card.Kind != AdKind.Rewarded || card.RewardEarned) ? "closeAd"
        : null;
}
