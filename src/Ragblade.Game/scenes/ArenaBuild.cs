using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Rendering;

namespace Ragblade.Game.Scenes;

/// <summary>
/// The "Arena" scene: the arena itself, three bots, the fighter's spawn on the start platform,
/// the gliding camera, the screens and the intro that hides the TVs, brings the camera down to
/// the fighter, drops the platform and starts the fight.
/// </summary>
public static class ArenaBuild
{
    /// <summary>Where the bots stand, left to right, facing the fighter.</summary>
    public static readonly float[] BotPositions = [2.5f, 5f, 7.5f];

    /// <summary>The intro's moments, in seconds from the scene's start.</summary>
    public const float HideTvAt = 1.6f;
    public const float MoveCameraAt = 2.4f;
    public const float RemovePlatformAt = 3.6f;
    public const float StartArenaAt = 3.9f;

    /// <summary>The wide shot of the intro, TVs and stands in view.</summary>
    public static readonly Vector3 IntroCameraPosition = new(0f, 6.5f, -25f);
    public static readonly Vector3 IntroCameraRotation = new(4f, 0f, 0f);

    /// <summary>The fight's camera offset from the fighter's pelvis: ahead of it, toward the bots.</summary>
    public static readonly Vector3 FollowDistance = new(3f, 2.4f, -12.5f);
    public static readonly Vector3 FollowRotation = new(8f, 0f, 0f);

    public static void Build(Runtime rt, SaveManager saveManager)
    {
        var palette = new Palette();
        GameScenes.SetUpFight(rt);
        rt.RenderSettings.Sky = palette.ArenaSky;

        var gameManager = rt.CreateObject("GameManager").AddComponent<GameManager>();
        gameManager.saveManager = saveManager;
        var ui = ArenaScreensBuild.Build(rt, saveManager, gameManager);
        gameManager.uiManager = ui;
        gameManager.pointerController = ui.SceneObject.AddComponent<PointerController>();

        var set = ArenaSetBuild.Build(rt);
        var tv = rt.CreateObject("ArenaTV").AddComponent<ArenaTV>();
        tv.saveManager = saveManager;
        tv.tvs = set.Tvs;
        tv.tvScreens = ArenaSetBuild.ScreenMaterials();

        var camera = BuildCamera(rt);

        var container = rt.CreateObject("enemiesContainer");
        var botTemplate = BotBuild.Template(palette);
        for (var i = 0; i < BotPositions.Length; i++)
        {
            // Each bot swings at its own pace, so the three never beat in step.
            var template = BotBuild.Template(palette, ArenaTuning.BotSwingStroke + (i * 0.12f));
            rt.Instantiate(template, new Vector3(BotPositions[i], 0f, 0f), Quaternion.Identity, container.Transform);
        }

        var manager = rt.CreateObject("ArenaManager").AddComponent<ArenaManager>();
        manager.uiManager = ui;
        manager.enemiesContainer = container.Transform;
        manager._playerPosition = set.Spawn;
        manager._playerTemplate = FighterBuild.Template(palette);
        manager._botTemplate = botTemplate;

        var intro = rt.CreateObject("ArenaStart");
        var start = intro.AddComponent<ArenaStart>();
        start._animatorTV = set.TvAnimator;
        start._arenaCameraFollow = camera;
        start.platformObjects = set.Platform;
        var clip = new AnimationClip("intro")
            .AddEvent(HideTvAt, nameof(ArenaStart.HideTV))
            .AddEvent(MoveCameraAt, nameof(ArenaStart.MoveCamera))
            .AddEvent(RemovePlatformAt, nameof(ArenaStart.RemovePlatform))
            .AddEvent(StartArenaAt, nameof(ArenaStart.StartArena));
        intro.AddComponent<Animator>().Controller = new AnimatorController().AddState("intro", clip);
    }

    private static ArenaCameraFollow BuildCamera(Runtime rt)
    {
        var obj = rt.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = IntroCameraPosition;
        obj.Transform.EulerAnglesDegrees = IntroCameraRotation;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.KeepWidthBelowAspect = 16f / 9f;
        camera.FarClipPlane = 200f;
        var follow = obj.AddComponent<ArenaCameraFollow>();
        follow.distance = FollowDistance;
        follow.rotation = FollowRotation;
        return follow;
    }
}
