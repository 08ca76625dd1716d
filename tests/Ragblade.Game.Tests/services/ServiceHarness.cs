/*
 * Builds a small running game for the service tests: a runtime with local ads, recording haptics
 * and scenes that hold Options and the three service wrappers. The constructor ends leftover runs,
 * registers services, loads the chosen scene and runs one frame, so a test starts with the
 * components in place. Tests then act through the exposed properties and step time with Frame or
 * Wait. Dispose must run, because the wrappers are held in static instances that outlive a test.
 */
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Services;
using Ragblade.Engine.Storage;
using Ragblade.Game.LocalServices;

namespace Ragblade.Game.Tests.services;

internal sealed class RecordingTint : ITintable
{
    /// <summary>
    /// Starts black so that a control Options has not painted can be told from one it has.
    /// </summary>
    public Color Color { get; set; } = Color.Black;
}

/// <summary>
/// A scene named <c>scene</c> with the options and the three service wrappers, over the local
/// ads service and recording haptics. The store can be handed to a second run, as a restart would.
/// </summary>
internal sealed class ServiceHarness : IDisposable
{
    public ServiceHarness(
        InMemorySettingsStore? store = null,
        AdsAvailability ads = AdsAvailability.Ready,
        string scene = "Test",
        Action<Runtime>? register = null)
    {
        // Must come before the new scene is loaded: a wrapper that is still alive keeps its place,
        // and this run's own would give way to it.
        ShutDownLeftovers();
        Store = store ?? new InMemorySettingsStore();
        Runtime = new Runtime(Store, seed: 1);
        // Attached before services and scenes, so messages written during start are captured too.
        Runtime.Log.AddSink(Log);
        Ads = new LocalAdsService(Store, ads, rewardedSeconds: 3f);
        Ads.AttachTo(Runtime);
        Runtime.Services.Set<IAdsService>(Ads);
        Runtime.Services.Set<IHapticsService>(Haptics);
        // Runs after the default services are set and before the scene loads, so a test can add
        // services the wrappers will find when they start.
        register?.Invoke(Runtime);
        Runtime.RegisterScene(new SceneDefinition(scene, Build));
        // Has the same contents under a second name, so a test can leave the first scene and come
        // back.
        Runtime.RegisterScene(new SceneDefinition("Other", Build));
        Runtime.LoadScene(scene);
        Frame();
    }

    public InMemorySettingsStore Store { get; }

    public MemoryLogSink Log { get; } = new();

    public RecordingHaptics Haptics { get; } = new();

    public Runtime Runtime { get; }

    public LocalAdsService Ads { get; }

    /// <summary>
    /// Filled by Build during LoadScene in the constructor and replaced on each later load, so a
    /// reference kept by a test can go stale after a scene change.
    /// </summary>
    public Options Options { get; private set; } = null!;

    public RecordingTint MusicTint { get; } = new();

    public RecordingTint VibrationTint { get; } = new();

    public SceneObject[] PanelButtons { get; private set; } = [];

    public AdsManager AdsManager => AdsManager.Instance!;

    /// <summary>
    /// Wait relies on the default step of 1/60 s: 0.5 seconds becomes 30 frames, and a fraction of
    /// a frame is rounded up.
    /// </summary>
    public void Frame(int count = 1, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(dt);
        }
    }

    /// <summary>Runs frames for that many seconds of real time.</summary>
    public void Wait(float seconds) => Frame((int)MathF.Ceiling(seconds * 60f));

    public void Dispose()
    {
        Runtime.Shutdown();
        EventHygiene.AssertClean();
    }

    /// <summary>Runs elsewhere in this process may have kept their wrappers alive; a quit ends them.</summary>
    public static void ShutDownLeftovers()
    {
        // Instance is read afresh on each line, because shutting down one runtime also clears the
        // other wrappers that belong to it.
        AdsManager.Instance?.Runtime.Shutdown();
        AnalyticsManager.Instance?.Runtime.Shutdown();
        AttributionManager.Instance?.Runtime.Shutdown();
    }

    private void Build(Runtime rt)
    {
        Options = rt.CreateObject("Options").AddComponent<Options>();
        // The controls are handed over right after the component is added and before the first
        // frame, so they are there to be painted.
        Options.musicButton = MusicTint;
        Options.vibrationButton = VibrationTint;
        var panel = rt.CreateObject("OptionsPanel");
        // The order matters, since ToggleOptions decides by the first of these.
        PanelButtons = [rt.CreateObject("music", panel.Transform), rt.CreateObject("vibration", panel.Transform), rt.CreateObject("close", panel.Transform)];
        Options.buttons = PanelButtons;
        rt.CreateObject("AdsManager").AddComponent<AdsManager>();
        rt.CreateObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        rt.CreateObject("AttributionManager").AddComponent<AttributionManager>();
    }
}
