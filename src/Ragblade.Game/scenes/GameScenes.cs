using Ragblade.Engine;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>The game's two scenes, "Main" (levels and menus) and "Arena".</summary>
public static class GameScenes
{
    public const string Main = "Main";
    public const string Arena = "Arena";

    public static void Register(Runtime runtime)
    {
        runtime.RegisterScene(new SceneDefinition(Main, BuildMain));
        runtime.RegisterScene(new SceneDefinition(Arena, BuildArena));
    }

    private static void BuildMain(Runtime rt)
    {
        var palette = new Palette();
        var services = CreateServices(rt);

        SetUpFight(rt);

        var gameObject = rt.CreateObject("GameManager");
        var gameManager = gameObject.AddComponent<GameManager>();
        var loaderObject = rt.CreateObject("LevelLoader");
        var loader = loaderObject.AddComponent<LevelLoader>();
        var screens = Screens.Build(rt, gameManager, loader, services);
        screens.Options.WireTo(rt.FindObjectOfType<Options>()!);

        gameManager.saveManager = services;
        gameManager.uiManager = screens.Ui;
        gameManager.pointerController = screens.Pointers;
        gameManager.tutorial = screens.Tutorial;

        loader.gameManager = gameManager;
        loader.saveManager = services;
        loader.uiManager = screens.Ui;
        loader.playerTemplate = Templates.Fighter(palette);
        loader.levelList = [.. LevelLayouts.Regular.Select(layout => Templates.Level(layout, palette))];
        loader.bonusLevel = Templates.Level(LevelLayouts.Bonus, palette);
        loader.skyBoxes = [palette.RegularSky, palette.BonusSky];
        MainLook.Build(rt);
    }

    private static void BuildArena(Runtime rt) => ArenaScene.Build(rt, CreateServices(rt));

    /// <summary>A ragdoll's own limbs pass through each other; the fighter and the enemies meet, and both meet the ground.</summary>
    public static void SetUpFight(Runtime rt)
    {
        rt.Physics.IgnoreLayerCollision(FighterTuning.FighterLayer, FighterTuning.FighterLayer);
        rt.Physics.IgnoreLayerCollision(FighterTuning.EnemyLayer, FighterTuning.EnemyLayer);
    }

    /// <summary>The store, options and the outside-service wrappers every scene has.</summary>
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
