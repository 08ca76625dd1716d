/*
 * Builds a small scene around the real game manager and level loader, so that tests can play
 * through levels without screens or art. The constructor seeds the store, registers the scene,
 * subscribes its counters, loads the scene and runs one frame, so a test begins with its first
 * level up. Tests then call FinishLevel or raise the loader's static events, and read the results
 * from the recorders, the store and the log. Those events outlive a scene, so a harness must be
 * disposed before the next one starts.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Storage;

namespace Ragblade.Game.Tests;

/// <summary>Panels requested by the game manager and the level loader, in order.</summary>
internal sealed class RecordingUi : UIManager
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// The overrides only note the call and open nothing, so a test has to answer for the player by
    /// raising the event that a button would.
    /// </summary>
    public override void Gui_OpenBonusLevelScreen() => Calls.Add("bonus");

    public override void Gui_OpenRewardScreen() => Calls.Add("reward");

    public override void Gui_CloseGameOver() => Calls.Add("closeGameOver");
}

internal sealed class RecordingPointers : PointerController
{
    public List<int> Rebuilds { get; } = [];

    public override void RecreatePointers(Level level, IReadOnlyList<SceneObject> enemies)
    {
        // The real work still runs here; the number of enemies is noted after it, one entry for
        // each rebuild.
        base.RecreatePointers(level, enemies);
        Rebuilds.Add(enemies.Count);
    }
}

internal sealed class RecordingSkins : SkinManager
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Does not call the base, so no skin or weapon model is needed in the test scene.
    /// </summary>
    public override void ChangeSkin(int skinNumber) => Calls.Add($"skin {skinNumber}");

    public override void ChangeWeapon(int weaponNumber) => Calls.Add($"weapon {weaponNumber}");
}

/// <summary>
/// A small level scene with the real game manager and level loader: templates named "L0", "L1"… and "Bonus", each
/// holding <c>enemiesPerLevel</c> enemies and one prop that is not an enemy.
/// </summary>
internal sealed class LevelFlowHarness : IDisposable
{
    public LevelFlowHarness(int templates = 4, int enemiesPerLevel = 2, Action<ISettingsStore>? before = null)
    {
        // Runs before the runtime exists, so the values are already stored when the save manager
        // and the loader first read them.
        before?.Invoke(Store);
        Runtime = new Runtime(Store, seed: 1);
        Runtime.Log.AddSink(Log);
        Runtime.RegisterScene(new SceneDefinition("Test", rt => Build(rt, templates, enemiesPerLevel)));
        Runtime.RegisterScene(new SceneDefinition("Empty", _ => { }));
        // Subscribed before the scene loads, so that completions raised during the first load
        // would count too.
        Quests.OnCompleteBonusLevel += CountBonusCompletion;
        GameManager.OnLevelComplete += CountCompletion;
        Runtime.LoadScene("Test");
        Frame();
    }

    public InMemorySettingsStore Store { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public Runtime Runtime { get; }

    /// <summary>
    /// Filled in by Build while the scene loads, so it is set once the constructor returns.
    /// </summary>
    public GameManager Game { get; private set; } = null!;

    public LevelLoader Loader { get; private set; } = null!;

    public RecordingUi Ui { get; private set; } = null!;

    public RecordingPointers Pointers { get; private set; } = null!;

    public int BonusCompletions { get; private set; }

    public int Completions { get; private set; }

    /// <summary>
    /// Looked up through the loader at each call; a level kept from before a load is the old one.
    /// </summary>
    public Level Level => Loader.CurrentLevelInstance!;

    public string LevelName => Level.Name;

    public void Frame(int count = 1, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(dt);
        }
    }

    /// <summary>Defeats every enemy of the level and presses the result screen's continue.</summary>
    public void FinishLevel()
    {
        // Walks a copy, because a handler that takes the defeated enemy off the list would
        // otherwise break the loop.
        foreach (var enemy in Game.EnemiesOnLevel.ToArray())
        {
            GameManager.OnEnemyDefeat?.Invoke(enemy);
        }

        Game.NextLevel(false);
        // A load asked for by the continue shows only after a frame. If a bonus or chest offer
        // opens instead, the same level stays up.
        Frame();
    }

    public void Dispose()
    {
        // The harness takes its own handlers off first, then the empty scene replaces the level so
        // its objects can let go of theirs; only after that can the check find the events clean.
        Quests.OnCompleteBonusLevel -= CountBonusCompletion;
        GameManager.OnLevelComplete -= CountCompletion;
        Runtime.LoadScene("Empty");
        EventHygiene.AssertClean();
    }

    private void CountBonusCompletion(int number)
    {
        Assert.Equal(Quests.CompleteBonusLevel, number);
        BonusCompletions++;
    }

    private void CountCompletion(bool flag)
    {
        Assert.False(flag);
        Completions++;
    }

    private void Build(Runtime rt, int templates, int enemiesPerLevel)
    {
        var save = rt.CreateObject("SaveManager");
        save.Tag = SaveManager.SaveManagerTag;
        var saveManager = save.AddComponent<SaveManager>();
        var ui = rt.CreateObject("UI");
        Ui = ui.AddComponent<RecordingUi>();
        Pointers = ui.AddComponent<RecordingPointers>();

        // The loader is created first, so only the run order puts the game manager's start ahead.
        Loader = rt.CreateObject("LevelLoader").AddComponent<LevelLoader>();
        Game = rt.CreateObject("GameManager").AddComponent<GameManager>();
        // The references are set by hand before the first frame, so they are in place when the
        // components start.
        Game.saveManager = saveManager;
        Game.uiManager = Ui;
        Game.pointerController = Pointers;
        Loader.gameManager = Game;
        Loader.saveManager = saveManager;
        Loader.uiManager = Ui;
        Loader.levelList = [.. Enumerable.Range(0, templates).Select(i => LevelTemplate($"L{i}", i, enemiesPerLevel))];
        Loader.bonusLevel = LevelTemplate("Bonus", 0, enemiesPerLevel);
        Loader.skyBoxes = [new Engine.Rendering.Material("day"), new Engine.Rendering.Material("bonus")];
        // Run for each new fighter, so every one gets its own recorder for skins.
        Loader.playerTemplate = new Template("Fighter", r =>
        {
            var fighter = r.CreateObject("Fighter");
            TestFighter.Equip(r, fighter);
            fighter.AddComponent<RecordingSkins>();
            return fighter;
        });
    }

    private static Template LevelTemplate(string name, int index, int enemies) => new(name, rt =>
    {
        var root = rt.CreateObject(name);
        var level = root.AddComponent<Level>();
        var spawn = rt.CreateObject("playerPosition", root.Transform);
        // The start moves 1 m left with each index: L0 starts at x = -5 and L1 at -6, so a
        // position tells which template was built. The bonus level uses index 0 and shares the
        // start of L0.
        spawn.Transform.LocalPosition = new Vector3(-5f - index, 2f, 0f);
        spawn.AddComponent<PlayerPosition>();
        level.playerPosition = spawn.Transform;
        var container = rt.CreateObject("entityContainer", root.Transform);
        level.entityContainer = container.Transform;
        // Sits among the enemies without an Enemy component, so a count that took in all children
        // would be one too high.
        rt.CreateObject("crate", container.Transform);
        for (var i = 0; i < enemies; i++)
        {
            // Disabled, so the enemies can be listed and defeated but do not act on their own.
            rt.CreateObject($"enemy{i}", container.Transform).AddComponent<Enemy>().Enabled = false;
        }

        return root;
    });
}
