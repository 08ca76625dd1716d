using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>The offer of a bonus level every third level, paid for with a rewarded ad.</summary>
public sealed class BonusLevelScreen : Component
{
    public UIManager uiManager = null!;

    /// <summary>An ad that is not ready or not watched to the end leaves the offer open.</summary>
    public void TryBonus() => AdsManager.Instance?.ShowRewarded(AdvertisementComplete, null);

    public void AdvertisementComplete()
    {
        uiManager.Gui_CloseBonusLevelScreen();
        LevelLoader.OnLevelLoad?.Invoke(LevelMode.bonus);
    }

    public void NoThanks()
    {
        uiManager.Gui_CloseBonusLevelScreen();
        LevelLoader.OnLevelLoad?.Invoke(LevelMode.next);
    }
}
