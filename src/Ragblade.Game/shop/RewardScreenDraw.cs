using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>What the chest panel shows besides the chests: the counters, the keys in hand and the dimmed buttons.</summary>
public static class RewardScreenDraw
{
    public static void Currency(TextLabel? coinsText, TextLabel? crystalsText, Transform? keysContainer, int coins, int crystals, int keys)
    {
        if (coinsText is not null)
        {
            coinsText.Text = MainScreen.ToUiFormat(coins);
        }

        if (crystalsText is not null)
        {
            crystalsText.Text = MainScreen.ToUiFormat(crystals);
        }

        if (keysContainer is null)
        {
            return;
        }

        for (var slot = 0; slot < Math.Min(GameManager.MaxKeys, keysContainer.ChildCount); slot++)
        {
            if (keysContainer.GetChild(slot).SceneObject.GetComponent<Image>() is { } key)
            {
                key.Color = key.Color.WithAlpha(slot < keys ? 1f : RewardScreen.MissingKeyAlpha);
            }
        }
    }

    /// <summary>A button on or off; off also dims it through its canvas group.</summary>
    public static void Button(Button? button, bool active)
    {
        if (button is null)
        {
            return;
        }

        button.Interactable = active;
        if (button.SceneObject.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = active ? 1f : RewardScreen.DimmedAlpha;
        }
    }
}
