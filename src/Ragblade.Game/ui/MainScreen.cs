/*
 * Shows crystals, keys and upgrade cards before a level, and sells the upgrades. Start loads the
 * upgrade levels or saves a fresh pair, then fills both cards; currency events refresh the
 * crystals and keys. A purchase reads its price back from the card's label, so UpdateUpgradesInfo
 * must have written that label first. TapToStart hides the panel and raises the tutorial event.
 */
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>
/// The panel before each level: tap to start, the crystals and key slots, and the two permanent
/// upgrades of the fighter (0 = health, 1 = damage) with prices that grow with their level.
/// </summary>
public sealed class MainScreen : Component
{
    public const int HealthCard = 0;
    public const int DamageCard = 1;
    public const float MissingKeyAlpha = 0.45f;

    /// <summary>The last level of an upgrade; its card then shows "MAX" instead of a price.</summary>
    public const int MaxUpgradeLevel = 10_000;
    public const string MaxedPrice = "MAX";

    private static readonly string[] Suffixes = ["K", "M", "B", "T"];

    public SaveManager saveManager = null!;
    public GameManager gameManager = null!;
    public TextLabel? _crystalsText;
    public Transform? _keysContainer;
    public TextLabel? _healthLevelText;
    public TextLabel? _healthPriceText;
    public TextLabel? _damageLevelText;
    public TextLabel? _damagePriceText;
    public float _startPrice = 36f;

    /// <summary>
    /// Indexed by HealthCard and DamageCard, so a stored array needs at least two entries. Levels
    /// start at 1.
    /// </summary>
    private int[] _upgrades = [1, 1];

    public IReadOnlyList<int> Upgrades => _upgrades;

    protected override void Awake() => GameManager.OnCurrencyChanging += UpdateCurrencyInfo;

    protected override void Start()
    {
        var stored = saveManager.GetPlayerUpgrades();
        if (stored is null)
        {
            _upgrades = [1, 1];
            saveManager.SavePlayerUpgrades(_upgrades);
        }
        else
        {
            _upgrades = stored;
        }

        UpdateUpgradesInfo(HealthCard, _upgrades[HealthCard]);
        UpdateUpgradesInfo(DamageCard, _upgrades[DamageCard]);
    }

    protected override void OnDestroy() => GameManager.OnCurrencyChanging -= UpdateCurrencyInfo;

    public void TapToStart()
    {
        SceneObject.SetActive(false);
        GameManager.OnTutorialStart?.Invoke();
    }

    public void UpgradeHealth() => Upgrade(HealthCard, _healthPriceText);

    public void UpgradeDamage() => Upgrade(DamageCard, _damagePriceText);

    public void UpdateUpgradesInfo(int card, int level)
    {
        var (levelText, priceText) = card switch
        {
            HealthCard => (_healthLevelText, _healthPriceText),
            DamageCard => (_damageLevelText, _damagePriceText),
            _ => (null, null),
        };
        if (levelText is not null)
        {
            levelText.Text = $"LVL {level}";
        }

        if (priceText is not null)
        {
            // Upgrade parses this text with the same culture, so the two must stay matched; "MAX"
            // does not parse as a number.
            priceText.Text = level >= MaxUpgradeLevel ? MaxedPrice : GetPrice(level).ToString(System.Globalization.CultureInfo.CurrentCulture);
        }
    }

    public int GetPrice(int level)
    {
        // The square root slows the growth. With a start price of 36, level 1 gives 15 / 1.058 +
        // 36 = 50.17, so 50; level 10 gives 150 / 1.483 + 36 = 137.13, so 137.
        var price = (level * 10) * 1.5f / MathF.Sqrt((level * 0.12f) + 1f) + _startPrice;
        return (int)MathF.Round(price, MidpointRounding.ToEven);
    }

    public void UpdateCurrencyInfo(int coins, int crystals, int hammers, int keys)
    {
        _ = (coins, hammers);
        if (_crystalsText is not null)
        {
            _crystalsText.Text = ToUiFormat(crystals);
        }

        if (_keysContainer is null)
        {
            return;
        }

        // Bounded by both the key limit and the slots present. With 2 keys, slots 0 and 1 are
        // opaque and later ones faded.
        for (var slot = 0; slot < Math.Min(GameManager.MaxKeys, _keysContainer.ChildCount); slot++)
        {
            var keySlot = _keysContainer.GetChild(slot);
            if (keySlot.ChildCount > 0 && keySlot.GetChild(0).SceneObject.GetComponent<Image>() is { } key)
            {
                key.Color = key.Color.WithAlpha(slot < keys ? 1f : MissingKeyAlpha);
            }
        }
    }

    /// <summary>The short number format of currency labels: 1500 reads 1.5K.</summary>
    public static string ToUiFormat(float value)
    {
        // Not a number has no short form, and infinity would divide by 1000 for ever.
        if (float.IsNaN(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Not a number has no short form.");
        }

        if (float.IsPositiveInfinity(value))
        {
            throw new NotImplementedException("No short form for infinity.");
        }

        // Negative values also end here, printed whole without a suffix.
        if (value < 1000f)
        {
            return string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0:F0}", value);
        }

        var divisions = 0;
        // Each pass moves one suffix up: 2,500,000 becomes 2500, then 2.5 after two divisions,
        // which picks "M".
        while (value >= 1000f)
        {
            value /= 1000f;
            divisions++;
        }

        // Reached from 1000 trillion up; an int tops out near 2.15B, so the currency labels stay
        // below it.
        if (divisions > Suffixes.Length)
        {
            throw new NotImplementedException($"No short form beyond {Suffixes[^1]}: the value has {divisions} thousands.");
        }

        return string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0:0.##}{1}", value, Suffixes[divisions - 1]);
    }

    private void Upgrade(int card, TextLabel? priceText)
    {
        // The price charged is the one the card shows; a maxed card shows none.
        if (_upgrades[card] >= MaxUpgradeLevel || priceText is null || !int.TryParse(priceText.Text, System.Globalization.CultureInfo.CurrentCulture, out var price))
        {
            return;
        }

        // Payment comes before any change, so a refused one leaves level, card and save as they
        // were.
        if (!gameManager.SpendCoins(price))
        {
            return;
        }

        _upgrades[card] += 1;
        var level = _upgrades[card];
        gameManager.player?.UpgradePlayer(card, level);
        // Rewrites the price that the next purchase will parse; without it the old price would be
        // charged again.
        UpdateUpgradesInfo(card, level);
        saveManager.SavePlayerUpgrades(_upgrades);
    }
}
