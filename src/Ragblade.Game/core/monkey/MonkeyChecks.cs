using Ragblade.Engine;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;
using Ragblade.Game.LocalServices;

namespace Ragblade.Game;

/// <summary>
/// What must hold after every frame of a soak, whatever was tapped: no currency below zero or
/// changed without a reason (a ledger: a spend buys something in the same frame, an income comes
/// from a screen that pays), the worn items owned, what the game shows equal to what it stored,
/// at most one screen shown, no fight running under a screen, and no state in which taps on the
/// shown controls stop doing anything.
/// </summary>
public sealed class MonkeyChecks
{
    /// <summary>Frames with nothing to tap outside a fight before the game counts as stuck.</summary>
    public const int NothingToTapFrames = 1200;

    /// <summary>Frames between two checks that a tap still does something.</summary>
    public const int ProbeEvery = 2500;

    /// <summary>Frames a counter may show another sum than the game holds (a flight of coins landing) before it counts as wrong.</summary>
    public const int ShownWrongFrames = 30;

    public const int ProbeRest = 200;
    public const int ProbeWait = 90;
    public const int ProbeTries = 12;

    private readonly GameSession _session;
    private readonly Monkey _monkey;
    private readonly List<(string, string)> _found = [];
    private readonly List<string> _screens = [];
    private readonly List<string> _tried = [];
    private readonly List<string> _events = [];
    private readonly List<Player> _fighters = [];
    private readonly MonkeyLedger _ledger;
    private GameManager? _game;
    private int _nothingToTap;
    private int _shopFadingFrames;
    private int _shownWrongFrames;
    private bool _wasStill;
    private double _lastTime;
    private int _slowFrames;
    private bool _handShown;
    private int _level;
    private bool _won;
    private bool _wasFighting;
    private long _frame;
    private Probe _probe;
    private int _probeFrames;
    private int _probeTries;
    private long _probeSignature;

    private enum Probe
    {
        Off,
        Resting,
        Waiting,
    }

    public MonkeyChecks(GameSession session, Monkey monkey)
    {
        _session = session;
        _monkey = monkey;
        _ledger = new MonkeyLedger(session.Runtime, _found, _events);
    }

    /// <summary>What the store holds of the player's progress, and what the game showed, when it stopped.</summary>
    public sealed record Saved((int Coins, int Crystals, int Hammers, int Keys) Shown, string StoredSkins, string StoredWeapons, string StoredUpgrades, int[] ShownUpgrades, string StoredEquipped);

    private Runtime Runtime => _session.Runtime;

    /// <summary>The progress as it stands, taken at the moment the game is stopped.</summary>
    public Saved Snapshot()
    {
        // Just after a scene load the new managers have not read the store yet: the store speaks for them.
        var game = Runtime.FindObjectOfType<GameManager>() is { HasStarted: true } started ? started : null;
        var settings = Runtime.Settings;
        return new Saved(
            game?.Currency ?? (settings.GetInt("coins"), settings.GetInt("crystals"), settings.GetInt("hammers"), settings.GetInt("keys")),
            settings.GetString("availableSkins"),
            settings.GetString("availableWeapons"),
            settings.GetString("playerUpgrades"),
            Runtime.FindObjectOfType<MainScreen>() is { HasStarted: true } main ? [.. main.Upgrades] : [],
            settings.GetString("equipedSkins"));
    }

    /// <summary>After a start on the same folder: what the new game shows against what the last one had.</summary>
    public List<(string Kind, string Detail)> CompareWith(Saved before)
    {
        var found = new List<(string, string)>();
        var now = Snapshot();
        if (now.Shown != before.Shown)
        {
            found.Add(("lost on restart", $"currency was {before.Shown}, the next start shows {now.Shown}"));
        }

        if (now.StoredSkins != before.StoredSkins || now.StoredWeapons != before.StoredWeapons || now.StoredEquipped != before.StoredEquipped)
        {
            found.Add(("lost on restart", $"items were {before.StoredSkins}/{before.StoredWeapons} worn {before.StoredEquipped}, now {now.StoredSkins}/{now.StoredWeapons} worn {now.StoredEquipped}"));
        }

        if (before.ShownUpgrades.Length > 0 && now.ShownUpgrades.Length > 0 && !before.ShownUpgrades.SequenceEqual(now.ShownUpgrades))
        {
            found.Add(("lost on restart", $"upgrades were {string.Join(",", before.ShownUpgrades)}, now {string.Join(",", now.ShownUpgrades)}"));
        }

        _ledger.Forget();
        return found;
    }

    /// <summary>The screens and states this frame is on, for the soak's coverage.</summary>
    public List<string> Screens()
    {
        _screens.Clear();
        _screens.AddRange(_events);
        _events.Clear();
        var ads = Runtime.Services.Get<LocalAdsService>();
        if (ads?.ConsentDialog is not null)
        {
            _screens.Add("ads consent");
        }

        if (ads?.Card is { } card)
        {
            _screens.Add($"ad {card.Kind}".ToLowerInvariant());
        }

        if (Runtime.Pause.IsPaused)
        {
            _screens.Add(Runtime.ActiveSceneName == SceneNames.Arena ? "arena pause menu" : "pause menu");
        }

        var ui = Runtime.FindObjectOfType<UIManager>();
        var control = Runtime.FindObjectOfType<PlayerControl>();
        if (Runtime.ActiveSceneName == SceneNames.Arena)
        {
            _screens.Add(ui?._arenaWin is { ActiveSelf: true } ? "arena win"
                : Runtime.FindObjectOfType<ArenaGameOver>() is { SceneObject.ActiveSelf: true } ? "arena lose"
                : control is { IsGameStarted: true } ? "arena fight"
                : "arena intro");
            return _screens;
        }

        if (ui is null)
        {
            return _screens;
        }

        foreach (var (panel, name) in Panels(ui))
        {
            if (panel is { ActiveSelf: true })
            {
                _screens.Add(name);
            }
        }

        if (ui._shopScreen is { ActiveSelf: true } && ui._shopScreen.GetComponent<ShopDisplay>() is { } shop)
        {
            var tab = shop.GetCurrentTab();
            _screens.Add($"shop tab {tab} page {(tab < shop.tabs.Length ? shop.tabs[tab].GetCurrentPage() : 0)}");
            if (shop.IsBusy)
            {
                _screens.Add("shop roll");
            }
        }

        if (ui._rewardScreen is { ActiveSelf: true } && ui._rewardScreen.GetComponent<RewardScreen>() is { OpeningChests: > 0 })
        {
            _screens.Add("chest opening");
        }

        if (ui._levelCompleteScreen is { ActiveSelf: true } && ads?.Card is { Kind: Engine.Services.AdKind.Rewarded })
        {
            _screens.Add("result multiplier video");
        }

        if (Runtime.FindObjectOfType<GameManager>() is { tutorial: { SceneObject.ActiveSelf: true } })
        {
            _screens.Add("tutorial");
        }

        if (control is { IsGameStarted: true })
        {
            _screens.Add(Runtime.FindObjectOfType<LevelLoader>()?.AnalyticsLevelName.StartsWith("Bonus", StringComparison.Ordinal) == true ? "bonus fight" : "level fight");
        }

        return _screens;
    }

    /// <summary>The faults this frame shows.</summary>
    public List<(string Kind, string Detail)> AfterFrame()
    {
        _found.Clear();
        _frame++;
        var game = Runtime.FindObjectOfType<GameManager>();
        if (game != _game)
        {
            // A scene load starts a new game manager: the ledger starts again from what it reads.
            _game = game;
            _ledger.Forget();
        }

        var ui = Runtime.FindObjectOfType<UIManager>();
        if (_ledger.AfterFrame(game, ui, OpenPanel(ui)))
        {
            CheckStored(game);
        }

        CheckScreens(ui);
        CheckStuck(ui);
        CheckClock(game);
        CheckStart(game);
        CheckLevel(game);
        return _found;
    }

    /// <summary>Counts the coins a gold enemy pays and the keys picked up this frame, as the game announces them.</summary>
    public void OnBonusCoins(int coins) => _ledger.OnBonusCoins(coins);

    public void OnKeyPicked(int keys) => _ledger.OnKeyPicked(keys);

    internal static (SceneObject? Panel, string Name)[] Panels(UIManager ui) =>
    [
        (ui._mainScreen, "main"), (ui._shopScreen, "shop"), (ui._gameOverScreen, "game over"), (ui._questsScreen, "quests"),
        (ui._levelCompleteScreen, "result"), (ui._bonusLevelScreen, "bonus offer"), (ui._rewardScreen, "chests"), (ui._arenaWin, "arena win"),
    ];

    internal static string OpenPanel(UIManager? ui)
    {
        if (ui is null)
        {
            return "";
        }

        foreach (var (panel, name) in Panels(ui))
        {
            if (panel is { ActiveSelf: true } && name != "main")
            {
                return name;
            }
        }

        return ui._mainScreen is { ActiveSelf: true } ? "main" : "";
    }

    private void CheckStored(GameManager? game)
    {
        var save = Runtime.FindObjectOfType<SaveManager>();
        if (game is null || save is null)
        {
            return;
        }

        var stored = save.GetCurrency();
        var (coins, crystals, _, keys) = game.Currency;
        if (stored[0] != coins || stored[1] != crystals || stored[3] != keys)
        {
            Found("not stored", $"shown coins {coins}, crystals {crystals}, keys {keys}; stored {stored[0]}, {stored[1]}, {stored[3]}");
        }

        if (keys > GameManager.MaxKeys)
        {
            Found("negative", $"{keys} keys, more than {GameManager.MaxKeys}");
        }

        // The counters on screen say what the game holds (the chest screen holds its own back while a chest opens).
        var shownWrong = ShownWrong(game.Currency);
        _shownWrongFrames = shownWrong is null ? 0 : _shownWrongFrames + 1;
        if (_shownWrongFrames == ShownWrongFrames && shownWrong is not null)
        {
            Found("shown wrong", shownWrong);
        }

        if (save.GetEquipedSkins() is [var skin, var weapon])
        {
            var skins = save.GetAvailableSkins(SkinType.skin) ?? [1];
            var weapons = save.GetAvailableSkins(SkinType.weapon) ?? [1];
            if (skin < 0 || skin >= skins.Length || skins[skin] != 1 || weapon < 0 || weapon >= weapons.Length || weapons[weapon] != 1)
            {
                Found("worn not owned", $"equipped {skin}/{weapon}, owned {string.Join("", skins)} / {string.Join("", weapons)}");
            }

            if (Runtime.FindObjectOfType<SkinManager>() is { } worn && (worn._currentSkin >= skins.Length || skins[worn._currentSkin] != 1 || worn._currentWeapon >= weapons.Length || weapons[worn._currentWeapon] != 1))
            {
                Found("worn not owned", $"the fighter wears {worn._currentSkin}/{worn._currentWeapon}, owned {string.Join("", skins)} / {string.Join("", weapons)}");
            }
        }
    }

    private string? ShownWrong((int Coins, int Crystals, int Hammers, int Keys) currency)
    {
        if (Runtime.FindObjectOfType<GameScreen>() is { _coinsText: { } hud } && hud.Text != MainScreen.ToUiFormat(currency.Coins))
        {
            return $"the coin counter shows {hud.Text} of {currency.Coins}";
        }

        if (Runtime.FindObjectOfType<MainScreen>() is { _crystalsText: { } crystals } && crystals.Text != MainScreen.ToUiFormat(currency.Crystals))
        {
            return $"the main screen shows {crystals.Text} crystals of {currency.Crystals}";
        }

        if (Runtime.FindObjectOfType<UIManager>()?._shopScreen is { ActiveSelf: true } shopScreen && shopScreen.GetComponent<ShopDisplay>() is { } shop
            && (shop.coinsText?.Text != MainScreen.ToUiFormat(currency.Coins) || shop.crystalsText?.Text != MainScreen.ToUiFormat(currency.Crystals)))
        {
            return $"the shop shows {shop.coinsText?.Text} coins and {shop.crystalsText?.Text} crystals of {currency.Coins} and {currency.Crystals}";
        }

        return null;
    }

    private void CheckScreens(UIManager? ui)
    {
        if (ui is null)
        {
            return;
        }

        var shown = 0;
        var over = 0;
        var names = "";
        foreach (var (panel, name) in Panels(ui))
        {
            if (panel is { ActiveSelf: true })
            {
                shown++;
                over += name == "main" ? 0 : 1;
                names += name + " ";
            }
        }

        // The chests open over the main screen, and the shop fades out over it: the flow allows
        // the main screen under one other; two others at once it never shows.
        var shopFading = ui._shopScreen is { ActiveSelf: true } && ui.OpenPanel != UIManager.ShopPanel;
        if (over > 1 || (shown > 1 && ui._rewardScreen is not { ActiveSelf: true } && !shopFading))
        {
            Found("two screens", names.Trim());
        }

        _shopFadingFrames = shopFading ? _shopFadingFrames + 1 : 0;
        if (_shopFadingFrames == 300)
        {
            Found("stuck", "the shop has been fading out for 5 s");
        }

        Runtime.FindObjectsOfType(_fighters);
        var standing = 0;
        foreach (var fighter in _fighters)
        {
            standing += fighter.SceneObject.IsDestroyRequested ? 0 : 1;
        }

        if (standing > 1)
        {
            Found("two fighters", $"{standing} fighters in the level");
        }

        var game = Runtime.FindObjectOfType<GameManager>();
        if (Runtime.FindObjectOfType<PlayerControl>() is { IsGameStarted: true } && game is { IsLevelComplete: false, IsLevelLost: false } && shown - (shopFading ? 1 : 0) > 0 && Runtime.ActiveSceneName == SceneNames.Main)
        {
            Found("fight under a screen", names.Trim());
        }
    }

    /// <summary>A pause or an advert over the fight stands the game's time still; slow motion ends when its routine does.</summary>
    private void CheckClock(GameManager? game)
    {
        var clock = Runtime.Clock;
        var still = Runtime.Pause.IsPaused || Runtime.Pause.IsHeld;
        if (still && _wasStill && clock.Time != _lastTime)
        {
            Found("time under a pause", $"the game's time ran {clock.Time - _lastTime:0.000} s on a paused frame");
        }

        _slowFrames = clock.TimeScale < 1f && game is not null && game.SlowMotionEndsAt is null ? _slowFrames + 1 : 0;
        if (_slowFrames == 120)
        {
            Found("slow motion stuck", $"the clock runs at {clock.TimeScale} with no slow motion under way");
        }

        _wasStill = still;
        _lastTime = clock.Time;
    }

    /// <summary>In a level the fight starts only from the start hand: a frame has to have shown it first.</summary>
    private void CheckStart(GameManager? game)
    {
        var fighting = Runtime.FindObjectOfType<PlayerControl>() is { IsGameStarted: true };
        if (Runtime.ActiveSceneName == SceneNames.Main && fighting && !_wasFighting && !_handShown)
        {
            Found("flow", "the fight started without the start hand being shown");
        }

        _handShown = game?.tutorial is { SceneObject.ActiveSelf: true } || (_handShown && !fighting && !_wasFighting);
        _wasFighting = fighting;
    }

    /// <summary>The stored level never goes back, and goes on by one only after the level was won.</summary>
    private void CheckLevel(GameManager? game)
    {
        if (game is not { HasStarted: true } || Runtime.ActiveSceneName != SceneNames.Main)
        {
            return;
        }

        var level = Runtime.Settings.GetInt(SaveManager.DefaultCurrentLevelKey);
        _won |= game.IsLevelComplete && !game.IsLevelLost;
        if (_level > 0 && level < _level)
        {
            Found("level", $"the stored level went back from {_level} to {level}");
        }
        else if (_level > 0 && level > _level && (level - _level > 1 || !_won))
        {
            Found("level", $"the stored level went from {_level} to {level} {(_won ? "in one go" : "without the level won")}");
        }

        if (level != _level)
        {
            _won = false;
        }

        _level = level;
    }

    private void CheckStuck(UIManager? ui)
    {
        var fighting = Runtime.FindObjectOfType<PlayerControl>() is { IsGameStarted: true };
        var shown = _monkey.ShownControls();
        var anyClickable = false;
        foreach (var control in shown)
        {
            anyClickable |= control.Clickable;
        }

        _nothingToTap = anyClickable || fighting ? 0 : _nothingToTap + 1;
        if (_nothingToTap == NothingToTapFrames)
        {
            Found("stuck", $"nothing to tap for {NothingToTapFrames} frames on '{OpenPanel(ui)}' in {Runtime.ActiveSceneName}");
        }

        switch (_probe)
        {
            case Probe.Off when _frame % ProbeEvery == 0 && !fighting && !Runtime.Pause.IsPaused:
                _probe = Probe.Resting;
                _probeFrames = 0;
                _probeTries = 0;
                _tried.Clear();
                _monkey.Resting = true;
                break;

            case Probe.Resting when ++_probeFrames >= ProbeRest:
                TryControl(shown);
                break;

            case Probe.Waiting when ++_probeFrames >= ProbeWait:
                if (Signature() != _probeSignature)
                {
                    EndProbe();
                }
                else if (_probeTries >= ProbeTries)
                {
                    Found("stuck", $"taps on {string.Join(", ", _tried)} did nothing on '{OpenPanel(ui)}' in {Runtime.ActiveSceneName}");
                    EndProbe();
                }
                else
                {
                    TryControl(shown);
                }

                break;

            default:
                break;
        }
    }

    private void TryControl(IReadOnlyList<(string Name, System.Numerics.Vector2 At, bool Clickable)> shown)
    {
        var candidates = shown.Where(c => c.Clickable && !_tried.Contains(c.Name)).ToList();
        if (candidates.Count == 0 || Runtime.FindObjectOfType<PlayerControl>() is { IsGameStarted: true })
        {
            // Some controls rightly do nothing now (a chest without a key): stuck is when none does.
            if (candidates.Count == 0 && _tried.Count > 0)
            {
                Found("stuck", $"taps on every control shown ({string.Join(", ", _tried)}) did nothing on '{OpenPanel(Runtime.FindObjectOfType<UIManager>())}' in {Runtime.ActiveSceneName}");
            }

            EndProbe();
            return;
        }

        var pick = candidates[(int)(_frame % candidates.Count)];
        _probeSignature = Signature();
        _tried.Add(pick.Name);
        _probeTries++;
        _probe = Probe.Waiting;
        _probeFrames = 0;
        _monkey.Tap(pick.Name);
    }

    private void EndProbe()
    {
        _probe = Probe.Off;
        _monkey.Resting = false;
    }

    /// <summary>A hash of what the player sees: the scene, the pause, the laid-out elements and their texts, the currency.</summary>
    private long Signature()
    {
        var hash = new HashCode();
        hash.Add(Runtime.ActiveSceneName);
        hash.Add(Runtime.Pause.IsPaused);
        foreach (var item in Runtime.ScreenLayer.Layout())
        {
            hash.Add(item.Element.Name);
            hash.Add(item.Element.GetComponent<TextLabel>()?.Text);
            hash.Add((int)(item.Alpha * 10));
        }

        if (Runtime.FindObjectOfType<GameManager>() is { } game)
        {
            hash.Add(game.Currency);
        }

        if (Runtime.FindObjectOfType<PlayerControl>() is { } control)
        {
            hash.Add(control.IsGameStarted);
        }

        return hash.ToHashCode();
    }

    private void Found(string kind, string detail) => _found.Add((kind, detail));
}
