using System.Collections;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Timing;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>
/// The cards of one shop tab: which are owned, which is equipped, and the random roll a purchase
/// starts, a highlight that slows down over the page's locked cards and wins the one it stops on.
/// </summary>
public sealed class ShopSkinBuying : Component
{
    public GameManager gameManager = null!;
    public SaveManager saveManager = null!;
    public SkinType skinType;
    public ShopProduct[] shopProducts = [];
    public Sprite?[] _backgrounds = [];

    /// <summary>Tints that go with the two backgrounds, for cards drawn without a sprite.</summary>
    public Color[] _backgroundTints = [];
    public ShopDisplay _shopDisplay = null!;
    public int _skinsOnPage = 6;
    public int _totalPages = 3;
    public float _initialDelay = 0.05f;
    public float _maxIterationsNumber = 24f;

    public Action<ShopCard>? OnAnimationTrigger;
    public Action<ShopCard, int, SkinType>? OnSkinSelecting;

    private float _iterationsNumber;
    private float _counter;
    private bool _rolling;
    private ShopCard? _currentRollCard;
    private ShopCard? _selectedCard;
    private int[] _availableSkins = [];
    private List<ShopCard> _rollableSkins = [];
    private bool _started;

    public bool IsRolling => _rolling;

    /// <summary>A roll runs, or a won card is still opening: the tab sells nothing until it is shown owned.</summary>
    public bool IsBusy => _rolling || _currentRollCard is not null;

    public ShopCard? SelectedCard => _selectedCard;

    protected override void Start()
    {
        _selectedCard = null;
        _currentRollCard = null;
        _rollableSkins = [];
        InitializePages();
        OnAnimationTrigger += AnimationChangeSkin;
        OnSkinSelecting += SelectSkin;
        _started = true;
    }

    protected override void OnEnable()
    {
        if (_started)
        {
            InitializePages();
        }
    }

    protected override void OnDestroy()
    {
        OnAnimationTrigger -= AnimationChangeSkin;
        OnSkinSelecting -= SelectSkin;
    }

    public int GetTotalSkinsOnPage() => _skinsOnPage;

    public int GetCurrentCountSkinsInPage(int page) =>
        page >= 0 && page < shopProducts.Length ? shopProducts[page].products.Count(IsOwned) : 0;

    public void InitializePages()
    {
        var total = _skinsOnPage * _totalPages;
        // A short or hand-edited array must not lose what it does say, nor index past the cards;
        // the starting item always looks owned, or the first purchase could roll it again.
        _availableSkins = Ownership.Fit(saveManager.GetAvailableSkins(skinType), total, out var error);
        if (error is not null)
        {
            // Stored fitted, so the same error does not come at every start.
            Log.Error($"Stored \"{saveManager.AvailabilityKey(skinType)}\" {error}");
            saveManager.SaveAvailableSkins(_availableSkins, skinType);
        }

        for (var i = 0; i < _availableSkins.Length; i++)
        {
            if (_availableSkins[i] == 1 && CardAt(i) is { } card)
            {
                ActivateCard(card);
            }
        }

        if (CardAt(_shopDisplay.GetEquipedSkin(skinType)) is { } equipped)
        {
            ChangeCardBackground(equipped);
        }
    }

    public void ActivateCard(ShopCard card)
    {
        SetBackground(card, 1);
        card.Transform.GetChild(0).SceneObject.SetActive(true);
        card.Transform.GetChild(1).SceneObject.SetActive(false);
        card.Transform.GetChild(2).SceneObject.SetActive(false);
    }

    public void ChangeCardBackground(ShopCard card)
    {
        if (!IsOwned(card))
        {
            return;
        }

        if (_selectedCard is not null)
        {
            SetBackground(_selectedCard, 1);
        }

        _selectedCard = card;
        SetBackground(card, 0);
    }

    public void StartRollRandomSkin(int pageNumber)
    {
        _rollableSkins.Clear();
        if (pageNumber >= 0 && pageNumber < shopProducts.Length)
        {
            _rollableSkins.AddRange(shopProducts[pageNumber].products.Where(card => !IsOwned(card)));
        }

        _counter = 0f;
        _iterationsNumber = Random.Range(_maxIterationsNumber - _skinsOnPage, _maxIterationsNumber);
        if (_rollableSkins.Count >= 2)
        {
            _rolling = true;
            _shopDisplay.DeactivateButtons();

            // The price is stored as paid now, so the card it buys is stored as owned now too: a
            // game that ends during the roll's seconds must not keep the coins and lose the card.
            var winner = _rollableSkins[RollWinner(_iterationsNumber, _rollableSkins.Count)];
            StoreOwned(winner);

            // The won card shows its picture when the roll stops: made now, the stop costs nothing.
            Runtime.ScreenLayer.WantPictureAhead(ItemPictureKeys.Key(skinType, winner._cardNumber));
            StartRoutine(RollSkin(_initialDelay, 0));
        }
        else if (_rollableSkins.Count == 1)
        {
            // Won at once, shown owned only when its opening ends: the buttons wait for that.
            _shopDisplay.DeactivateButtons();
            _currentRollCard = _rollableSkins[0];
            Runtime.ScreenLayer.WantPictureAhead(ItemPictureKeys.Key(skinType, _currentRollCard._cardNumber));
            SetNewSkin(_currentRollCard, _currentRollCard._cardNumber, _currentRollCard._skinsManager.skinType);
        }
    }

    /// <summary>Where a roll of <paramref name="iterations"/> steps over <paramref name="count"/> cards stops: it steps once more for each whole step short of the count, from the first card.</summary>
    public static int RollWinner(float iterations, int count) => (Math.Max(1, (int)MathF.Ceiling(iterations)) - 1) % count;

    public IEnumerator RollSkin(float delay, int iteration)
    {
        while (true)
        {
            yield return new WaitForSeconds(delay);
            if (_currentRollCard is not null)
            {
                _currentRollCard.Transform.GetChild(1).SceneObject.SetActive(false);
                _currentRollCard.Transform.GetChild(2).SceneObject.SetActive(true);
            }

            _currentRollCard = _rollableSkins[iteration];
            _currentRollCard.Transform.GetChild(1).SceneObject.SetActive(true);
            _currentRollCard.Transform.GetChild(2).SceneObject.SetActive(false);
            iteration = iteration + 1 < _rollableSkins.Count ? iteration + 1 : 0;
            _counter += 1f;
            if (_iterationsNumber > _counter)
            {
                // Each step waits a tenth longer: the highlight slows down before it stops.
                delay *= 1.1f;
                continue;
            }

            var won = _currentRollCard;
            SetNewSkin(won, won._cardNumber, won._skinsManager.skinType);
            _rolling = false;
            if (skinType == SkinType.skin)
            {
                Quests.OnAcquireSkin?.Invoke(Quests.AcquireSkin);
            }
            else
            {
                Quests.OnAcquireWeapon?.Invoke(Quests.AcquireWeapon);
            }

            yield break;
        }
    }

    public void SetNewSkin(ShopCard card, int number, SkinType type)
    {
        card.Open();
        if (type == SkinType.weapon)
        {
            gameManager.skinManager?.ChangeWeapon(number);
        }
        else
        {
            gameManager.skinManager?.ChangeSkin(number);
        }

        var position = StoreOwned(card);
        _shopDisplay.SetEquipedSkin(skinType, position);
    }

    /// <summary>Marks a card owned in the stored list; returns its position on its page.</summary>
    private int StoreOwned(ShopCard card)
    {
        var (page, position) = PlaceOf(card);
        var index = position + (_skinsOnPage * page);
        if (index >= 0 && index < _availableSkins.Length)
        {
            _availableSkins[index] = 1;
        }

        Log.Info($"index: {page}  {_skinsOnPage}  {position}");
        saveManager.SaveAvailableSkins(_availableSkins, skinType);
        return position;
    }

    public void SelectSkin(ShopCard card, int number, SkinType type)
    {
        if (!IsBusy && IsOwned(card) && card != _selectedCard)
        {
            SetNewSkin(card, number, type);
        }
    }

    public void AnimationChangeSkin(ShopCard card)
    {
        Log.Info("animationChangeSKin");

        // Only the won card's opening ends a purchase: a card chosen just before the purchase
        // ends its own opening mid-roll, and must leave the roll, its highlight and the buttons be.
        var won = _currentRollCard is not null && !_rolling && card == _currentRollCard;
        if (won)
        {
            _shopDisplay.ActivateButtons();
            ActivateCard(card);
            SetBackground(card, 0);
            _currentRollCard = null;
        }

        ChangeCardBackground(card);

        // A win changes the count of owned cards, so the price on the label must follow it.
        if (won)
        {
            ShopDisplay.OnTurningPage?.Invoke();
        }
    }

    private static bool IsOwned(ShopCard card) => card.Transform.GetChild(0).SceneObject.ActiveSelf;

    private ShopCard? CardAt(int itemNumber)
    {
        if (itemNumber < 0)
        {
            return null;
        }

        var page = itemNumber / _skinsOnPage;
        var position = itemNumber % _skinsOnPage;
        return page < shopProducts.Length && position < shopProducts[page].products.Length ? shopProducts[page].products[position] : null;
    }

    /// <summary>A card's page and position come from where it sits: pages follow one other child of their parent.</summary>
    private static (int Page, int Position) PlaceOf(ShopCard card)
    {
        var pageObject = card.Transform.Parent!;
        return (SiblingIndex(pageObject) - 1, SiblingIndex(card.Transform));
    }

    private static int SiblingIndex(Transform transform)
    {
        var parent = transform.Parent!;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i) == transform)
            {
                return i;
            }
        }

        return -1;
    }

    private void SetBackground(ShopCard card, int index)
    {
        if (card.SceneObject.GetComponent<Image>() is { } image && index < _backgrounds.Length)
        {
            image.Sprite = _backgrounds[index];
        }

        if (card.SceneObject.GetComponent<Image>() is { } tinted && index < _backgroundTints.Length)
        {
            tinted.Color = _backgroundTints[index];
        }
    }
}
