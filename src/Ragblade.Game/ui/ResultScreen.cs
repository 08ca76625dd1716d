using System.Globalization;
using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>
/// The level-complete panel: grants a base reward at once, then offers to multiply it for a
/// rewarded ad while an arrow sweeps over a row of multiplier slots.
/// </summary>
public sealed class ResultScreen : Component
{
    public GameManager gameManager = null!;
    public UIManager uiManager = null!;
    public LevelLoader levelLoader = null!;
    public ScreenRect _carouselArrow = null!;
    public TextLabel[] _bonusesText = [];
    public ScreenRect[] _bonuses = [];
    public TextLabel? _bonusTextValue;
    public Transform _carouselContainer = null!;
    public TextLabel? _earnCoins;
    public SceneObject? _adsContainer;
    public SceneObject? _basicContainer;
    public LevelWatch? watch;
    public Image[] _stars = [];
    public TextLabel[] _starReasons = [];

    /// <summary>Said on the panel when the offer is tapped and no video can be shown.</summary>
    public TextLabel? _noVideoText;

    private readonly Color _activeColor = Color.FromBytes(255, 255, 255, 255);
    private readonly Color _inactiveColor = Color.FromBytes(255, 255, 255, 180);
    private int _earnedCoins;
    private int _initialCoinsValue;
    private int _bonusModifier;
    private bool _arrowToRight = true;
    private int _currentActiveBonus;
    private Vector3 _initialArrowPosition;
    private bool _offerTaken;
    private bool _bonusPaid;

    // Each slot's prize as text, written once a reward: the sweep changes slot again and again.
    private string[] _slotTexts = [];
    private int _slotTextsFor = -1;

    /// <summary>The arrow moved from one slot (first) to another (second).</summary>
    public event Action<int, int>? OnBonusChanging;

    public int EarnedCoins => _earnedCoins;

    /// <summary>The stars of the fight this panel shows.</summary>
    public LevelStars Stars { get; private set; }

    public int InitialCoinsValue => _initialCoinsValue;

    public int BonusModifier => _bonusModifier;

    public int CurrentActiveBonus => _currentActiveBonus;

    public bool ArrowToRight => _arrowToRight;

    /// <summary>The offer was tapped with a video to show: the arrow stays on the slot to be paid.</summary>
    public bool OfferTaken => _offerTaken;

    protected override void Start()
    {
        OnBonusChanging += ChangeBonusColor;
        CarouselArrow.OnDirectionChanging += ChangeArrowDirection;
    }

    protected override void OnDestroy()
    {
        OnBonusChanging -= ChangeBonusColor;
        CarouselArrow.OnDirectionChanging -= ChangeArrowDirection;
    }

    protected override void OnEnable()
    {
        var arrow = _carouselArrow.Transform;
        if (_initialArrowPosition.LengthSquared() < 9.9999994e-11f)
        {
            _initialArrowPosition = arrow.LocalPosition;
        }

        arrow.LocalPosition = arrow.LocalPosition with { X = _initialArrowPosition.X };
        _arrowToRight = true;
        _offerTaken = false;
        _bonusPaid = false;
        HoldArrow(false);
        _noVideoText?.SceneObject.SetActive(false);

        Stars = watch?.Rate() ?? LevelStars.Rate(false, 0f, 0);
        ShowStars();

        _initialCoinsValue = Random.Range(1, 11) * 10;
        _earnedCoins = _initialCoinsValue;
        ShowEarned(_initialCoinsValue);

        var previous = _currentActiveBonus;
        _currentActiveBonus = 0;
        ChangeBonusColor(previous, 0);

        // The base reward is the player's whatever happens next.
        gameManager.GetCoins(_initialCoinsValue);
        Quests.OnCompleteLevel?.Invoke(Quests.CompleteLevel);
        _adsContainer?.SetActive(true);
        _basicContainer?.SetActive(false);
        AnalyticsManager.SendLevelCompletedEvent(levelLoader.AnalyticsLevelName);
        AdsManager.Instance?.ShowInterstitial();
    }

    protected override void FixedUpdate()
    {
        if (_bonuses.Length == 0 || _offerTaken)
        {
            return;
        }

        var x = _carouselArrow.Transform.LocalPosition.X;
        var slot = _currentActiveBonus;
        var (centre, width) = SlotSpan(_bonuses[slot]);
        if (_arrowToRight)
        {
            // The sweep turns inside the row; never step past its last slot.
            if (x > centre + (width * 0.5f) && slot + 1 < _bonuses.Length)
            {
                _currentActiveBonus = slot + 1;
                OnBonusChanging?.Invoke(slot, slot + 1);
            }

            if (_arrowToRight)
            {
                return;
            }
        }

        if (x < centre - (width * 0.5f) && slot > 0)
        {
            _currentActiveBonus = slot - 1;
            OnBonusChanging?.Invoke(slot, slot - 1);
        }
    }

    /// <summary>
    /// The offer control. With no video to show it says so and the offer stays open. With one,
    /// the arrow stops on its slot and the panel waits: the multiplied total and the continue
    /// control come only when <see cref="AdvertisementSuccessful"/> pays; a video closed early
    /// leaves the offer as it was, to be taken again or declined.
    /// </summary>
    public void GetBonus()
    {
        if (_bonusPaid)
        {
            return;
        }

        if (!NoVideoNotice.VideoAvailable || AdsManager.Instance is not { } ads)
        {
            ShowNoVideo();
            return;
        }

        _offerTaken = true;
        HoldArrow(true);
        _noVideoText?.SceneObject.SetActive(false);
        _earnedCoins = (_initialCoinsValue * _bonusModifier) - _initialCoinsValue;
        ads.ShowRewarded(AdvertisementSuccessful, ShowNoVideo);
    }

    private void ShowStars()
    {
        for (var i = 0; i < _stars.Length; i++)
        {
            var earned = Stars.Earned(i);
            _stars[i].Color = earned ? Color.White : new Color(0.2f, 0.22f, 0.35f, 0.9f);
            if (i < _starReasons.Length)
            {
                _starReasons[i].Text = Stars.Reason(i);
                _starReasons[i].Color = earned ? new Color(1f, 0.86f, 0.35f) : new Color(0.75f, 0.78f, 0.9f, 0.6f);
            }
        }
    }

    public void Continue()
    {
        uiManager.Gui_CloseLevelCompleteScreen();
        gameManager.NextLevel(false);
    }

    /// <summary>The video was watched: the extra coins of the slot the arrow stopped on, once per visit.</summary>
    public void AdvertisementSuccessful()
    {
        if (_bonusPaid || !_offerTaken)
        {
            return;
        }

        _bonusPaid = true;
        gameManager.GetCoins(_earnedCoins);
        ShowEarned(_earnedCoins + _initialCoinsValue);
        _adsContainer?.SetActive(false);
        _basicContainer?.SetActive(true);
    }

    public void ChangeArrowDirection(bool direction) => _arrowToRight = direction;

    public void ChangeBonusColor(int prevBonus, int currentBonus)
    {
        if (prevBonus >= 0 && prevBonus < _bonusesText.Length)
        {
            _bonusesText[prevBonus].Color = _inactiveColor;
        }

        if (currentBonus >= 0 && currentBonus < _bonusesText.Length)
        {
            _bonusesText[currentBonus].Color = _activeColor;
        }

        UpdateButtonText(currentBonus);
    }

    public void UpdateButtonText(int currentBonus)
    {
        _bonusModifier = GetMultiplier(currentBonus);
        if (_bonusTextValue is not null)
        {
            _bonusTextValue.Text = SlotText(currentBonus);
        }
    }

    private string SlotText(int slot)
    {
        if (slot < 0 || slot >= _bonuses.Length)
        {
            return (GetMultiplier(slot) * _initialCoinsValue).ToString(CultureInfo.CurrentCulture);
        }

        if (_slotTextsFor != _initialCoinsValue || _slotTexts.Length != _bonuses.Length)
        {
            _slotTexts = new string[_bonuses.Length];
            for (var i = 0; i < _slotTexts.Length; i++)
            {
                _slotTexts[i] = (GetMultiplier(i) * _initialCoinsValue).ToString(CultureInfo.CurrentCulture);
            }

            _slotTextsFor = _initialCoinsValue;
        }

        return _slotTexts[slot];
    }

    /// <summary>Multipliers rise from 2 to the middle slot and fall back: 2, 3, 4, 3, 2 for five slots.</summary>
    public int GetMultiplier(int slot)
    {
        var peak = MathF.Ceiling(_carouselContainer.ChildCount / 2f) + 1f;
        var multiplier = slot + 2;
        return multiplier > peak ? (int)((2f * peak) - multiplier) : multiplier;
    }

    /// <summary>No video could be shown: say so, and let the arrow sweep on with the offer open.</summary>
    private void ShowNoVideo()
    {
        _offerTaken = false;
        HoldArrow(false);
        _noVideoText?.SceneObject.SetActive(true);
    }

    private void HoldArrow(bool hold)
    {
        if (_carouselArrow.SceneObject.GetComponent<Engine.Animation.Animator>() is { } sweep)
        {
            sweep.Enabled = !hold;
        }
    }

    private void ShowEarned(int coins)
    {
        if (_earnCoins is not null)
        {
            _earnCoins.Text = coins.ToString(CultureInfo.CurrentCulture);
        }
    }

    private static (float Centre, float Width) SlotSpan(ScreenRect slot)
    {
        var width = slot.SizeDelta.X;
        var centre = slot.Transform.LocalPosition.X + ((0.5f - slot.Pivot.X) * width);
        return (centre, width);
    }
}
