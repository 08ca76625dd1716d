using Ragblade.Engine.Diagnostics;

namespace Ragblade.Game.Replays;

/// <summary>The window's part in "Replay": something that can show the level played so far again.</summary>
public interface IReplayViewer
{
    /// <summary>Asks for the current level to be shown again; it starts between frames.</summary>
    void Watch();
}

/// <summary>Keeps the "Replay" taps until the host, between frames, takes them and starts the replay.</summary>
public sealed class ReplayRequests : IReplayViewer
{
    private bool _requested;

    public void Watch() => _requested = true;

    /// <summary>True once after a tap, then false until the next.</summary>
    public bool TakeRequest()
    {
        var requested = _requested;
        _requested = false;
        return requested;
    }
}

/// <summary>
/// Watching a level again: a replay of its recording in a runtime of its own, with the game's
/// static state set aside meanwhile. One recorded frame per shown frame, except around the last
/// kill, which plays at a quarter of the speed; it holds the last frame a moment, then ends.
/// With effects it looks as the level did when played: the recorded steps already hold the
/// slowed beats and hit-stops, so the effects only draw, on the replay's own pace.
/// </summary>
public sealed class ReplayWatch : IDisposable
{
    public const int SlowFactor = 4;
    public const int SlowBefore = 30;
    public const int SlowAfter = 45;
    public const int HoldFrames = 90;

    /// <summary>Recorded frames played per shown frame while the level waits for its start, or long after its end.</summary>
    public const int WaitingPace = 30;

    /// <summary>Recorded frames after a level is won or lost that play at their pace: the held moment and the panel coming in.</summary>
    public const int AfterEnd = 180;

    private int _shown;
    private int _held;
    private GameManager? _game;
    private int? _endedAt;

    /// <param name="effects">Draws the fight's effects (a window's watch); they never change what plays.</param>
    public ReplayWatch(byte[] recording, Log log, bool effects = false)
    {
        Player = new ReplayPlayer(RecordingFile.Decode(recording), log, ReplayServices.Register);

        // Made once the game's static state is set aside, so they hear the replay's hits, not the run's.
        Effects = effects ? Player.Session.StartEffects() : null;
    }

    public ReplayPlayer Player { get; }

    /// <summary>The fight's effects around the replay, when it was made with them.</summary>
    public FightPresentation? Effects { get; }

    public bool Over => Player.Finished && _held >= HoldFrames;

    /// <summary>Recorded frames played beyond one a shown frame, while the level waited for its start or after its end.</summary>
    public int Skipped { get; private set; }

    /// <summary>True while the last kill is shown slowed down.</summary>
    public bool InSlowMotion => IsSlow(Player.Frame);

    /// <summary>One shown frame: plays the next recorded frame, or waits when slowed down or at the end.</summary>
    public void Advance()
    {
        if (Player.Finished)
        {
            _held++;
            return;
        }

        _shown++;
        if (IsSlow(Player.Frame) && _shown % SlowFactor != 0)
        {
            return;
        }

        Player.Step();

        // The time spent on the main screen before the level (the upgrades, the shop, the quests)
        // and on the result after it (an ad, a video) is not the fight the player asked to see
        // again: it passes quickly.
        for (var i = 1; i < WaitingPace && !Player.Finished && Idles(); i++)
        {
            Player.Step();
            Skipped++;
        }
    }

    /// <summary>
    /// One shown frame <paramref name="realSeconds"/> after the last. The effects keep the
    /// replay's pace: slowed down, a beat lasts as many recorded frames as it did in play.
    /// </summary>
    public void Advance(float realSeconds)
    {
        var slowed = !Player.Finished && IsSlow(Player.Frame);
        Advance();
        Effects?.Advance(slowed ? realSeconds / SlowFactor : realSeconds);
    }

    /// <summary>Ends the replay and gives the game its static state back.</summary>
    public void Dispose() => Player.Dispose();

    /// <summary>
    /// The main screen up, or a menu opened from it (the shop, the quests), before the level's
    /// start; or a level won or lost a while ago.
    /// </summary>
    private bool Idles()
    {
        var runtime = Player.Runtime;
        if (runtime.ActiveSceneName != SceneNames.Main)
        {
            return false;
        }

        if (_game is null || _game.IsDestroyed)
        {
            _game = runtime.FindObjectOfType<GameManager>();
        }

        if (_game is not { uiManager: { } ui })
        {
            return false;
        }

        if (_game.IsLevelComplete || _game.IsLevelLost)
        {
            _endedAt ??= Player.Frame;
            return Player.Frame - _endedAt.Value > AfterEnd;
        }

        return ui._mainScreen is { ActiveSelf: true } || ui.OpenPanel is UIManager.ShopPanel or UIManager.QuestsPanel;
    }

    private bool IsSlow(int frame)
    {
        var kill = Player.Recording.LastKillFrame;
        return kill >= 0 && frame >= kill - SlowBefore && frame <= kill + SlowAfter;
    }
}
