using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Ui;
using Ragblade.Game.Levels;
using Ragblade.Game.LocalServices;
using Ragblade.Game.Scenes;

namespace Ragblade.Game.Tests.ui;

/// <summary>
/// A started game on a store in memory, tapped through the screen layer the way a mouse taps,
/// and checked after every frame with the soak's checks: the ledger, the stored purse, the
/// screens shown, the level's progress and the analytics.
/// </summary>
internal sealed class TapRig : IDisposable
{
    public const float FrameTime = GameSession.HeadlessFrameTime;

    private readonly ErrorSink _errors = new();
    private readonly MonkeyAnalytics _analytics = new();
    private readonly MonkeyChecks _checks;
    private readonly HashSet<Button> _watched = [];

    public TapRig(LevelSet levels, Action<ISettingsStore>? before = null)
    {
        Store.SetInt(LocalAdsService.ConsentKey, (int)Engine.Services.ConsentStatus.Accepted);
        before?.Invoke(Store);
        var log = new Log();
        log.AddSink(_errors);
        Session = new GameSession(Store, log, seed: 5, levels: levels, record: false);
        Ads = new LocalAdsService(Session.Runtime.Settings, AdsAvailability.Ready, rewardedSeconds: 1f);
        Ads.AttachTo(Runtime);
        Runtime.Services.Set<Engine.Services.IAdsService>(Ads);
        Runtime.Services.Set(Ads);
        AdsOverlayBuild.Build(Runtime, Ads);
        Runtime.Services.Set<Engine.Services.IAnalyticsService>(_analytics);
        Monkey = new Monkey(Runtime, 1) { Resting = true };
        _checks = new MonkeyChecks(Session, Monkey);
        GameManager.OnBonusEnemyDying += _checks.OnBonusCoins;
        GameManager.OnKeyPickingUp += _checks.OnKeyPicked;
        Frame(2);
    }

    public InMemorySettingsStore Store { get; } = new();

    public GameSession Session { get; }

    public Runtime Runtime => Session.Runtime;

    public LocalAdsService Ads { get; }

    public Monkey Monkey { get; }

    /// <summary>What the checks found, with the frame it showed on; the first of each kind only.</summary>
    public List<string> Faults { get; } = [];

    public UIManager Ui => Runtime.FindObjectOfType<UIManager>()!;

    public GameManager Game => Runtime.FindObjectOfType<GameManager>()!;

    /// <summary>A purchase runs (a shop roll, a chest opening) or a video plays: not at rest, whatever the controls show.</summary>
    public bool Busy => Runtime.FindObjectOfType<UIManager>() is { IsPurchaseUnderWay: true } || Ads.Card is { Kind: Engine.Services.AdKind.Rewarded, RewardEarned: false };

    public bool HandShown => Runtime.FindObjectOfType<GameManager>() is { tutorial.SceneObject.ActiveSelf: true };

    public bool Fighting => Runtime.FindObjectOfType<PlayerControl>() is { IsGameStarted: true };

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            try
            {
                Session.Frame(FrameTime);
            }
            catch (Exception ex)
            {
                Fault("exception", ex.Message);
                return;
            }

            foreach (var line in _errors.Take())
            {
                Fault("error logged", line);
            }

            foreach (var line in _analytics.Take())
            {
                Fault("analytics", line);
            }

            foreach (var (kind, detail) in _checks.AfterFrame())
            {
                Fault(kind, detail);
            }

            CheckUpgradesStored();
        }
    }

    /// <summary>The controls clicked since the rig started, in order (those shown at a tap are watched).</summary>
    public List<Button> Clicked { get; } = [];

    /// <summary>A click as a mouse makes it: down and up before the next frame.</summary>
    public void Tap(Vector2 at)
    {
        foreach (var item in Runtime.ScreenLayer.Layout())
        {
            if (item.Element.GetComponent<Button>() is { } button && _watched.Add(button))
            {
                button.AddListener(() => Clicked.Add(button));
            }
        }

        Runtime.PointerInput.Feed(true, at);
        Runtime.PointerInput.Feed(false, at);
    }

    /// <summary>Taps the shown control of that name and runs the frame that takes it.</summary>
    public void Press(string control)
    {
        var shown = Monkey.ShownControls().Where(c => c.Name == control).ToList();
        Assert.True(shown.Count > 0, $"no control '{control}' is shown; shown: {string.Join(", ", Monkey.ShownControls().Select(c => c.Name))}");
        Tap(shown[^1].At);
        Frame();
    }

    /// <summary>Waits for the control to be shown and to take taps, then taps it.</summary>
    public void PressWhenShown(string control)
    {
        WaitUntilShown(control);
        Frame(2);
        Press(control);
    }

    public void WaitUntilShown(string control)
    {
        for (var frame = 0; !Monkey.ShownControls().Any(c => c.Name == control && c.Clickable); frame++)
        {
            Assert.True(frame < 600, $"'{control}' never came to take taps");
            Frame();
        }
    }

    public void Key(KeyCode key)
    {
        Runtime.Input.Enqueue(InputEvent.KeyDown(key));
        Runtime.Input.Enqueue(InputEvent.KeyUp(key));
    }

    /// <summary>Every enemy of the level falls, as the fight's end does.</summary>
    public void DefeatEveryEnemy()
    {
        foreach (var enemy in Game.EnemiesOnLevel.ToArray())
        {
            GameManager.OnEnemyDefeat?.Invoke(enemy);
        }

        Frame();
    }

    /// <summary>From the main screen into the fight: the tap to start, then the hand's press.</summary>
    public void StartFight()
    {
        Press("tap to start");
        Frame();
        Tap(new Vector2(Runtime.Display.Width * 0.5f, Runtime.Display.Height * 0.4f));
        Frame(2);
        Assert.True(Fighting, "the fight did not start");
    }

    /// <summary>Closes the advert on screen (an interstitial at once, a video once it has paid).</summary>
    public void CloseAd()
    {
        Assert.NotNull(Ads.Card);
        while (Ads.Card is { Kind: Engine.Services.AdKind.Rewarded, RewardEarned: false })
        {
            Frame();
        }

        Press("closeAd");
        Frame();
    }

    /// <summary>What the player sees and can do: the controls, their state and fade, the screens, the fight, the purchase under way.</summary>
    public string Signature()
    {
        var text = new System.Text.StringBuilder();
        text.Append(Runtime.ActiveSceneName).Append(Runtime.Pause.IsPaused).Append(Fighting).Append(Ads.Card?.Kind).Append('|');
        if (Runtime.FindObjectOfType<UIManager>() is { } ui)
        {
            text.Append(ui.IsPurchaseUnderWay);
            foreach (var (panel, name) in MonkeyChecks.Panels(ui))
            {
                if (panel is { ActiveSelf: true })
                {
                    text.Append(name).Append(',');
                }
            }
        }

        if (Runtime.FindObjectOfType<GameManager>() is { tutorial.SceneObject.ActiveSelf: true })
        {
            text.Append("hand");
        }

        foreach (var item in Runtime.ScreenLayer.Layout())
        {
            if (item.Element.GetComponent<Button>() is { } button && item.TakesPointer)
            {
                var at = item.ToScreen(item.LocalRect.Center);
                text.Append(item.Element.Name).Append('@').Append((int)at.X).Append(',').Append((int)at.Y)
                    .Append(button.IsClickable ? '+' : '-').Append((int)(item.Alpha * 10f)).Append(';');
            }
        }

        return text.ToString();
    }

    /// <summary>Frames until what is shown stays the same for <paramref name="still"/> frames; the frames it took, or -1.</summary>
    public int Settle(int still = 20, int most = 900, Action? eachFrame = null)
    {
        var last = Signature();
        var lastChange = 0;
        for (var frame = 1; frame <= most; frame++)
        {
            Frame();
            eachFrame?.Invoke();
            var now = Signature();
            if (now != last)
            {
                last = now;
                lastChange = frame;
            }
            else if (frame - lastChange >= still && (!Busy || Runtime.Pause.IsPaused) && (Fighting || HandShown || Monkey.ShownControls().Any(c => c.Clickable)))
            {
                // At rest with something to do: a control to tap or a fight to play. The pause
                // stands a roll or a video still, and its menu is what there is to do.
                return lastChange;
            }
        }

        return -1;
    }

    /// <summary>
    /// The game still answers: some control shown does something when tapped (tried in turn, each
    /// given time to show it), or a fight or the start hand takes the pointer.
    /// </summary>
    public bool Answers()
    {
        if (Fighting || HandShown)
        {
            return true;
        }

        foreach (var control in Monkey.ShownControls().Where(c => c.Clickable).ToList())
        {
            var before = Look();
            Tap(control.At);
            for (var frame = 0; frame < 10; frame++)
            {
                Frame();
                if (Look() != before)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The signature with every text shown, the purse, the worn items and the upgrades: what a tap that does anything changes.</summary>
    private string Look()
    {
        var text = new System.Text.StringBuilder(Signature());
        foreach (var item in Runtime.ScreenLayer.Layout())
        {
            if (item.Element.GetComponent<TextLabel>() is { } label)
            {
                text.Append(label.Text).Append(';');
            }
        }

        text.Append(Runtime.FindObjectOfType<GameManager>()?.Currency);
        text.Append(Runtime.Settings.GetString("equipedSkins")).Append(Runtime.Settings.GetString("playerUpgrades"));
        return text.ToString();
    }

    public void Fault(string kind, string detail)
    {
        var line = $"{kind}: {detail}";
        if (!Faults.Contains(line))
        {
            Faults.Add(line);
        }
    }

    // The upgrade levels on the cards are the ones stored, frame by frame.
    private void CheckUpgradesStored()
    {
        if (Runtime.FindObjectOfType<MainScreen>() is { HasStarted: true } main
            && SaveManager.DecompressString(Runtime.Settings.GetString("playerUpgrades")) is { } stored
            && !stored.SequenceEqual(main.Upgrades))
        {
            Fault("not stored", $"upgrades {string.Join(",", main.Upgrades)}, stored {string.Join(",", stored)}");
        }
    }

    public void Dispose()
    {
        GameManager.OnBonusEnemyDying -= _checks.OnBonusCoins;
        GameManager.OnKeyPickingUp -= _checks.OnKeyPicked;
        Session.Dispose();
    }
}
