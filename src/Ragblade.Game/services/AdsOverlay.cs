using System.Globalization;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Services;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.LocalServices;

/// <summary>
/// Shows what the local ads service holds: the consent question, the banner strip and the
/// full-screen ad card with its close control and, for a rewarded video, its countdown.
/// </summary>
[RunOrder(900)]
public sealed class AdsOverlay : Component
{
    public LocalAdsService ads = null!;
    public SceneObject consentPanel = null!;
    public SceneObject banner = null!;
    public SceneObject cardPanel = null!;
    public TextLabel cardTitle = null!;
    public TextLabel countdown = null!;
    public Image countdownBar = null!;

    /// <summary>The bar's empty track: an interstitial counts nothing down, so it shows none.</summary>
    public SceneObject countdownTrack = null!;
    public TextLabel closeCaption = null!;

    private int _shownSeconds = -1;
    private string _countdownText = "";

    // Each answer shows at once, not at the end of the frame: a frame of the player's pause runs no late updates.
    public void Accept()
    {
        ads.ConsentDialog?.Accept();
        Refresh();
    }

    public void Decline()
    {
        ads.ConsentDialog?.Decline();
        Refresh();
    }

    public void CloseCard()
    {
        ads.Card?.Close();
        Refresh();
    }

    protected override void Start()
    {
        // The advert of a return to the app comes up while the game is held in its pause: show it then.
        Runtime.PauseChanged += OnAppPause;
        Runtime.Pause.Holds = CoversFight;
        Refresh();
    }

    protected override void OnDestroy()
    {
        Runtime.PauseChanged -= OnAppPause;
        if (Runtime.Pause.Holds == CoversFight)
        {
            Runtime.Pause.Holds = null;
        }
    }

    /// <summary>
    /// A card over a fight under way (the advert of a return to the app) holds it still, as the
    /// pause does, until the card closes: nobody can play through the card.
    /// </summary>
    private bool CoversFight() => ads.Card is not null && Runtime.FindObjectOfType<PlayerControl>() is { IsGameStarted: true };

    protected override void LateUpdate() => Refresh();

    /// <summary>Shows what the ads service holds now; runs after every frame.</summary>
    public void Refresh()
    {
        SetShown(consentPanel, ads.ConsentDialog is not null);
        SetShown(banner, ads.VisibleBanner is not null && ads.Card is null);
        var card = ads.Card;
        SetShown(cardPanel, card is not null);
        if (card is null)
        {
            return;
        }

        var rewarded = card.Kind == AdKind.Rewarded;
        cardTitle.Text = rewarded ? "REWARDED VIDEO" : "ADVERTISEMENT";
        SetShown(countdown.SceneObject, rewarded);
        SetShown(countdownBar.SceneObject, rewarded);
        SetShown(countdownTrack, rewarded);
        if (rewarded)
        {
            countdown.Text = card.RewardEarned ? "Reward earned!" : CountdownText((int)Math.Ceiling(card.SecondsLeft));
            countdownBar.FillAmount = card.Duration > 0f ? 1f - (card.SecondsLeft / card.Duration) : 1f;
        }

        closeCaption.Text = rewarded && !card.RewardEarned ? "SKIP" : "CLOSE";
    }

    private void OnAppPause(bool paused) => Refresh();

    /// <summary>The caption changes once a second, so it is built once a second.</summary>
    private string CountdownText(int seconds)
    {
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdownText = $"Reward in {seconds.ToString(CultureInfo.InvariantCulture)}";
        }

        return _countdownText;
    }

    private static void SetShown(SceneObject obj, bool shown)
    {
        if (obj.ActiveSelf != shown)
        {
            obj.SetActive(shown);
        }
    }
}
