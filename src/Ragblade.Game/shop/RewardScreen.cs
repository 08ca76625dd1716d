using Ragblade.Engine.Animation;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>
/// The chest grid offered before the next level with three keys in hand: draws what the chests
/// hold, spends a key per chest, pays what a chest held and equips a won skin or weapon.
/// </summary>
public sealed class RewardScreen : Component
{
    public const int CatalogueSize = 18;
    public const float DimmedAlpha = 0.5f;
    public const float MissingKeyAlpha = 0.45f;
    public const string OpenTrigger = "open";

    /// <summary>
    /// Static, so it outlives any one screen: whoever subscribes must also unsubscribe.
    /// </summary>
    public static Action<RewardBlock>? OnChestOpened;

    public GameManager gameManager = null!;
    public SaveManager saveManager = null!;
    public UIManager? uiManager;

    public Sprite?[] _skinSprites = [];
    public Sprite?[] _weaponSprites = [];
    public RewardBlock[] _rewardBlocks = [];
    public Image? _skinIcon;
    public SceneObject? _bestRewardContainer;
    public TextLabel? _coinsText;
    public TextLabel? _crystalsText;
    public Transform? _keysContainer;
    public Template? _container;
    public Transform? _centre;
    public SceneObject? _currentContainer;
    public Button? keysButton;
    public Button[] _buttons = [];
    public int _chestsCount = 9;
    public int _crystalsChance = 35;
    public int[] _skins = [];
    public int[] _weapons = [];
    public SkinManager? _skinManager;
    public bool _isFreeKeysUsed;

    private CanvasGroup? _keysCanvas;
    /// <summary>
    /// Raised by OpenChest and lowered by GetRewardFromChest, so it counts openings still running;
    /// their content is paid as soon as the key is spent.
    /// </summary>
    private int _openingChests;
    /// <summary>
    /// Already paid, but held back from the counters until the chest has opened: a total of 115
    /// with 15 unshown is displayed as 100, and as 115 once this is back to 0.
    /// </summary>
    private int _unshownCoins;
    private int _unshownCrystals;

    /// <summary>Chests whose key is spent and whose content is not yet paid.</summary>
    public int OpeningChests => _openingChests;

    protected override void Awake() => _keysCanvas = keysButton?.SceneObject.GetComponent<CanvasGroup>();

    /// <summary>
    /// The counters are refreshed here too: the screen first wakes when first shown, so it has
    /// missed every currency change made before then.
    /// </summary>
    protected override void OnEnable()
    {
        // Each visit offers the video once: a video that ended after the last visit was left
        // (its tap and "No, thanks" in one frame) does not use up this one's.
        _isFreeKeysUsed = false;
        ActivateKeysButton();
        if (gameManager is not null && gameManager.GetCurrency() is [var coins, var crystals, var hammers, var keys])
        {
            UpdateCurrencyInfo(coins, crystals, hammers, keys);
        }
    }

    protected override void Start()
    {
        GameManager.OnCurrencyChanging += UpdateCurrencyInfo;
        OnChestOpened += GetRewardFromChest;
        Player.OnPlayerCreating += InitializeSkinManager;
    }

    protected override void OnDestroy()
    {
        // Without this the static events would go on calling a destroyed screen.
        GameManager.OnCurrencyChanging -= UpdateCurrencyInfo;
        OnChestOpened -= GetRewardFromChest;
        Player.OnPlayerCreating -= InitializeSkinManager;
    }

    public void CreateRandomRewards()
    {
        Log.Info("create");
        _openingChests = 0;
        _unshownCoins = 0;
        _unshownCrystals = 0;
        _rewardBlocks = CreateChests();
        _skins = ReadAvailability(SkinType.skin);
        _weapons = ReadAvailability(SkinType.weapon);
        var draw = ChestDraw.Make(_skins, _weapons, _chestsCount, _rewardBlocks.Length, _crystalsChance, Random);

        // With everything owned no chest holds a prize, so none is shown: not the scene's
        // placeholder, nor the last visit's prize, now owned.
        _bestRewardContainer?.SetActive(draw.HasBest);
        if (draw.HasBest)
        {
            Log.Info("2: " + draw.BestDraw.Drawn + "  " + draw.BestDraw.Candidates);
            if (_skinIcon is not null)
            {
                _skinIcon.Sprite = SpriteOf(draw.BestType, draw.BestNumber);
                _skinIcon.PictureKey = ItemPictureKeys.Key(draw.BestType, draw.BestNumber);
            }
        }

        for (var i = 0; i < draw.Chests.Length; i++)
        {
            if (draw.Chests[i] is { } content)
            {
                _rewardBlocks[i].SetReward(content.Type, content.Amount);
            }
        }

        Log.Info(draw.BestNumber + " * " + draw.BestType);
        if (draw.HasBest && draw.BestChest < _rewardBlocks.Length)
        {
            _rewardBlocks[draw.BestChest].SetSkin(SpriteOf(draw.BestType, draw.BestNumber), draw.BestType, draw.BestNumber);
        }
    }

    public RewardBlock[] CreateChests()
    {
        if (_currentContainer is not null)
        {
            Destroy(_currentContainer);
            _currentContainer = null;
        }

        if (_container is null)
        {
            return [];
        }

        _currentContainer = Instantiate(_container, _centre?.Position ?? default, System.Numerics.Quaternion.Identity, _centre);
        _currentContainer.Transform.LocalPosition = default;
        var blocks = new List<RewardBlock>();
        var grid = _currentContainer.Transform;
        // Children without a RewardBlock are skipped, so a chest's index is its place among the
        // blocks, and its button must pass that same index to OpenChest.
        for (var i = 0; i < grid.ChildCount; i++)
        {
            if (grid.GetChild(i).SceneObject.GetComponent<RewardBlock>() is { } block)
            {
                block.Initialize(this);
                blocks.Add(block);
            }
        }

        if (blocks.Count < _chestsCount)
        {
            Log.Error($"The chest grid holds {blocks.Count} chests, fewer than the {_chestsCount} drawn; only those are filled.");
        }

        return [.. blocks];
    }

    public void OpenChest(int index)
    {
        // Checked before the key is spent, so a bad index or a second press on an opened chest
        // costs nothing.
        if (index < 0 || index >= _rewardBlocks.Length || _rewardBlocks[index].isOpened)
        {
            return;
        }

        if (!gameManager.SpendKey())
        {
            return;
        }

        var chest = _rewardBlocks[index];
        chest.SceneObject.GetComponentInChildren<Animator>()?.SetTrigger(OpenTrigger);
        chest.isOpened = true;
        _openingChests++;
        DeactivateAllButtons();

        // The key is stored spent now, so the prize is stored paid now too: a game that ends while
        // the chest opens must not keep the key's cost and lose its content. The counters here
        // show it once the chest has opened.
        Pay(chest);
    }

    /// <summary>The end of a chest's opening: its content shows, and the way out comes back once every opened chest has.</summary>
    public void GetRewardFromChest(RewardBlock rewardBlock)
    {
        ArgumentNullException.ThrowIfNull(rewardBlock);
        // Several chests can be opening at once: with two, the first end takes 2 to 1 and the
        // buttons stay off, the second reaches 0. The floor stops a report that comes after a
        // reset from making the count negative.
        _openingChests = Math.Max(0, _openingChests - 1);
        if (_openingChests == 0)
        {
            ActivateAllButtons();
        }

        var (coins, crystals) = Amounts(rewardBlock);
        // Lowered before the refresh below, which subtracts what remains; chests still opening
        // keep their share hidden.
        _unshownCoins = Math.Max(0, _unshownCoins - coins);
        _unshownCrystals = Math.Max(0, _unshownCrystals - crystals);
        if (gameManager.GetCurrency() is [var allCoins, var allCrystals, var hammers, var keys])
        {
            UpdateCurrencyInfo(allCoins, allCrystals, hammers, keys);
        }
    }

    private void Pay(RewardBlock rewardBlock)
    {
        var (coins, crystals) = Amounts(rewardBlock);
        // Raised before the currency grows, so a currency event fired by the payment already finds
        // the amount to hold back.
        _unshownCoins += coins;
        _unshownCrystals += crystals;
        if (coins > 0)
        {
            gameManager.GetCoins(coins);
        }

        if (crystals > 0)
        {
            gameManager.GetCrystals(crystals);
        }

        // The number indexes the ownership list, hence the range check. For a skin or weapon the
        // label is empty, so no currency was paid above.
        if (rewardBlock.Type == RewardType.skin && Ownership.IsCatalogueNumber(_skins, rewardBlock.SkinNumber))
        {
            _skins[rewardBlock.SkinNumber] = 1;
            saveManager.SaveAvailableSkins(_skins, SkinType.skin);
            EquipSkin(RewardType.skin, rewardBlock.SkinNumber);
        }
        else if (rewardBlock.Type == RewardType.weapon && Ownership.IsCatalogueNumber(_weapons, rewardBlock.SkinNumber))
        {
            _weapons[rewardBlock.SkinNumber] = 1;
            saveManager.SaveAvailableSkins(_weapons, SkinType.weapon);
            EquipSkin(RewardType.weapon, rewardBlock.SkinNumber);
        }
    }

    /// <summary>
    /// The amount is read back from the label where SetReward wrote it. Pay and GetRewardFromChest
    /// both parse it and must get the same figure, so the text has to stay a plain integer until
    /// the chest has opened. An empty or missing label counts as zero.
    /// </summary>
    private static (int Coins, int Crystals) Amounts(RewardBlock rewardBlock) =>
        !int.TryParse(rewardBlock.ValueText, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var amount) ? (0, 0)
        : rewardBlock.Type == RewardType.coins ? (amount, 0)
        : rewardBlock.Type == RewardType.crystals ? (0, amount)
        : (0, 0);

    public void EquipSkin(RewardType type, int number)
    {
        // Searched for only when no manager is cached; if none is found, the choice is still
        // stored.
        _skinManager ??= Runtime.FindObjectOfType<SkinManager>();
        // Slot 0 is the skin and slot 1 the weapon. Starting from the stored pair keeps the other
        // slot: [2, 5] with weapon 7 becomes [2, 7].
        var equipped = saveManager.GetEquipedSkins() ?? [0, 0];
        if (type == RewardType.weapon)
        {
            equipped[1] = number;
            _skinManager?.ChangeWeapon(number);
        }
        else if (type == RewardType.skin)
        {
            equipped[0] = number;
            _skinManager?.ChangeSkin(number);
        }

        saveManager.SaveEquipedSkins(equipped);
    }

    /// <summary>
    /// The keys are granted in AdvertisementComplete, passed on as the callback; without an
    /// AdsManager nothing happens.
    /// </summary>
    public void GetFreeKeys() => AdsManager.Instance?.ShowRewarded(AdvertisementComplete, null);

    public void AdvertisementComplete()
    {
        _isFreeKeysUsed = true;
        DeactivateKeysButton();
        GameManager.OnKeyPickingUp?.Invoke(GameManager.MaxKeys);
    }

    public void NoThanks()
    {
        if (Leave())
        {
            LevelLoader.OnLevelLoad?.Invoke(LevelMode.next);
        }
    }

    /// <summary>Closes the screen; false, and it stays, while a chest opens.</summary>
    public bool Leave()
    {
        // Leaving would stop a chest's opening with its key spent and nothing paid.
        if (_openingChests > 0)
        {
            return false;
        }

        // Ends the limit of one free-key offer per visit; OnEnable turns the keys button on again
        // at the next showing.
        _isFreeKeysUsed = false;
        if (uiManager is not null)
        {
            uiManager.Gui_CloseRewardScreen();
        }
        else
        {
            SceneObject.SetActive(false);
        }

        return true;
    }

    public void UpdateCurrencyInfo(int coins, int crystals, int hammers, int keys)
    {
        _ = hammers;
        RewardScreenDraw.Currency(_coinsText, _crystalsText, _keysContainer, coins - _unshownCoins, crystals - _unshownCrystals, keys);
    }

    public void InitializeSkinManager(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // A player without a SkinManager leaves null here, which makes EquipSkin search the scene.
        _skinManager = player.GetComponent<SkinManager>();
    }

    public void ActivateKeysButton() => SetButton(keysButton, true);

    public void DeactivateKeysButton() => SetButton(keysButton, false);

    public void DeactivateAllButtons()
    {
        foreach (var button in _buttons)
        {
            SetButton(button, false);
        }
    }

    public void ActivateAllButtons()
    {
        // Once the free keys are taken, the first button stays off until Leave clears the flag;
        // the second always comes back, so the player has a way on.
        if (_buttons.Length > 0 && !_isFreeKeysUsed)
        {
            SetButton(_buttons[0], true);
        }

        if (_buttons.Length > 1)
        {
            SetButton(_buttons[1], true);
        }
    }

    private static void SetButton(Button? button, bool active) => RewardScreenDraw.Button(button, active);

    private Sprite? SpriteOf(RewardType type, int number)
    {
        // Any type but weapon reads the skin list, and a number outside the list gives no sprite
        // instead of throwing.
        var sprites = type == RewardType.weapon ? _weaponSprites : _skinSprites;
        return number >= 0 && number < sprites.Length ? sprites[number] : null;
    }

    /// <summary>The stored ownership of one list, fitted to the catalogue; nothing stored is the shop's first run.</summary>
    private int[] ReadAvailability(SkinType type)
    {
        var owned = Ownership.Fit(saveManager.GetAvailableSkins(type), CatalogueSize, out var error);
        if (error is not null)
        {
            // Stored fitted, so the same error does not come at every start.
            Log.Error($"Stored \"{saveManager.AvailabilityKey(type)}\" {error}");
            saveManager.SaveAvailableSkins(owned, type);
        }

        return owned;
    }
}
