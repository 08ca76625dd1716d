/*
 * Measures a full frame of a synthetic scene, with the frame cap as the benchmark's parameter.
 * Setup fills a seeded runtime through BuildScene, then opens a window on it and runs some frames;
 * each measured call passes the runtime's own Frame to the window, so game update and drawing are
 * timed together.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ragblade.Desktop.Window;
using Ragblade.Engine;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Ui;
using Ragblade.Game.Scenes;

namespace Ragblade.Bench;

/// <summary>
/// One window frame (game frame plus drawing) at 1280×720 with 150 lit shapes and 40 screen
/// elements. Needs an X display (run under xvfb-run); the mean time per frame gives the frame
/// rate: uncapped, and with the game's cap of 60.
/// </summary>
[MemoryDiagnoser]
public class WindowBenchmarks
{
    private Runtime _runtime = null!;
    private GameWindow _window = null!;

    [Params(0, 60)]
    public int FrameCap { get; set; }

    [GlobalSetup]
    public void OpenWindow()
    {
        _runtime = new Runtime(seed: 1);
        BuildScene(_runtime);
        _runtime.Clock.TargetFrameRate = FrameCap;
        _window = new GameWindow(_runtime, 1280, 720, fullscreen: false, "ragblade-bench");
        // Ten unmeasured frames keep the work of the first draws out of the timings.
        for (var i = 0; i < 10; i++)
        {
            _window.Frame(_runtime.Frame);
        }
    }

    [GlobalCleanup]
    public void CloseWindow() => _window.Dispose();

    [Benchmark]
    public void WindowFrame() => _window.Frame(_runtime.Frame);

    /// <summary>150 shapes in a wall facing the camera (a third each boxes, capsules, spheres) and 40 screen elements.</summary>
    public static void BuildScene(Runtime runtime)
    {
        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 4f, -22f);
        camera.AddComponent(new Camera { FieldOfView = 45f });
        var shapes = new[] { MeshShape.Box, MeshShape.Capsule, MeshShape.Sphere };
        for (var i = 0; i < 150; i++)
        {
            var obj = runtime.CreateObject($"shape {i}");
            // Fifteen columns centred on x = 0 and ten rows, by integer division: shape 37 is
            // column 7, row 2, so it lands at (0, 1.8, 0.5).
            obj.Transform.Position = new Vector3(((i % 15) - 7) * 1.8f, (i / 15) * 0.9f, (i % 3) * 0.5f);
            obj.Transform.EulerAnglesDegrees = new Vector3(0f, i * 7f, i * 3f);
            var renderer = obj.AddComponent<Renderer>();
            renderer.Shape = shapes[i % 3];
            renderer.Size = renderer.Shape == MeshShape.Capsule ? new Vector3(0.5f, 1.2f, 0.5f) : new Vector3(0.7f);
            var hue = i / 150f;
            // The sines are about a third of a turn apart and swing 0.5 around 0.5, so each
            // channel stays within 0 to 1. Each shape gets its own material.
            renderer.SharedMaterial = new Material($"m{i}") { Color = new Color(0.5f + (0.5f * MathF.Sin(hue * 6.28f)), 0.5f + (0.5f * MathF.Sin((hue * 6.28f) + 2.1f)), 0.5f + (0.5f * MathF.Sin((hue * 6.28f) + 4.2f))) };
        }

        var canvas = runtime.CreateObject("Screen");
        canvas.AddComponent<Canvas>();
        var sprites = GameIcons.AddTo(runtime.ScreenLayer.Sprites).Names.ToArray();
        for (var i = 0; i < 40; i++)
        {
            var element = runtime.CreateObject($"ui {i}", canvas.Transform);
            // Ten elements per row: element 23 is column 3, row 2, so its offset is (392, 140).
            element.AddComponent<ScreenRect>().AnchorTo(Anchors.BottomLeft, new Vector2(110f, 48f), new Vector2(20f + ((i % 10) * 124f), 20f + ((i / 10) * 60f)));
            if (i % 2 == 0)
            {
                // Even elements are images and every second one of those has a sprite, giving ten
                // with a sprite, ten plain and twenty labels. The modulo reuses sprites when there
                // are fewer names than indices, and needs at least one name.
                element.AddComponent(new Image { Color = new Color(0.1f, 0.12f, 0.3f, 0.6f), CornerRadius = 20f, Sprite = i % 4 == 0 ? runtime.ScreenLayer.Sprites.Get(sprites[i % sprites.Length]) : null });
            }
            else
            {
                element.AddComponent(new TextLabel { Text = $"Label {i}", FontSize = 26f, OutlineWidth = 2f });
            }
        }
    }
}
