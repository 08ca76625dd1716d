using Ragblade.Engine;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>
/// The soak's ledger: from one frame to the next, every change of coins, crystals and keys needs
/// its reason. A spend buys an item or an upgrade in the same frame, at a price that was on
/// screen; an income comes from a screen that pays (the result, the quests, the shop's videos, a
/// chest opened with a key) or from a gold enemy or a key picked up in the fight.
/// </summary>
internal sealed class MonkeyLedger(Runtime runtime, List<(string Kind, string Detail)> found, List<string> events)
{
    private readonly List<int> _prices = [];
    private Ledger _last;
    private string _lastPanel = "";
    private int _paidOnThisResult;
    private int _firstPay;
    private int _bonusCoins;
    private int _keysPicked;

    private readonly record struct Ledger(bool Valid, int Coins, int Crystals, int Keys, int Skins, int Weapons, int Upgrades);

    private Runtime Runtime => runtime;

    /// <summary>Starts again from what the next frame reads: a new scene, or a new game on the folder.</summary>
    public void Forget() => _last = default;

    public void OnBonusCoins(int coins) => _bonusCoins += coins;

    public void OnKeyPicked(int keys) => _keysPicked += keys;

    /// <summary>Books this frame's changes; true when the game manager has read the store, so its counters can be checked.</summary>
    public bool AfterFrame(GameManager? game, UIManager? ui, string panel)
    {
        var now = game is { HasStarted: true } ? Read() : default;
        CheckLedger(now, panel);
        _prices.Clear();
        ReadPrices(ui);
        _last = now;
        _lastPanel = panel;
        _bonusCoins = 0;
        _keysPicked = 0;
        return now.Valid;
    }

    /// <summary>The prices the player sees now: a spend on the next frame must be one of them.</summary>
    private void ReadPrices(UIManager? ui)
    {
        if (ui is null)
        {
            return;
        }

        if (Runtime.FindObjectOfType<MainScreen>() is { } main)
        {
            Price(main._healthPriceText);
            Price(main._damagePriceText);
        }

        if (ui._shopScreen?.GetComponent<ShopDisplay>() is { } shop)
        {
            Price(shop.coinsButtonText);
            Price(shop.crystalsButtonText);
        }
    }

    private void Price(TextLabel? label)
    {
        if (label is not null && int.TryParse(label.Text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var price))
        {
            _prices.Add(price);
        }
    }

    private Ledger Read()
    {
        var game = Runtime.FindObjectOfType<GameManager>();
        if (game is null)
        {
            return default;
        }

        var save = Runtime.FindObjectOfType<SaveManager>();
        var (coins, crystals, _, keys) = game.Currency;
        // A list not stored yet holds the starting item alone.
        var skins = save?.GetAvailableSkins(SkinType.skin)?.Sum() ?? 1;
        var weapons = save?.GetAvailableSkins(SkinType.weapon)?.Sum() ?? 1;
        var upgrades = save?.GetPlayerUpgrades()?.Sum() ?? 2;
        return new Ledger(true, coins, crystals, keys, skins, weapons, upgrades);
    }

    private void CheckLedger(Ledger now, string panel)
    {
        if (!now.Valid)
        {
            return;
        }

        if (now.Coins < 0 || now.Crystals < 0 || now.Keys < 0)
        {
            Found("negative", $"coins {now.Coins}, crystals {now.Crystals}, keys {now.Keys}");
        }

        if (!_last.Valid)
        {
            return;
        }

        var coins = now.Coins - _last.Coins;
        var crystals = now.Crystals - _last.Crystals;
        var keys = now.Keys - _last.Keys;
        var skins = now.Skins - _last.Skins;
        var weapons = now.Weapons - _last.Weapons;
        var upgrades = now.Upgrades - _last.Upgrades;
        var where = panel.Length > 0 ? panel : _lastPanel;
        if (panel != "result")
        {
            _paidOnThisResult = 0;
        }

        var chest = keys < 0;
        if (chest)
        {
            events.Add("chest prize");
        }

        if (upgrades > 0)
        {
            events.Add("upgrade bought");
        }

        if ((skins > 0 || weapons > 0) && !chest)
        {
            events.Add("shop purchase");
        }

        if ((coins > 0 || crystals > 0) && where == "quests")
        {
            events.Add("quest reward");
        }

        if (coins > 0 && where == "result" && _paidOnThisResult == 1)
        {
            events.Add("result multiplier paid");
        }

        if (keys < 0 && where != "chests")
        {
            Found("ledger", $"a key spent on '{where}'");
        }

        var bought = upgrades > 0 || skins > 0 || weapons > 0;
        if (bought && !chest && (coins < 0 || crystals < 0) && !_prices.Contains(-(coins < 0 ? coins : crystals)))
        {
            Found("ledger", $"paid {-(coins < 0 ? coins : crystals)} on '{where}', the prices shown were {string.Join(", ", _prices)}");
        }

        if (coins < 0 && !bought)
        {
            Found("ledger", $"{-coins} coins spent on '{where}' for nothing");
        }

        if (crystals < 0 && !bought)
        {
            Found("ledger", $"{-crystals} crystals spent on '{where}' for nothing");
        }

        if (upgrades > 0 && coins >= 0)
        {
            Found("ledger", $"an upgrade for nothing on '{where}' (upgrades {_last.Upgrades} -> {now.Upgrades}, coins {_last.Coins} -> {now.Coins})");
        }

        if ((skins > 0 || weapons > 0) && coins >= 0 && crystals >= 0 && !chest)
        {
            Found("ledger", $"an item for nothing on '{where}' (skins +{skins}, weapons +{weapons})");
        }

        if (coins > 0)
        {
            var fromFight = _bonusCoins;
            var paying = where is "result" or "quests" or "shop" || (where == "chests" && chest);
            if (!paying && coins != fromFight)
            {
                Found("ledger", $"{coins} coins from nowhere on '{where}'");
            }

            // A gold enemy's coins may land on the frame the result opens.
            var paid = coins - fromFight;
            if (where == "result" && paid > 0)
            {
                CheckResultPay(paid);
            }
        }

        if (crystals > 0 && where is not ("quests" or "shop") && !(where == "chests" && chest))
        {
            Found("ledger", $"{crystals} crystals from nowhere on '{where}'");
        }

        if (keys > 0 && keys != _keysPicked && where != "chests")
        {
            Found("ledger", $"{keys} keys from nowhere on '{where}'");
        }
    }

    /// <summary>The result pays 10 to 100 coins in tens, then at most once more, a whole multiple of that for the multiplier.</summary>
    private void CheckResultPay(int paid)
    {
        if (++_paidOnThisResult > 2)
        {
            Found("ledger", $"the result screen paid {_paidOnThisResult} times");
        }
        else if (_paidOnThisResult == 1)
        {
            _firstPay = paid;
            if (paid is < 10 or > 100 || paid % 10 != 0)
            {
                Found("ledger", $"the result paid {paid} coins, not 10 to 100 in tens");
            }
        }
        else if (_firstPay == 0 || paid % _firstPay != 0 || paid / _firstPay is < 1 or > 9)
        {
            Found("ledger", $"the multiplier paid {paid} coins on a reward of {_firstPay}");
        }
    }

    private void Found(string kind, string detail) => found.Add((kind, detail));
}
