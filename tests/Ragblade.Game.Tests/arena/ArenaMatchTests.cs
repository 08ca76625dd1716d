/*
 * Plays whole arena matches and checks how they begin, who wins, what is stored and which scene
 * follows. Most tests build their own ArenaHarness, which loads the scene and runs one frame;
 * SkipIntro then advances to the fight, and damage or contacts are fed in directly instead of
 * waiting for the physics. The outcome is read from the win and game over panels, the fighter's
 * kinematic body and the "raitingPosition" value in the store. The tests of the built-in player
 * run a GameSession with autoplay instead, under a frame limit so that a stuck match ends.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Storage;
using Ragblade.Game.Scenes;

namespace Ragblade.Game.Tests.arena;

public class ArenaMatchTests
{
    /// <summary>
    /// Kills the bots one per frame in three different orders, so the win can't hang on a
    /// particular bot, such as the last in the list, being the last to fall.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2 })]
    [InlineData(new[] { 2, 0, 1 })]
    [InlineData(new[] { 1, 2, 0 })]
    public void The_win_comes_on_the_last_death_whatever_the_order(int[] order)
    {
        using var h = new ArenaHarness();
        h.SkipIntro();
        // The harness's bots stand in the order of the container's children, so the indexes in the
        // order array name fixed bots.
        Assert.Equal(h.Bots, h.Manager.enemiesContainer.Children.Select(c => c.SceneObject.GetComponent<Bot>()));
        for (var i = 0; i < order.Length; i++)
        {
            Assert.False(h.WinShown);
            Assert.False(h.Fighter.body.IsKinematic);
            // The blow lands inside an update, where destruction waits for the end of the frame;
            // once DuringFrame returns, the bot is gone. The damage of a million is meant to
            // exceed any bot's health.
            h.DuringFrame(() => h.Bots[order[i]].TakeDamage(1e6f));
            Assert.True(h.Bots[order[i]].SceneObject.IsDestroyed);
        }

        Assert.True(h.WinShown);
        Assert.Equal(UIManager.ArenaWinPanel, h.Ui.OpenPanel);
        Assert.True(h.Fighter.body.IsKinematic);
        Assert.Equal(Win.FirstPlace, h.Store.GetInt("raitingPosition"));
    }

    /// <summary>
    /// A match whose enemy list starts empty must not count zero living bots as a victory, neither
    /// at its start nor when bots outside its list die.
    /// </summary>
    [Fact]
    public void An_arena_without_bots_never_reaches_the_win()
    {
        using var h = new ArenaHarness();
        // Detaching the bots keeps them alive in the scene but out of the container.
        foreach (var bot in h.Bots)
        {
            bot.SceneObject.Transform.SetParent(null);
        }

        // A fresh match over the emptied container takes the place of the scene's own.
        h.Runtime.Destroy(h.Manager.SceneObject);
        var manager = h.Runtime.CreateObject("second match").AddComponent<ArenaManager>();
        // The new manager's references are filled in before the next frame runs, so its start
        // finds them. From here on h.Manager still refers to the destroyed one, so the test uses
        // the local manager.
        manager.uiManager = h.Ui;
        manager.enemiesContainer = h.Runtime.CreateObject("empty container").Transform;
        manager._playerPosition = h.Start.Transform;
        manager._playerTemplate = FighterBuild.Template(new Palette());
        h.Frame();
        Assert.Empty(manager.EnemiesList);

        // Bots that were never its own fall all the same: no win.
        h.SkipIntro();
        foreach (var bot in h.Bots)
        {
            h.DuringFrame(() => bot.TakeDamage(1e6f));
        }

        // Two seconds of game time, at 60 frames a second, give a delayed win the chance to show.
        h.Frame(120);
        Assert.False(h.WinShown);
        Assert.Equal(0, h.Store.GetInt("raitingPosition"));
    }

    /// <summary>
    /// The first result stands: once the fighter is dead, killing all the bots shows no win and
    /// leaves the stored place unwritten.
    /// </summary>
    [Fact]
    public void Bots_that_fall_after_the_fighter_has_lost_do_not_win_the_match()
    {
        using var h = new ArenaHarness();
        h.SkipIntro();
        h.Fighter.TakeDamage(1e6f);
        // The game over screen opens within the TakeDamage call itself; no frame runs in between.
        Assert.True(h.GameOverShown);
        foreach (var bot in h.Bots)
        {
            h.DuringFrame(() => bot.TakeDamage(1e6f));
        }

        Assert.False(h.WinShown);
        Assert.Equal(0, h.Store.GetInt("raitingPosition"));
    }

    /// <summary>
    /// Balance check for a player who gives no input: the bots must win the fight, with at least
    /// one of them still alive.
    /// </summary>
    [Fact]
    public void A_fighter_who_never_moves_falls_to_the_bots_before_they_bleed_out_on_its_blade()
    {
        using var h = new ArenaHarness();
        h.SkipIntro();
        // At most 1800 frames, or 30 seconds of game time, and the loop stops at the first result.
        // If neither comes, the assertion below fails and prints everyone's health.
        for (var i = 0; i < 60 * 30 && !h.GameOverShown && !h.WinShown; i++)
        {
            h.Frame();
        }

        Assert.True(h.GameOverShown, $"fighter at {h.Fighter.CurrentHealth}, bots at {string.Join(", ", h.Bots.Select(b => b.CurrentHealth))}");
        Assert.False(h.WinShown);
        Assert.Contains(h.Bots, bot => bot.IsAlive());
    }

    /// <summary>
    /// The same contact is handed to the weapon twice, before and after the fighter's death, so
    /// only the death can explain the difference in damage.
    /// </summary>
    [Fact]
    public void A_fallen_fighters_frozen_weapon_hurts_no_bot()
    {
        using var h = new ArenaHarness();
        h.SkipIntro();
        var weapon = h.Fighter.GetComponent<PlayerControl>()!.sword;
        var bot = h.Bots[0];
        var limb = bot.spine.SceneObject;
        weapon.OnCollisionEnter(ArenaHarness.Touch(weapon.SceneObject, limb));
        var afterHit = bot.CurrentHealth;
        // The first hit takes exactly one weapon's damage from full health, which proves that the
        // contact counts and that the unchanged health below means something.
        Assert.Equal(bot._maxHealth - weapon.Damage, afterHit);

        h.Fighter.TakeDamage(1e6f);
        weapon.OnCollisionEnter(ArenaHarness.Touch(weapon.SceneObject, limb));
        Assert.Equal(afterHit, bot.CurrentHealth);
    }

    /// <summary>
    /// Follows the intro in its order: the TVs rise while the platform still stands and the camera
    /// isn't following, then the platform goes as the fight starts, and the camera arrives last.
    /// </summary>
    [Fact]
    public void The_intro_hides_the_tvs_brings_the_camera_to_the_fighter_drops_the_platform_and_starts()
    {
        using var h = new ArenaHarness();
        var platform = h.Start.platformObjects;
        Assert.NotEmpty(platform);
        var tvHeight = h.Tv.tvs[0].Transform.Position.Y;
        Assert.Same(h.Fighter, h.Start.Fighter);
        Assert.True(h.Fighter.body.IsKinematic);

        // HideTvAt is in seconds, so times 60 it becomes frames; the extra 60 frames give the TVs
        // a second to climb.
        h.Frame((int)(ArenaBuild.HideTvAt * 60f) + 60);
        Assert.True(h.Tv.tvs[0].Transform.Position.Y > tvHeight + 1f, "The TVs did not rise.");
        Assert.False(h.Camera.IsFollowing);
        Assert.All(platform, p => Assert.False(p.IsDestroyed));

        h.SkipIntro();
        Assert.All(platform, p => Assert.True(p.IsDestroyed));
        Assert.False(h.Fighter.body.IsKinematic);
        Assert.True(h.Fighter.GetComponent<PlayerControl>()!.IsGameStarted);
        // By the start of the fight the rise must be complete, with a hundredth of a unit allowed
        // for rounding.
        Assert.True(h.Tv.tvs[0].Transform.Position.Y > tvHeight + ArenaSetBuild.TvRise - 0.01f);

        // The camera may still be gliding when the fight starts, so it gets two more seconds
        // before its position is compared exactly.
        h.Frame(120);
        Assert.True(h.Camera.IsFollowing);
        Assert.Equal(h.Fighter.body.Transform.Position + h.Camera.distance, h.Camera.Transform.Position);
        Assert.Equal(EulerAngles.ToQuaternion(h.Camera.rotation), h.Camera.Transform.Rotation);
        Assert.Equal(0, h.Runtime.Log.ErrorCount);
    }

    /// <summary>
    /// Starts the glide by hand, without waiting for the intro, and measures how far from the
    /// target its last step begins.
    /// </summary>
    [Fact]
    public void The_camera_glide_ends_within_reach_of_its_target_and_then_follows()
    {
        using var h = new ArenaHarness();
        h.Camera.StartAlignment();
        var steps = 0;
        var last = float.MaxValue;
        while (!h.Camera.IsFollowing)
        {
            var target = h.Fighter.body.Transform.Position + h.Camera.distance;
            // The distance is taken before the frame, so when the loop ends it holds where the
            // final step began, not where it ended. The target is worked out anew each time
            // because the fighter's body may move.
            last = Vector3.Distance(h.Camera.Transform.Position, target);
            h.Frame();
            Assert.True(++steps < 400, "The glide never ended.");
        }

        // It glides over many frames and stops on the first one that begins within reach.
        Assert.InRange(steps, 20, 400);
        Assert.True(last < ArenaCameraFollow.ArrivalDistance * 1.5f, $"Last step began {last} away.");
        Assert.Equal(EulerAngles.ToQuaternion(h.Camera.rotation), h.Camera.Transform.Rotation);
    }

    /// <summary>
    /// Starts the camera 0.03 from its target, which is within reach, so there is nothing left to
    /// glide.
    /// </summary>
    [Fact]
    public void A_camera_already_at_its_target_ends_the_glide_on_its_first_step()
    {
        using var h = new ArenaHarness();
        var target = h.Fighter.body.Transform.Position + h.Camera.distance;
        h.Camera.Transform.Position = target + new Vector3(0.03f, 0f, 0f);
        h.Camera.StartAlignment();

        // The routine's first step runs at its start: it snaps the rotation and follows from then on.
        Assert.True(h.Camera.IsFollowing);
        Assert.Equal(EulerAngles.ToQuaternion(h.Camera.rotation), h.Camera.Transform.Rotation);
        // The following frame removes the remaining 0.03 and puts the camera exactly at its
        // distance from the fighter.
        h.Frame();
        Assert.Equal(h.Fighter.body.Transform.Position + h.Camera.distance, h.Camera.Transform.Position);
    }

    /// <summary>
    /// The TVs take the number stored under key 0: "[0:7,1:3]" shows skin 7 and ignores the 3. With
    /// nothing stored they show skin 0 quietly; 40 and -1 lie outside the screens, so they show
    /// skin 0 too but log an error.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData("[0:7,1:3]", 7, false)]
    [InlineData("[0:17,1:0]", 17, false)]
    [InlineData("[0:40,1:0]", 0, true)]
    [InlineData("[0:-1,1:0]", 0, true)]
    public void The_tvs_show_the_equipped_skins_screen(string? stored, int shown, bool error)
    {
        // The harness runs this callback before it builds the runtime, so the skin is already
        // stored when the arena loads.
        using var h = new ArenaHarness(store =>
        {
            if (stored is not null)
            {
                store.SetString("equipedSkins", stored);
            }
        });
        Assert.True(h.Tv.tvs.Length >= 2);
        foreach (var tv in h.Tv.tvs)
        {
            var materials = tv.SharedMaterials;
            Assert.Equal(2, materials.Length);
            Assert.Same(h.Tv.tvScreens[shown], materials[ArenaTV.ScreenSlot]);
            Assert.Equal("tv casing", materials[0]!.Name);
        }

        Assert.Equal(shown, h.Tv.ShownSkin);
        Assert.Equal(error, h.Log.Errors.Any());
    }

    /// <summary>
    /// Screens match the skin catalogue one to one, and each carries its own index as the skin to
    /// preview.
    /// </summary>
    [Fact]
    public void Each_skin_has_its_own_screen_picture()
    {
        var screens = ArenaSetBuild.ScreenMaterials();
        Assert.Equal(Catalogues.Skins.Length, screens.Length);
        for (var i = 0; i < screens.Length; i++)
        {
            Assert.Equal(i, screens[i].GetFloat(ArenaSetBuild.PreviewSkin));
        }

        // Told apart by their colours alone, before any picture is drawn on them.
        var looks = screens.Select(s => (s.Color, s.GetColor(Engine.Rendering.Material.EmptyColor))).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    /// <summary>
    /// Every limb must be tagged and point back to its own bot, so that a hit on any of the 11
    /// reaches the right one. The look is checked by colour against the palette's fighter, enemies
    /// and dummy and against every skin's body.
    /// </summary>
    [Fact]
    public void The_bots_are_tagged_unbreakable_ragdolls_that_look_like_neither_the_fighter_nor_an_enemy()
    {
        using var h = new ArenaHarness();
        var palette = new Palette();
        foreach (var bot in h.Bots)
        {
            Assert.Equal(FightNames.Bot, bot.Tag);
            var limbs = bot.SceneObject.GetComponentsInChildren<UnbreakableBodyPart>();
            Assert.Equal(11, limbs.Count);
            Assert.All(limbs, limb =>
            {
                Assert.Equal(FightNames.Bot, limb.Tag);
                Assert.Same(bot.SceneObject, limb._target);
            });
            Assert.Empty(bot.SceneObject.GetComponentsInChildren<BreakableBodyPart>());
            Assert.NotNull(bot.botSword.GetComponent<BotWeapon>());
            Assert.NotEmpty(bot.bloodEffects);
            Assert.False(bot.SceneObject.GetComponent<SwordSwing>()!._isPlayer);

            var look = bot.skinnedRenderer.SharedMaterial!.Color;
            Assert.DoesNotContain(look, new[] { palette.Fighter, palette.Enemy, palette.ArmedEnemy, palette.Boss, palette.Dummy, palette.BonusEnemy }.Select(m => m.Color));
            Assert.DoesNotContain(look, Catalogues.Skins.Select(s => s.Body));
        }
    }

    /// <summary>
    /// Seeds place 10 to show that loading and running the arena leaves it alone, and that opening
    /// the win screen moves it up by one, to 9.
    /// </summary>
    [Fact]
    public void The_win_screen_waits_for_the_win_and_its_continue_returns_to_the_main_scene()
    {
        using var h = new ArenaHarness(store => store.SetInt("raitingPosition", 10));
        h.Frame(30);
        Assert.False(h.WinShown);
        Assert.Equal(10, h.Store.GetInt("raitingPosition"));
        Assert.DoesNotContain("win", h.Log.Plain);

        h.Ui.Gui_OpenAreaWin();
        Assert.Equal(9, h.Store.GetInt("raitingPosition"));
        // One frame passes before the press, which looks the button up in the current screen
        // layout.
        h.Frame();
        PressShown(h.Runtime, "continue");
        Assert.Equal(SceneNames.Main, h.Runtime.ActiveSceneName);
        Assert.Equal(0, h.Runtime.Log.ErrorCount);
    }

    /// <summary>
    /// Winning with the weapon's own blow leaves the clock slowed, and the next scene must not
    /// inherit that.
    /// </summary>
    [Fact]
    public void The_main_scene_after_a_win_in_slow_motion_runs_at_full_speed()
    {
        using var h = new ArenaHarness();
        h.SkipIntro();
        var weapon = h.Fighter.GetComponent<PlayerControl>()!.sword;
        foreach (var bot in h.Bots)
        {
            // Each bot is left with 1 health so that the weapon's contact, not this call, deals
            // the killing blow.
            bot.TakeDamage(bot.CurrentHealth - 1f);
            weapon.OnCollisionEnter(ArenaHarness.Touch(weapon.SceneObject, bot.spine.SceneObject));
        }

        Assert.True(h.WinShown);
        Assert.Equal(GameManager.SlowTimeScale, h.Runtime.Clock.TimeScale);
        h.Runtime.FindObjectOfType<Win>()!.Continue();
        h.Frame();
        Assert.Equal(SceneNames.Main, h.Runtime.ActiveSceneName);
        // Both the time scale and the fixed step are checked, since restoring only one would leave
        // physics and frames out of proportion.
        Assert.Equal((1f, GameManager.NormalStep), (h.Runtime.Clock.TimeScale, h.Runtime.Clock.FixedDeltaTime));
    }

    /// <summary>
    /// Leaving after a defeat leads to the same main scene as after a win, but stores no place.
    /// </summary>
    [Fact]
    public void The_game_over_screens_continue_returns_to_the_main_scene()
    {
        using var h = new ArenaHarness();
        h.SkipIntro();
        h.Fighter.TakeDamage(1e6f);
        h.Frame();
        Assert.True(h.GameOverShown);
        PressShown(h.Runtime, "continue");
        Assert.Equal(SceneNames.Main, h.Runtime.ActiveSceneName);
        Assert.Equal(0, h.Store.GetInt("raitingPosition"));
    }

    /// <summary>
    /// The game's events are static, so a handler left by an unloaded scene would still be called
    /// in the next one.
    /// </summary>
    [Fact]
    public void Unloading_the_arena_leaves_no_subscriber_behind()
    {
        using var h = new ArenaHarness();
        h.SkipIntro();
        h.Frame(30);
        // Subscribers must exist during the fight, or the empty list after unloading would prove
        // nothing.
        Assert.NotEmpty(EventHygiene.LiveSubscriptions());
        h.Runtime.LoadScene("Empty");
        Assert.Equal([], EventHygiene.LiveSubscriptions());
    }

    /// <summary>
    /// Runs the arena from start to finish with no input from the test. The loop ends when the
    /// scene changes, and the report must then show one match, one win and no errors.
    /// </summary>
    [Fact]
    public void The_built_in_player_wins_the_arena_and_comes_back_to_the_main_scene()
    {
        var store = new InMemorySettingsStore();
        using var session = new GameSession(store, new Engine.Diagnostics.Log(), seed: 1, scene: SceneNames.Arena);
        session.StartAutoplay(1);
        for (var i = 0; i < 1800 && session.Runtime.ActiveSceneName == SceneNames.Arena; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
        }

        var report = session.Summarize(0);
        Assert.Equal(SceneNames.Main, session.Runtime.ActiveSceneName);
        Assert.Equal((1, 1), (report.ArenaMatches, report.ArenaWins));
        Assert.Equal(0, report.Errors);
        Assert.Equal(Win.FirstPlace, store.GetInt("raitingPosition"));
    }

    /// <summary>
    /// Pressing the control changes the scene at once, but the fighter is looked for only after a
    /// frame has let the arena start.
    /// </summary>
    [Fact]
    public void The_main_screens_arena_control_opens_the_arena()
    {
        using var h = new ui.LevelSceneHarness();
        h.Press("arena");
        Assert.Equal(SceneNames.Arena, h.Runtime.ActiveSceneName);
        h.Frame();
        Assert.NotNull(h.Runtime.FindObjectOfType<ArenaManager>()!.Player);
        Assert.Equal(0, h.Runtime.Log.ErrorCount);
    }

    /// <summary>Ten levels from the one it started on: a run started at a late level plays that level first.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(14)]
    public void The_built_in_player_plays_the_level_it_started_on_before_it_opens_the_arena(int level)
    {
        using var session = new GameSession(new InMemorySettingsStore(), new Engine.Diagnostics.Log(), seed: 3, level: level);
        session.StartAutoplay(3);
        var entered = false;

        // Only while the first level is still on: the next one may be due for the arena itself.
        for (var i = 0; i < 600 && !entered && session.Summarize(0).LevelsCompleted == 0; i++)
        {
            session.Frame(GameSession.HeadlessFrameTime);
            entered = session.Runtime.ActiveSceneName == SceneNames.Arena;
        }

        Assert.False(entered);
        // At least one kill shows that the player really fought, so staying out of the arena
        // wasn't just idling.
        Assert.True(session.Summarize(0).EnemiesKilled > 0, session.Summarize(0).ToJson());
    }

    [Fact]
    public void The_built_in_player_opens_the_arena_from_the_main_screen_ten_levels_after_it_started()
    {
        using var session = new GameSession(new InMemorySettingsStore(), new Engine.Diagnostics.Log(), seed: 1);
        session.StartAutoplay(1);
        var level = 0;
        for (var i = 0; i < 12000 && session.Runtime.ActiveSceneName != SceneNames.Arena; i++)
        {
            // Read before the frame, so the value belongs to the level being left when the arena
            // opens; while no loader exists, the last known level is kept.
            level = session.Runtime.FindObjectOfType<LevelLoader>()?.currentLevel ?? level;
            session.Frame(GameSession.HeadlessFrameTime);
        }

        Assert.Equal(SceneNames.Arena, session.Runtime.ActiveSceneName);
        Assert.Equal(10, level);
    }

    /// <summary>
    /// Taps the button of that name, running one frame for the press and one for the release, so
    /// two frames have passed on return. It throws if no such button is laid out.
    /// </summary>
    private static void PressShown(Runtime runtime, string control) =>
        ScreenTaps.Tap(runtime, control, () => runtime.Frame(ArenaHarness.FrameTime));
}
