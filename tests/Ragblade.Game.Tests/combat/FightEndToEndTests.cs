/*
 * Plays a complete fight with the templates the game builds, in a scene assembled by Build and
 * steered only by pointer positions and frames. The constructor subscribes to the static defeat
 * and completion events, loads the scene and lets it settle; the events go into one list, so their
 * order can be checked. Dispose unsubscribes, unloads the scene and asserts that no static
 * subscription is left. The tests follow a won fight into the next level, the removal of blood,
 * and bodies whose physics values have gone bad.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;
using Ragblade.Game.Levels;
using Ragblade.Game.Scenes;

namespace Ragblade.Game.Tests.combat;

/// <summary>The real fighter and enemy templates on a one-enemy level, played through the pointer.</summary>
public sealed class FightEndToEndTests : IDisposable
{
    /// <summary>
    /// The enemy stands at 0.9, to the right of the start at -1.6, so the drags in these tests go
    /// to the right.
    /// </summary>
    private static readonly LevelLayout Arena = new("Fixture", new Vector2(-1.6f, 0f),
        [new GroundPiece(new Vector2(0f, -1f), new Vector2(30f, 2f))],
        [new EnemyPlacement(EnemyKind.Plain, new Vector2(0.9f, 0f))]);

    private readonly Runtime _runtime = new(new Engine.Storage.InMemorySettingsStore(), seed: 3);
    private readonly MemoryLogSink _log = new();
    private readonly List<string> _events = [];

    public FightEndToEndTests()
    {
        _runtime.Log.AddSink(_log);
        _runtime.RegisterScene(new SceneDefinition("Fixture", Build));
        // An empty scene to move to in Dispose, which clears away the fight's objects.
        _runtime.RegisterScene(new SceneDefinition("Empty", _ => { }));
        GameManager.OnEnemyDefeat += Defeated;
        GameManager.OnLevelComplete += Completed;
        _runtime.LoadScene("Fixture");
        // Ten frames with the pointer up let the new scene start and settle before a test presses
        // anything.
        Frame(false, 10);
    }

    public void Dispose()
    {
        GameManager.OnEnemyDefeat -= Defeated;
        GameManager.OnLevelComplete -= Completed;
        // Loading must come before the check: the fight's objects give up their static
        // subscriptions only as they are destroyed.
        _runtime.LoadScene("Empty");
        EventHygiene.AssertClean();
    }

    [Fact]
    public void A_drag_into_the_enemy_cuts_it_down_completes_the_level_and_the_body_fades_away()
    {
        var enemy = _runtime.FindObjectOfType<Enemy>()!;
        // Collected before the fight, so limbs that come off are still in the list when it is
        // checked.
        var parts = enemy.SceneObject.GetComponentsInChildren<BreakableBodyPart>();
        var fighter = _runtime.FindObjectOfType<Player>()!;
        Assert.Equal(Player.PlayerState.idle, fighter.State);
        Assert.True(fighter.body.IsKinematic);

        // Press (closing the tutorial) and drag up and to the right, toward the enemy.
        Frame(true, 1, new Vector2(600f, 300f));
        Assert.Equal(Player.PlayerState.fly, fighter.State);
        // Holds the drag for at most 240 frames, four seconds, and stops at the completion, so the
        // fade below is timed from there. A fight that never ends fails on the event list instead
        // of hanging.
        for (var i = 0; i < 240 && !_events.Contains("complete"); i++)
        {
            Frame(true, 1, new Vector2(760f, 315f));
        }

        Assert.Equal(["defeat", "complete"], _events);
        Assert.False(enemy.IsAlive);
        Assert.Contains(parts, p => p.IsBroken || !p.IsAttached);
        var trunk = parts.Single(p => p.Name == FightNames.Spine);
        Assert.True(trunk.IsAttached);
        // The trunk keeps its joint at death, but the drive that held it upright is off, so the
        // body goes limp.
        Assert.False(trunk.GetComponent<ConfigurableJoint>()!.SlerpDrive.IsActive);
        Assert.Equal(Player.PlayerState.idle, fighter.State);

        // Grey, then transparent, then gone.
        Frame(false, 60);
        // One second after the win the body must still be there; four seconds later it must be
        // gone.
        Assert.False(enemy.SceneObject.IsDestroyed);
        Frame(false, 240);
        Assert.True(enemy.SceneObject.IsDestroyed);
        Assert.Empty(_log.Errors);

        // The next level brings a fresh fighter; the old one takes its subscriptions with it.
        var swingsBefore = Player.onStatusChanging!.GetInvocationList().Length;
        _runtime.FindObjectOfType<GameManager>()!.NextLevel(false);
        Frame(false, 5);
        Assert.True(fighter.SceneObject.IsDestroyed);
        Assert.Single(_runtime.FindObjectsOfType<Player>());
        Assert.Equal(swingsBefore, Player.onStatusChanging!.GetInvocationList().Length);
        Assert.Single(GameManager.OnGameStart!.GetInvocationList(), d => d.Target is Player);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Blood_spilt_on_a_level_leaves_with_it_on_the_next_load()
    {
        var enemy = _runtime.FindObjectOfType<Enemy>()!;
        // A snapshot of the objects, so whatever is new after ShowBlood can be identified as blood
        // without relying on names.
        var before = _runtime.Objects.ToHashSet();
        enemy.ShowBlood(enemy.Transform.Position);
        var blood = _runtime.Objects.Where(o => !before.Contains(o)).ToList();
        Assert.NotEmpty(blood);

        _runtime.FindObjectOfType<GameManager>()!.NextLevel(false);
        Frame(false, 1);
        Assert.All(blood, b => Assert.True(b.IsDestroyed, b.Name));
    }

    [Fact]
    public void A_fighter_limb_that_turns_nan_is_frozen_with_an_error_and_the_fight_goes_on()
    {
        var fighter = _runtime.FindObjectOfType<Player>()!;
        Frame(true, 1, new Vector2(600f, 300f));
        var head = fighter.Transform.Find(FightNames.Head)!.SceneObject.GetComponent<Rigidbody>()!;
        // Two separate faults are planted: a velocity that is not a number in the fighter's head,
        // and an enemy leg a million units away.
        head.Velocity = new Vector3(float.NaN, 0f, 0f);
        var enemyLeg = _runtime.FindObjectOfType<Enemy>()!.Transform.Find("lowerLeg_R")!.SceneObject.GetComponent<Rigidbody>()!;
        enemyLeg.Position = new Vector3(1e6f, 0f, 0f);
        Frame(true, 120, new Vector2(760f, 360f));

        Assert.True(head.IsFrozenBySafety);
        Assert.True(enemyLeg.IsFrozenBySafety);
        // The runaway leg drags its joined limbs off with it: each is frozen once, with one line.
        var frozen = _runtime.FindObjectsOfType<Rigidbody>().Where(b => b.IsFrozenBySafety).ToList();
        // One error per frozen body: a body reported again on each of the 120 frames would make
        // the counts differ.
        Assert.Equal(frozen.Count, _log.Errors.Count());
        Assert.All(_log.Errors, e => Assert.StartsWith("Physics froze", e));
        // The bad value must not spread through the joints: of the bodies tagged as the player's,
        // only the head may be frozen.
        Assert.DoesNotContain(frozen, b => b.SceneObject.CompareTag(FightNames.Player) && b != head);
        Assert.True(float.IsFinite(fighter.body.Transform.Position.X));
        Assert.All(_runtime.FindObjectsOfType<Rigidbody>().Where(b => !b.IsFrozenBySafety), b => Assert.True(float.IsFinite(b.Transform.Position.Y)));
    }

    private void Frame(bool down, int count, Vector2? at = null)
    {
        for (var i = 0; i < count; i++)
        {
            // The pointer is fed again before each frame, as a held or released button would be.
            // Without a position it stays at the point where the tests press.
            _runtime.PointerInput.Feed(down, at ?? new Vector2(600f, 300f));
            _runtime.Frame(1f / 60f);
        }
    }

    private void Defeated(SceneObject _) => _events.Add("defeat");

    private void Completed(bool _) => _events.Add("complete");

    /// <summary>
    /// Wires by hand the references between the managers, the loader and the interface. The save
    /// manager's tag is set before its component is added.
    /// </summary>
    private static void Build(Runtime rt)
    {
        var palette = new Palette();
        var save = rt.CreateObject("SaveManager");
        save.Tag = SaveManager.SaveManagerTag;
        var saveManager = save.AddComponent<SaveManager>();
        var ui = rt.CreateObject("UI");
        var tutorial = rt.CreateObject("Tutorial", ui.Transform).AddComponent<Tutorial>();
        var game = rt.CreateObject("GameManager").AddComponent<GameManager>();
        game.saveManager = saveManager;
        game.uiManager = ui.AddComponent<UIManager>();
        game.pointerController = ui.AddComponent<PointerController>();
        game.tutorial = tutorial;
        var loader = rt.CreateObject("LevelLoader").AddComponent<LevelLoader>();
        loader.gameManager = game;
        loader.saveManager = saveManager;
        loader.uiManager = game.uiManager;
        loader.playerTemplate = FighterBuild.Template(palette);
        // The same layout twice, so NextLevel has a level to go to.
        loader.levelList = [LevelBuild.Of(Arena, palette), LevelBuild.Of(Arena, palette)];
        loader.bonusLevel = LevelBuild.Of(Arena, palette);
        loader.skyBoxes = [palette.RegularSky, palette.BonusSky];
        // Runs last, when the managers, the loader and its levels are in place.
        GameScenes.SetUpFight(rt);
    }
}
