using Ragblade.Engine.Scenes;
using Ragblade.Engine.Services;

namespace Ragblade.Game;

/// <summary>Banner, interstitial and rewarded ads; nothing is shown before the consent flow completes.</summary>
public class AdsManager : Component
{
    public const string RewardedNotReady = "Rewarded Video Ad are not ready. Please try again later.";
    public const string InterstitialNotReady = "Interstitial Ad are not ready. Please try again later.";
    public const string RewardedError = "Rewarded Video error.";

    private static AdsManager? instance;

    public IAdsMediation? manager;
    public IBannerView? bannerView;
    public Action? rewardedCallback;
    public Action? notRewardedCallback;
    public bool isInited;

    private IAdsService? _service;

    public static AdsManager? Instance => instance;

    protected override void Awake() => SingleInstance.Claim(ref instance, this);

    protected override void Start()
    {
        _service = Runtime.Services.Get<IAdsService>();
        if (_service is null)
        {
            Log.Info("ads: no ads service, ads stay off");
            return;
        }

        _service.DeliverEventsOnMainThread = true;
        _service.PresentConsent(Init);
    }

    protected override void OnDestroy()
    {
        if (manager is not null)
        {
            manager.RewardedCompleted -= RewardedSuccessful;
            manager.RewardedFailedToShow -= RewardedUnsuccessful;
        }

        SingleInstance.Release(ref instance, this);
    }

    /// <summary>Where the consent flow ends, whatever the answer.</summary>
    public void Init()
    {
        // The dialog may be answered after the run has already been torn down.
        if (_service is null || IsDestroyed || manager is not null)
        {
            return;
        }

        isInited = true;
        if (_service.ConsentStatus == ConsentStatus.Accepted)
        {
            _service.SaleOptIn = true;
        }

        _service.DeliverEventsOnMainThread = true;
        manager = _service.CreateManager(0);
        manager.Initialize();
        manager.RewardedCompleted += RewardedSuccessful;
        manager.RewardedFailedToShow += RewardedUnsuccessful;
        SetAppReturnState(true);
        ShowBanner(BannerSize.AdaptiveFullWidth);
    }

    /// <summary>Whether a rewarded video can be shown now: screens say so instead of taking an offer unpaid.</summary>
    public bool IsRewardedReady => isInited && manager is not null && manager.IsReady(AdKind.Rewarded);

    /// <summary>Calls <paramref name="rewardedCallback"/> once a rewarded video is watched to the end.</summary>
    public void ShowRewarded(Action? rewardedCallback, Action? notRewardedCallback)
    {
        if (!isInited || manager is null)
        {
            return;
        }

        if (manager.IsReady(AdKind.Rewarded))
        {
            this.rewardedCallback = rewardedCallback;
            this.notRewardedCallback = notRewardedCallback;
            manager.Show(AdKind.Rewarded);
            return;
        }

        notRewardedCallback?.Invoke();
        Log.Error(RewardedNotReady);
    }

    /// <summary>
    /// The screen that asked for the video is being left under it: the video closes unpaid, and
    /// the callbacks of that screen go with it, so no late completion can reach a later screen.
    /// </summary>
    public void AbandonRewarded()
    {
        rewardedCallback = null;
        notRewardedCallback = null;
        manager?.Close(AdKind.Rewarded);
    }

    public void ShowInterstitial()
    {
        if (!isInited || manager is null)
        {
            return;
        }

        ShowBanner(BannerSize.AdaptiveFullWidth);
        if (manager.IsReady(AdKind.Interstitial))
        {
            manager.Show(AdKind.Interstitial);
        }
        else
        {
            Log.Error(InterstitialNotReady);
        }
    }

    public void ShowBanner(BannerSize size)
    {
        if (!isInited || manager is null)
        {
            return;
        }

        bannerView = manager.GetBannerView(size);
        bannerView.Visible = true;
    }

    public void HideBanner()
    {
        if (bannerView is not null)
        {
            bannerView.Visible = false;
        }
    }

    public void SetAppReturnState(bool showAdsAfterRetutrn)
    {
        if (_service is not null)
        {
            _service.ShowAdsOnAppReturn = showAdsAfterRetutrn;
        }
    }

    /// <summary>The stored callbacks stay for the next ad; they are not cleared after use.</summary>
    public void RewardedSuccessful() => rewardedCallback?.Invoke();

    public void RewardedUnsuccessful(string error)
    {
        Log.Error(RewardedError + error);
        notRewardedCallback?.Invoke();
    }
}
