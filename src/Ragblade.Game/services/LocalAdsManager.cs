/*
 * Shows interstitial and rewarded ads as cards, and banners as views kept per size. A card is
 * offered to the owning LocalAdsService, which holds one at a time, so managers of the same
 * service compete for that slot. Banners stay here, and the service reads VisibleBanner to find
 * one to draw. Initialize has to run before IsReady can be true.
 */
using Ragblade.Engine.Services;

namespace Ragblade.Game.LocalServices;

/// <summary>One mediation manager of the local ads service: readiness, ad cards and banner views.</summary>
public sealed class LocalAdsManager : IAdsMediation
{
    public const string AnotherAdOnScreen = " Another ad is already on screen.";
    public const string NoAdLoaded = " No ad is loaded.";

    private readonly LocalAdsService _service;
    private readonly Dictionary<BannerSize, BannerView> _banners = [];

    internal LocalAdsManager(LocalAdsService service, string identifier)
    {
        _service = service;
        Identifier = identifier;
    }

    public event Action? RewardedCompleted;

    public event Action<string>? RewardedFailedToShow;

    public string Identifier { get; }

    public bool IsInitialized { get; private set; }

    internal IBannerView? VisibleBanner
    {
        get
        {
            // Asked every frame by the overlay: a plain loop, so asking allocates nothing.
            foreach (var banner in _banners.Values)
            {
                if (banner.Visible)
                {
                    return banner;
                }
            }

            return null;
        }
    }

    public void Initialize() => IsInitialized = true;

    /// <summary>
    /// The kind makes no difference: after Initialize, readiness follows the service's
    /// availability. A card already on screen does not lower it; TryOpen settles that.
    /// </summary>
    public bool IsReady(AdKind kind) => IsInitialized && _service.Availability == AdsAvailability.Ready;

    public void Show(AdKind kind)
    {
        switch (kind)
        {
            case AdKind.Banner:
                GetBannerView(BannerSize.AdaptiveFullWidth).Visible = true;
                break;
            case AdKind.Interstitial:
                if (IsReady(kind))
                {
                    // The result is ignored, so with another card on screen the request ends
                    // silently.
                    _service.TryOpen(new AdCard(kind, 0f, _service.Closed, null));
                }

                break;
            case AdKind.Rewarded:
                ShowRewarded();
                break;
            default:
                break;
        }
    }

    public void Close(AdKind kind)
    {
        // The slot is shared, so a card of this kind is closed even when another manager opened
        // it; a card of another kind stays.
        if (_service.Card is { } card && card.Kind == kind)
        {
            card.Close();
        }
    }

    public IBannerView GetBannerView(BannerSize size)
    {
        if (!_banners.TryGetValue(size, out var view))
        {
            view = new BannerView(size);
            _banners[size] = view;
        }

        return view;
    }

    private void ShowRewarded()
    {
        if (!IsReady(AdKind.Rewarded))
        {
            RewardedFailedToShow?.Invoke(NoAdLoaded);
            return;
        }

        // The lambda reads the event when the card calls it, so handlers added while the ad runs
        // are reached too.
        var card = new AdCard(AdKind.Rewarded, _service.RewardedSeconds, _service.Closed, () => RewardedCompleted?.Invoke());
        if (!_service.TryOpen(card))
        {
            RewardedFailedToShow?.Invoke(AnotherAdOnScreen);
        }
    }

    private sealed class BannerView(BannerSize size) : IBannerView
    {
        public BannerSize Size { get; } = size;

        public bool Visible { get; set; }
    }
}
