using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Game.Scenes;
using Ragblade.Game.Tests.ui;

namespace Ragblade.Game.Tests.presentation;

public class HeldFramingTests
{
    [Theory]
    // The stronghold: the nearest enemy stands on a block, a boss and an armed one on a ledge beyond.
    [InlineData(15)]
    [InlineData(5)]
    public void While_a_death_is_held_on_the_fighter_the_nearest_enemy_still_shows_whole_below_the_hud(int level)
    {
        using var h = new LevelSceneHarness(store => store.SetInt(SaveManager.DefaultCurrentLevelKey, level));
        using var effects = new FightPresentation(h.Runtime, new FinisherLook(() => GameEffects.FinisherCoins, () => GameEffects.FinisherConfetti, GameIcons.Coin));
        h.StartLevel();
        Run(h, effects, 30);
        var fighter = h.Game.player!;
        var enemy = Nearest(h, fighter);
        fighter.TakeDamage(1e6f);

        // Most of the hold, the view pushed in on the fighter and settled.
        var framed = 0;
        for (var i = 0; i < 54; i++)
        {
            Run(h, effects, 1);
            Assert.Equal(BeatKind.Defeat, effects.CurrentBeat?.Kind);
            if (i < 40)
            {
                continue;
            }

            var view = effects.Framing;
            var aspect = Camera.FindMain(h.Runtime)!.Aspect;
            var top = view.Center.Y + (view.HalfHeight * (1f - (2f * ViewFraming.HudShare)));
            var (low, high) = Box(enemy);
            Assert.True(high.Y <= top + 0.05f, $"the enemy's head at {high.Y:0.00} is over the view's top {top:0.00} (frame {i})");
            Assert.True(low.Y >= view.Center.Y - view.HalfHeight - 0.05f, $"the enemy's feet at {low.Y:0.00} are under the view");
            Assert.InRange(low.X, view.Center.X - (view.HalfHeight * aspect) - 0.05f, float.MaxValue);
            Assert.InRange(high.X, float.MinValue, view.Center.X + (view.HalfHeight * aspect) + 0.05f);
            framed++;
        }

        Assert.Equal(14, framed);
    }

    [Fact]
    public void The_nearest_enemys_health_bar_is_not_left_under_the_coin_pill()
    {
        // The built-in player's first levels, drawn as the window draws them: on the high ground
        // the dummy's bar on the top step rode under the pill for half a second as the view came round.
        using var session = new GameSession(new Engine.Storage.InMemorySettingsStore(), new Engine.Diagnostics.Log(), seed: 1);
        session.Runtime.Display.Resize(1280, 720);
        var effects = session.StartEffects();
        session.AutoplayWaitsForEffects = true;
        session.StartAutoplay(1);
        var run = 0;
        var longest = 0;
        var seen = 0;
        // Played until enough frames had a nearest enemy, however quickly the built-in player clears levels.
        for (var i = 0; i < 4000 && seen <= 1000; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime * session.Runtime.Presentation.FrameTimeScale);
            effects.Advance(GameSession.HeadlessFrameTime);
            var under = false;
            if (session.Runtime.FindObjectOfType<GameManager>() is { player: { } fighter } game && effects.CurrentBeat is null && Camera.FindMain(session.Runtime) is { } camera)
            {
                var view = effects.Framing;
                var top = view.Center.Y + (view.HalfHeight * (1f - (2f * ViewFraming.HudShare)));
                var right = view.Center.X + (view.HalfHeight * camera.Aspect);
                var at = fighter.body.Transform.Position;
                var nearest = game.EnemiesOnLevel.Where(e => !e.IsDestroyed).OrderBy(e => Vector3.DistanceSquared(e.GetComponentInChildren<Rigidbody>()?.Transform.Position ?? e.Transform.Position, at)).FirstOrDefault();
                if (nearest?.GetComponent<Entity>()?.healthBar is { SceneObject.ActiveInHierarchy: true } bar)
                {
                    // The coin pill: the right quarter of the HUD's strip.
                    var p = bar.Transform.Position;
                    under = p.X <= right && p.X >= right - (0.5f * view.HalfHeight * camera.Aspect) && p.Y + 0.05f > top && p.Y < view.Center.Y + view.HalfHeight + 0.5f;
                    seen++;
                }
            }

            run = under ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }

        Assert.True(seen > 1000, $"only {seen} frames with a nearest enemy");

        // A new level's first glide may pass it for a few frames; it must not stay.
        Assert.InRange(longest, 0, 6);
    }

    [Fact]
    public void In_a_bonus_level_which_has_no_edge_arrows_a_far_enemy_stays_in_the_picture()
    {
        using var h = new LevelSceneHarness();
        using var effects = new FightPresentation(h.Runtime, new FinisherLook(() => GameEffects.FinisherCoins, () => GameEffects.FinisherConfetti, GameIcons.Coin));
        h.Loader.LoadLevel(h.Loader.currentLevel + 1, isBonus: true);
        h.Frame();
        h.StartLevel();
        var fighter = h.Game.player!;
        var at = fighter.body.Transform.Position.X;
        var enemies = h.Game.EnemiesOnLevel.OrderBy(e => MathF.Abs(Box(e).Low.X - at)).ToArray();
        var far = enemies[^1];
        Assert.True(MathF.Abs(Box(far).Low.X - at) > ViewFraming.EnemyReach, "the bonus level's last enemy stands within the usual reach");
        Assert.Empty(h.Game.pointerController.Pointers.Keys.Intersect(enemies));

        // The near ones fall; the one left stands across the level with no arrow to show the way.
        foreach (var enemy in enemies[..^1])
        {
            GameManager.OnEnemyDefeat?.Invoke(enemy);
        }

        Run(h, effects, 150);
        var view = effects.Framing;
        var halfWidth = view.HalfHeight * Camera.FindMain(h.Runtime)!.Aspect;
        var (low, high) = Box(far);
        Assert.InRange(low.X, view.Center.X - halfWidth, view.Center.X + halfWidth);
        Assert.InRange(high.X, view.Center.X - halfWidth, view.Center.X + halfWidth);
        Assert.InRange(fighter.body.Transform.Position.X, view.Center.X - halfWidth, view.Center.X + halfWidth);
    }

    private static void Run(LevelSceneHarness h, FightPresentation effects, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            h.Runtime.Frame(1f / 60f * h.Runtime.Presentation.FrameTimeScale);
            effects.Advance(1f / 60f);
        }
    }

    private static SceneObject Nearest(LevelSceneHarness h, Player fighter)
    {
        var at = fighter.body.Transform.Position;
        return h.Game.EnemiesOnLevel.OrderBy(e => Vector3.DistanceSquared(e.GetComponentInChildren<Rigidbody>()!.Transform.Position, at)).First();
    }

    /// <summary>Head to feet: every part still joined, with the reach of a limb.</summary>
    private static (Vector2 Low, Vector2 High) Box(SceneObject enemy)
    {
        var parts = enemy.GetComponentsInChildren<Rigidbody>()
            .Where(p => p.SceneObject.GetComponent<BreakableBodyPart>() is not { IsAttached: false })
            .Select(p => new Vector2(p.Transform.Position.X, p.Transform.Position.Y))
            .ToList();
        return (new Vector2(parts.Min(p => p.X), parts.Min(p => p.Y)) - new Vector2(0.25f), new Vector2(parts.Max(p => p.X), parts.Max(p => p.Y)) + new Vector2(0.25f));
    }
}
