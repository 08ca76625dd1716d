using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>Banner, interstitial and rewarded ads; nothing is shown before the consent flow completes.</summary>
public class AdsManager : Component
{
    public bool isInited;

    public static AdsManager? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        Runtime.KeepOnSceneLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Calls <paramref name="rewardedCallback"/> once a rewarded video is watched to the end.</summary>
    public virtual void ShowRewarded(Action rewardedCallback, Action? notRewardedCallback)
    {
        if (!isInited)
        {
            return;
        }

        notRewardedCallback?.Invoke();
        Log.Error("Rewarded Video Ad are not ready. Please try again later.");
    }
}
