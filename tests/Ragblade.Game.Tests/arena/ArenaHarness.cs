using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Storage;
using Ragblade.Game.Scenes;

namespace Ragblade.Game.Tests.arena;

/// <summary>The real arena scene on an in-memory store, with the frames counted in game time.</summary>
internal sealed class ArenaHarness : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public ArenaHarness(Action<ISettingsStore>? before = null)
    {
        before?.Invoke(Store);
        Runtime = new Runtime(Store, seed: 3);
        Runtime.Log.AddSink(Log);
        GameScenes.Register(Runtime);
        Runtime.RegisterScene(new SceneDefinition("Empty", _ => { }));
        Runtime.LoadScene(SceneNames.Arena);
        Frame();
        Manager = Runtime.FindObjectOfType<ArenaManager>()!;
        Ui = Manager.uiManager;
        Bots = [.. Manager.EnemiesList];
        Camera = Runtime.FindObjectOfType<ArenaCameraFollow>()!;
        Tv = Runtime.FindObjectOfType<ArenaTV>()!;
        Start = Runtime.FindObjectOfType<ArenaStart>()!;
    }

    public InMemorySettingsStore Store { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public Runtime Runtime { get; }

    public ArenaManager Manager { get; }

    public UIManager Ui { get; }

    public Bot[] Bots { get; }

    public ArenaCameraFollow Camera { get; }

    public ArenaTV Tv { get; }

    public ArenaStart Start { get; }

    public Player Fighter => Manager.Player;

    public bool WinShown => Ui._arenaWin!.ActiveSelf;

    public bool GameOverShown => Ui._gameOverScreen!.ActiveSelf;

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(FrameTime);
        }
    }

    /// <summary>Frames until the intro has started the fight.</summary>
    public void SkipIntro()
    {
        while (!Bots[0].IsGameStarted)
        {
            Frame();
            Assert.True(Runtime.Clock.FrameCount < 600, "The intro never started the fight.");
        }
    }

    /// <summary>Runs <paramref name="action"/> inside the next frame's updates, where destroys wait for the frame's end.</summary>
    public void DuringFrame(Action action)
    {
        var runner = Runtime.CreateObject("test step").AddComponent<OnceInUpdate>();
        runner.Action = action;
        Frame();
        Assert.Null(runner.Action);
    }

    /// <summary>A contact as the physics reports it: <paramref name="from"/>'s collider touching <paramref name="to"/>'s.</summary>
    public static Collision Touch(SceneObject from, SceneObject to) =>
        new(from.GetComponent<Collider>()!, to.GetComponent<Collider>()!, Vector3.One, to.Transform.Position, Vector3.UnitX);

    /// <summary>A limb of the fighter, for contacts with it.</summary>
    public SceneObject FighterLimb(string name) => Fighter.SceneObject.Transform.Find(name)!.SceneObject;

    public void Dispose() => Runtime.Shutdown();
}

internal sealed class OnceInUpdate : Component
{
    public Action? Action { get; set; }

    protected override void Update()
    {
        var action = Action;
        Action = null;
        action?.Invoke();
    }
}
