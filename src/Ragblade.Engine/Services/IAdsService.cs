namespace Ragblade.Engine.Services;

public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>The player's answer to the ads consent question; unknown until the dialog has been answered.</summary>
public enum ConsentStatus
{
    Unknown,
    Accepted,
    Declined,
}

public enum BannerSize
{
    /// <summary>A strip as wide as the screen, its height chosen by the service.</summary>
    AdaptiveFullWidth,
}

/// <summary>A banner strip the service draws while it is visible.</summary>
public interface IBannerView
{
    BannerSize Size { get; }

    bool Visible { get; set; }
}

/// <summary>The mediation manager: ready checks, showing ads, banners and the rewarded-ad events.</summary>
public interface IAdsMediation
{
    /// <summary>Raised when a rewarded ad has been watched to its end.</summary>
    event Action? RewardedCompleted;

    /// <summary>Raised with the service's reason when a rewarded ad reported ready cannot be shown.</summary>
    event Action<string>? RewardedFailedToShow;

    void Initialize();

    bool IsReady(AdKind kind);

    void Show(AdKind kind);

    /// <summary>Takes the ad of that kind off the screen, as its close control does: a rewarded one not yet at its end pays nothing.</summary>
    void Close(AdKind kind);

    /// <summary>The banner of that size; the same view for the same size.</summary>
    IBannerView GetBannerView(BannerSize size);
}

/// <summary>An ads service with a consent dialog, privacy switch and mediation managers.</summary>
public interface IAdsService
{
    ConsentStatus ConsentStatus { get; }

    /// <summary>When set, the service raises its events on the game's own thread.</summary>
    bool DeliverEventsOnMainThread { get; set; }

    /// <summary>Whether an ad is shown when the player comes back to the app.</summary>
    bool ShowAdsOnAppReturn { get; set; }

    /// <summary>The privacy status: whether the player opted in to the sale of their data.</summary>
    bool SaleOptIn { get; set; }

    /// <summary>Asks for consent (a dialog only if the service still needs an answer); <paramref name="onComplete"/> runs when the flow ends.</summary>
    void PresentConsent(Action onComplete);

    /// <summary>Builds the manager with the configured identifier at <paramref name="identifierIndex"/>.</summary>
    IAdsMediation CreateManager(int identifierIndex);
}
