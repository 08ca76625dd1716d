using Ragblade.Engine;
using Ragblade.Engine.Services;
using Ragblade.Engine.Storage;

namespace Ragblade.Game.LocalServices;

/// <summary>Whether the local ads service has ads to show: the "ready" and "none" of <c>--ads</c>.</summary>
public enum AdsAvailability
{
    Ready,
    None,
}

/// <summary>
/// The ads service of this machine. Nothing leaves it: the consent dialog, the banner strip and
/// the ad cards are plain state that the window draws and the player (or the autoplayer) taps.
/// </summary>
public sealed class LocalAdsService : IAdsService
{
    public const string ConsentKey = "service.adsConsent";
    public const float DefaultRewardedSeconds = 5f;

    private readonly ISettingsStore _store;
    private readonly IReadOnlyList<string> _managerIds;
    private readonly List<LocalAdsManager> _managers = [];

    public LocalAdsService(ISettingsStore store, AdsAvailability availability, IReadOnlyList<string>? managerIds = null, float rewardedSeconds = DefaultRewardedSeconds)
    {
        _store = store;
        Availability = availability;
        _managerIds = managerIds ?? ["local-main"];
        RewardedSeconds = rewardedSeconds;
    }

    public AdsAvailability Availability { get; }

    public float RewardedSeconds { get; }

    public ConsentStatus ConsentStatus => (ConsentStatus)_store.GetInt(ConsentKey) switch
    {
        ConsentStatus.Accepted => ConsentStatus.Accepted,
        ConsentStatus.Declined => ConsentStatus.Declined,
        _ => ConsentStatus.Unknown,
    };

    // Everything here already runs on the game's thread, so the setting changes nothing.
    public bool DeliverEventsOnMainThread { get; set; }

    public bool ShowAdsOnAppReturn { get; set; }

    public bool SaleOptIn { get; set; }

    /// <summary>The consent question while it waits for an answer; null otherwise.</summary>
    public ConsentDialog? ConsentDialog { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdCard? Card { get; private set; }

    /// <summary>The banner strip to draw along the bottom edge, if one is visible.</summary>
    public IBannerView? VisibleBanner
    {
        get
        {
            foreach (var manager in _managers)
            {
                if (manager.VisibleBanner is { } banner)
                {
                    return banner;
                }
            }

            return null;
        }
    }

    /// <summary>While true, presses belong to the dialog or the card, not to the game beneath.</summary>
    public bool BlocksInput => ConsentDialog is not null || Card is not null;

    /// <summary>Lets the runtime's frames run the countdown and its focus changes trigger the return-to-app ad.</summary>
    public void AttachTo(Runtime runtime)
    {
        runtime.FrameFinished += Advance;
        runtime.PauseChanged += OnPauseChanged;
    }

    public void DetachFrom(Runtime runtime)
    {
        runtime.FrameFinished -= Advance;
        runtime.PauseChanged -= OnPauseChanged;
    }

    /// <summary>The answer is stored, so only the first run asks.</summary>
    public void PresentConsent(Action onComplete)
    {
        if (ConsentStatus != ConsentStatus.Unknown)
        {
            onComplete();
            return;
        }

        ConsentDialog = new ConsentDialog(accepted =>
        {
            _store.SetInt(ConsentKey, (int)(accepted ? ConsentStatus.Accepted : ConsentStatus.Declined));
            ConsentDialog = null;
            onComplete();
        });
    }

    public IAdsMediation CreateManager(int identifierIndex)
    {
        if (identifierIndex < 0 || identifierIndex >= _managerIds.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(identifierIndex), identifierIndex, $"{_managerIds.Count} manager identifiers are configured.");
        }

        var manager = new LocalAdsManager(this, _managerIds[identifierIndex]);
        _managers.Add(manager);
        return manager;
    }

    /// <summary>Runs the countdown of the card on screen by real (unscaled) seconds.</summary>
    public void Advance(float seconds) => Card?.Advance(seconds);

    public void OnPauseChanged(bool paused)
    {
        if (!paused && ShowAdsOnAppReturn && Card is null
            && _managers.FirstOrDefault(m => m.IsReady(AdKind.Interstitial)) is { } manager)
        {
            manager.Show(AdKind.Interstitial);
        }
    }

    /// <summary>
    /// Puts back an ad that was on screen when a recording started: same kind and countdown. Its
    /// reward, if it was still to come, has no one waiting for it in a replay.
    /// </summary>
    public void Reopen(AdKind kind, float duration, float secondsLeft, bool rewardEarned)
    {
        var card = new AdCard(kind, duration, Closed, null);
        card.Resume(secondsLeft, rewardEarned);
        TryOpen(card);
    }

    internal bool TryOpen(AdCard card)
    {
        if (Card is not null)
        {
            return false;
        }

        Card = card;
        return true;
    }

    internal void Closed(AdCard card)
    {
        if (Card == card)
        {
            Card = null;
        }
    }
}
