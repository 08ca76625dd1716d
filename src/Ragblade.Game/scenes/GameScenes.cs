/*
 * Registers the Main and Arena scenes with the runtime, each as a name and a builder. Both
 * builders start with CreateServices, because the screens and managers made later are given its
 * SaveManager. BuildMain then creates the game manager, the level loader and the screens, and
 * links them by setting their fields. Levels are handed to the loader as templates.
 */
using Ragblade.Engine;
using Ragblade.Engine.Scenes;
using Ragblade.Game.Levels;

namespace Ragblade.Game.Scenes;

/// <summary>Builds the game's two scenes, named in <see cref="SceneNames"/>.</summary>
public static class GameScenes
{
    /// <summary>The scenes with the shipped levels.</summary>
    public static void Register(Runtime runtime) => Register(runtime, LevelSet.Load(LevelSet.DefaultFolder));

    /// <summary>
    /// The level set is captured by the builder, so each build of Main reads the same levels, while
    /// the palette is made afresh.
    /// </summary>
    public static void Register(Runtime runtime, LevelSet levels)
    {
        runtime.RegisterScene(new SceneDefinition(SceneNames.Main, rt => BuildMain(rt, levels)));
        runtime.RegisterScene(new SceneDefinition(SceneNames.Arena, BuildArena));
    }

    private static void BuildMain(Runtime rt, LevelSet levels)
    {
        var palette = new Palette();
        var saveManager = CreateServices(rt);

        SetUpFight(rt);

        var gameObject = rt.CreateObject("GameManager");
        var gameManager = gameObject.AddComponent<GameManager>();
        var loaderObject = rt.CreateObject("LevelLoader");
        var loader = loaderObject.AddComponent<LevelLoader>();
        var screens = ScreensBuild.Build(rt, gameManager, loader, saveManager);
        // Finds the Options component that CreateServices added, so that call must come first;
        // otherwise null would be passed on here.
        screens.Options.WireTo(rt.FindObjectOfType<Options>()!);

        gameManager.saveManager = saveManager;
        gameManager.uiManager = screens.Ui;
        gameManager.pointerController = screens.Pointers;
        gameManager.tutorial = screens.Tutorial;

        loader.gameManager = gameManager;
        loader.saveManager = saveManager;
        loader.uiManager = screens.Ui;
        loader.playerTemplate = FighterBuild.Template(palette);
        // Keeps the order of the level set. This only makes templates; the objects of a level are
        // created when its template's builder runs.
        loader.levelList = [.. levels.Regular.Select(layout => LevelBuild.Of(layout, palette))];
        // A level set without a bonus level gets the built-in one.
        loader.bonusLevel = LevelBuild.Of(levels.Bonus ?? LevelLayouts.FallbackBonus, palette);
        loader.skyBoxes = [palette.RegularSky, palette.BonusSky];
        BackdropBuild.Build(rt);
    }

    private static void BuildArena(Runtime rt) => ArenaBuild.Build(rt, CreateServices(rt));

    /// <summary>A ragdoll's own limbs pass through each other; the fighter and the enemies meet, and both meet the ground.</summary>
    public static void SetUpFight(Runtime rt)
    {
        // The rule goes by layer, not by body, so two different bodies on the enemy layer pass
        // through each other as well.
        rt.Physics.IgnoreLayerCollision(FighterTuning.FighterLayer, FighterTuning.FighterLayer);
        rt.Physics.IgnoreLayerCollision(FighterTuning.EnemyLayer, FighterTuning.EnemyLayer);
    }

    /// <summary>The store, options and the outside-service wrappers every scene has; returns the store's key keeper.</summary>
    internal static SaveManager CreateServices(Runtime rt)
    {
        var saveObject = rt.CreateObject("SaveManager");
        saveObject.Tag = SaveManager.SaveManagerTag;
        var saveManager = saveObject.AddComponent<SaveManager>();
        rt.CreateObject("Options").AddComponent<Options>();
        rt.CreateObject("AdsManager").AddComponent<AdsManager>();
        rt.CreateObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        rt.CreateObject("AttributionManager").AddComponent<AttributionManager>();
        return saveManager;
    }
}
