using System.Globalization;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>
/// The shop's prices and purchases, the free currency from adverts, the currency texts, the
/// equipped skin and weapon, and the buttons that go dim while a roll or a tab switch runs.
/// </summary>
public sealed class ShopDisplay : Component
{
    public const int FreeCoins = 100;
    public const int FreeCrystals = 5;
    public const int CrystalPrice = 10;

    public static Action? OnTurningPage;

    public SaveManager saveManager = null!;
    public GameManager gameManager = null!;
    public ShopSkinBuying[] _skinBuying = [];
    public ShopListing[] tabs = [];
    public Button[] _buttons = [];
    public SceneObject[] _bottomButtons = [];
    public TextLabel? coinsText;
    public TextLabel? crystalsText;
    public TextLabel? coinsButtonText;
    public TextLabel? crystalsButtonText;
    public int _startPrice = 100;
    public int _priceIncreasing = 200;
    public float _canvasFadingAlpha = 0.65f;

    /// <summary>Everything on the shop's card: out of reach while the panel fades in or out.</summary>
    public CanvasGroup? cardGroup;

    private CanvasGroup[] _canvases = [];
    private int[] _equipedSkins = [0, 0];

    protected override void Awake()
    {
        _canvases = [.. _buttons.Select(button => button.SceneObject.GetComponent<CanvasGroup>() ?? button.SceneObject.AddComponent<CanvasGroup>())];
        _equipedSkins = StoredEquipedSkins();
        OnTurningPage += UpdateButtonsInfo;
        GameManager.OnCurrencyChanging += UpdateCurrencyInfo;
    }

    // The counters change only with the purse: shown again, the shop writes them at once, not
    // when its fade-in ends (the first shop of a game faded in on 0 coins and 0 crystals).
    protected override void OnEnable()
    {
        if (gameManager is { HasStarted: true })
        {
            var (coins, crystals, hammers, keys) = gameManager.Currency;
            UpdateCurrencyInfo(coins, crystals, hammers, keys);
        }
    }

    protected override void OnDestroy()
    {
        OnTurningPage -= UpdateButtonsInfo;
        GameManager.OnCurrencyChanging -= UpdateCurrencyInfo;
    }

    /// <summary>A roll or a won card's opening runs on a tab: the shop must stay open until it ends.</summary>
    public bool IsBusy => _skinBuying.Any(tab => tab.IsBusy);

    public int GetCurrentTab() => _skinBuying.Length > 1 && _skinBuying[1].SceneObject.ActiveSelf ? 1 : 0;

    public void UpdateButtonsInfo()
    {
        ActivateButtons();
        var tab = GetCurrentTab();
        var page = tabs[tab].GetCurrentPage();
        var owned = _skinBuying[tab].GetCurrentCountSkinsInPage(page);
        if (page is 0 or 1)
        {
            var price = _startPrice + (_priceIncreasing * (owned + (page * _skinBuying[tab].GetTotalSkinsOnPage())));
            SetText(coinsButtonText, price.ToString(CultureInfo.InvariantCulture));
            ShowGroups(coins: true);
        }
        else if (page == 2)
        {
            SetText(crystalsButtonText, CrystalPrice.ToString(CultureInfo.InvariantCulture));
            ShowGroups(coins: false);
        }
    }

    public void BuyRandomSkin() => Buy(coinsButtonText, gameManager.SpendCoins);

    public void BuyRandomWeapon() => Buy(crystalsButtonText, gameManager.SpendCrystals);

    public void GetFreeCoins() => AdsManager.Instance?.ShowRewarded(CoinAdvertisementConfirmed, null);

    public void GetFreeCrystals() => AdsManager.Instance?.ShowRewarded(CrystalAdvertisementConfirmed, null);

    public void CoinAdvertisementConfirmed() => gameManager.GetCoins(FreeCoins);

    public void CrystalAdvertisementConfirmed() => gameManager.GetCrystals(FreeCrystals);

    public void ActivateButtons()
    {
        Log.Info("ActivateButtons");
        SetButtons(true, 1f);

        // The page arrows are among the buttons; at the first or last page one of them stays off.
        foreach (var listing in tabs)
        {
            listing.RefreshArrows();
        }

        // A full page has nothing left to roll: its purchase looks and acts off like any idle button.
        if (_skinBuying.Length > 0 && tabs.Length > 0 && IsPageFull(GetCurrentTab()))
        {
            foreach (var group in _bottomButtons)
            {
                if (group.GetComponent<Button>() is { } purchase)
                {
                    purchase.Interactable = false;
                    SetAlpha(group, _canvasFadingAlpha);
                }
            }
        }
    }

    public void DeactivateButtons() => SetButtons(false, _canvasFadingAlpha);

    /// <summary>Read from the store each time: the chest screen may have equipped a prize since the shop last showed.</summary>
    public int GetEquipedSkin(SkinType type)
    {
        _equipedSkins = StoredEquipedSkins();
        return type switch
        {
            SkinType.weapon => _equipedSkins[1],
            SkinType.skin => _equipedSkins[0],
            _ => 0,
        };
    }

    public void SetEquipedSkin(SkinType type, int skinNumber)
    {
        var tab = GetCurrentTab();
        var number = skinNumber + (tabs[tab].GetCurrentPage() * _skinBuying[tab].GetTotalSkinsOnPage());

        // Read again: the reward screen may have equipped the other kind since.
        _equipedSkins = StoredEquipedSkins();
        if (type == SkinType.weapon)
        {
            _equipedSkins[1] = number;
        }
        else if (type == SkinType.skin)
        {
            _equipedSkins[0] = number;
        }

        saveManager.SaveEquipedSkins(_equipedSkins);
    }

    public void UpdateCurrencyInfo(int coins, int crystals, int hammers, int keys)
    {
        SetText(coinsText, MainScreen.ToUiFormat(coins));
        SetText(crystalsText, MainScreen.ToUiFormat(crystals));
    }

    public void AnimationTrigger()
    {
        Lock(false);
        OnTurningPage?.Invoke();
        var currency = gameManager.GetCurrency();
        UpdateCurrencyInfo(currency[0], currency[1], currency[2], currency[3]);
    }

    public void DisableShop() => SceneObject.SetActive(false);

    /// <summary>
    /// A shop on its way in or out sells nothing. Coming in, its price labels are from the last
    /// visit (the first time, a placeholder) until the fade-in ends, and the purchase charges the
    /// label; going out, a roll begun stopped when the panel switched off, with its price paid.
    /// Presses go past the card rather than to it, so its buttons keep their look.
    /// </summary>
    public void Lock(bool locked)
    {
        if (cardGroup is not null)
        {
            cardGroup.BlocksRaycasts = !locked;
        }
    }

    private void Buy(TextLabel? priceLabel, Func<int, bool> spend)
    {
        var tab = GetCurrentTab();
        var page = tabs[tab].GetCurrentPage();

        // One purchase per card, whatever the tap rate: a won card still opening is not yet counted owned.
        if (_skinBuying[tab].IsBusy || IsPageFull(tab))
        {
            return;
        }

        if (!int.TryParse(priceLabel?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var price) || !spend(price))
        {
            return;
        }

        _skinBuying[tab].StartRollRandomSkin(page);
    }

    private bool IsPageFull(int tab) =>
        _skinBuying[tab].GetCurrentCountSkinsInPage(tabs[tab].GetCurrentPage()) >= _skinBuying[tab].GetTotalSkinsOnPage();

    private static void SetAlpha(SceneObject item, float alpha)
    {
        if (item.GetComponent<CanvasGroup>() is { } canvas)
        {
            canvas.Alpha = alpha;
        }
    }

    private int[] StoredEquipedSkins() => saveManager.GetEquipedSkins() ?? [0, 0];

    private void SetButtons(bool interactable, float alpha)
    {
        foreach (var button in _buttons)
        {
            button.Interactable = interactable;
        }

        foreach (var canvas in _canvases)
        {
            canvas.Alpha = alpha;
        }
    }

    private void ShowGroups(bool coins)
    {
        for (var i = 0; i < _bottomButtons.Length; i++)
        {
            _bottomButtons[i].SetActive(i < 2 == coins);
        }
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
