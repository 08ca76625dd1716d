/*
 * Plays one level twice without a window, with the same seed, once bare and once with the
 * presentation effects advancing after each frame, and requires the same report and the same
 * events from both. Play builds a session over a fresh in-memory store, listens to the static game
 * events while it runs, and returns what it saw as an Outcome. The test then checks that the
 * dressed run had its beats and hidden panels, so the two can't agree merely because the effects
 * stayed idle.
 */
using Ragblade.Desktop.Services;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Ui;
using Ragblade.Game;
using Ragblade.Game.LocalServices;

namespace Ragblade.Desktop.Tests;

/// <summary>The window's effects hold, slow and fade the picture; the rules must not notice.</summary>
public sealed class EffectsTests : IDisposable
{
    private const int Frames = 1800;
    /// <summary>
    /// The earliest frame for the hit, which leaves at most 500 frames for the defeat's beat and
    /// the game-over event to play out.
    /// </summary>
    private const int FatalHitFrame = 1300;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ragblade-effects-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(1, 7)]
    [InlineData(5, 3)]
    public void A_headless_run_plays_the_same_with_the_effects_on(int level, int seed)
    {
        var plain = Play(level, seed, effects: false);
        var dressed = Play(level, seed, effects: true);

        Assert.Equal(plain.Report, dressed.Report);
        Assert.Equal(plain.Events, dressed.Events);

        // The effects really ran: finishers and the death were held, the panels drawn hidden while open.
        Assert.Contains(BeatKind.Finisher, dressed.Beats);
        Assert.Contains(BeatKind.Defeat, dressed.Beats);
        Assert.True(dressed.HeldPanelFrames > 0, "no panel was held back while the rules had it open");
        Assert.Contains("complete", string.Join(' ', plain.Events));
        Assert.Contains("over", string.Join(' ', plain.Events));
    }

    private Outcome Play(int level, int seed, bool effects)
    {
        var store = new InMemorySettingsStore();
        using var session = new GameSession(store, new Engine.Diagnostics.Log(), seed, level: level);
        // Each run gets its own subfolder, so files left by the first can't make the second
        // differ.
        LocalServices.Register(session.Runtime, store, Path.Combine(_folder, effects ? "on" : "off"), AdsAvailability.Ready, _ => null);
        session.StartAutoplay(seed);
        var presentation = effects ? session.StartEffects() : null;

        var events = new List<string>();
        var beats = new HashSet<BeatKind>();
        var held = 0;
        var struck = false;
        // The frame number is part of the entry, so an event that comes one frame late fails the
        // comparison just as a missing one does.
        void Note(string what) => events.Add($"{session.Frames}:{what}");
        // The handlers are kept in locals because the finally block must remove the same
        // delegates. The events are static, so a handler left behind would go on writing to this
        // run's list while the next run plays.
        Action<bool> complete = _ => Note("complete");
        Action<bool> over = _ => Note("over");
        Action<SceneObject> defeat = e => Note($"defeat {e.Name}");
        Action<float> slow = _ => Note("slow");
        Action<Level, bool> change = (l, bonus) => Note($"level {l.levelNumber} {bonus}");
        GameManager.OnLevelComplete += complete;
        GameManager.OnGameOver += over;
        GameManager.OnEnemyDefeat += defeat;
        GameManager.ActivateSlowMotion += slow;
        LevelLoader.OnLevelChange += change;
        try
        {
            for (var frame = 0; frame < Frames; frame++)
            {
                // The same fatal hit in both runs, once the fighter is in a fight it can lose, so a death's beat is played as well.
                if (!struck && frame >= FatalHitFrame && session.Runtime.FindObjectOfType<GameManager>() is { IsLevelComplete: false, player: { IsGameOver: false, IsInvincible: false } fighter })
                {
                    fighter.TakeDamage(1e6f);
                    // A hit that does not end the game leaves this false, and the next frame that
                    // meets the conditions tries again; after a death no second hit is dealt.
                    struck = fighter.IsGameOver;
                }

                session.Frame(GameSession.HeadlessFrameTime);
                // The effects advance after the rules, by the same step. In the plain run this is
                // null, so no beat is seen and held stays 0.
                presentation?.Advance(GameSession.HeadlessFrameTime);
                if (presentation?.CurrentBeat is { } beat)
                {
                    beats.Add(beat.Kind);
                    var ui = session.Runtime.FindObjectOfType<UIManager>();
                    var panel = beat.Kind == BeatKind.Finisher ? ui?._levelCompleteScreen : ui?._gameOverScreen;
                    // A panel counts as held when the rules have it active while its drawn alpha
                    // is exactly 0. With no UIManager the panel is null and the pattern simply
                    // fails.
                    if (panel is { ActiveInHierarchy: true } && DrawnFade.Of(panel).Alpha == 0f)
                    {
                        held++;
                    }
                }
            }
        }
        finally
        {
            GameManager.OnLevelComplete -= complete;
            GameManager.OnGameOver -= over;
            GameManager.OnEnemyDefeat -= defeat;
            GameManager.ActivateSlowMotion -= slow;
            LevelLoader.OnLevelChange -= change;
        }

        // Both runs pass the same 0, so this argument can't make the two JSON texts differ.
        return new Outcome(session.Summarize(0).ToJson(), events, beats, held);
    }

    private sealed record Outcome(string Report, List<string> Events, HashSet<BeatKind> Beats, int HeldPanelFrames);
}
