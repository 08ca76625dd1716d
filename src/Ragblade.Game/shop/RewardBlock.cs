using System.Globalization;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>One chest of the reward grid: what it holds, its icon and the amount shown on it.</summary>
public sealed class RewardBlock : Component
{
    public TextLabel? _valueText;
    public Image? _rewardIcon;

    /// <summary>Element 0 coins, element 1 crystals.</summary>
    public Sprite?[] _icons = [];
    public RewardType _rewardType;
    public int _skinNumber;
    public bool isOpened;
    public RewardScreen? _rewardScreen;

    public RewardType Type => _rewardType;

    public int SkinNumber => _skinNumber;

    public string ValueText => _valueText?.Text ?? "";

    public void Initialize(RewardScreen rewardScreen) => _rewardScreen = rewardScreen;

    public void SetSkin(Sprite? sprite, RewardType type, int skinNumber)
    {
        SetIcon(sprite, ItemPictureKeys.Key(type, skinNumber));
        _rewardType = type;
        _skinNumber = skinNumber;
        SetText("");
    }

    public void SetReward(RewardType type, int amount)
    {
        var index = type == RewardType.crystals ? 1 : 0;
        SetIcon(index < _icons.Length ? _icons[index] : null, null);
        _rewardType = type;
        SetText(amount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Bound to the chest's button with the chest's place in the grid.</summary>
    public void OpenChest(int index) => _rewardScreen?.OpenChest(index);

    /// <summary>The icon, and the picture of the item the window draws over it (none for coins and crystals).</summary>
    private void SetIcon(Sprite? sprite, string? pictureKey)
    {
        if (_rewardIcon is not null)
        {
            _rewardIcon.Sprite = sprite;
            _rewardIcon.PictureKey = pictureKey;
        }
    }

    private void SetText(string text)
    {
        if (_valueText is not null)
        {
            _valueText.Text = text;
        }
    }
}
