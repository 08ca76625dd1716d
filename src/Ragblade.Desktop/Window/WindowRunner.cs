using System.Numerics;
using Ragblade.Desktop.Cli;
using Ragblade.Engine.Rendering;
using Ragblade.Game;
using Raylib_cs;
using EngineColor = Ragblade.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Ragblade.Desktop.Window;

/// <summary>The game in a resizable window: feeds the pointer, runs a frame, draws the scene.</summary>
public static class WindowRunner
{
    public static void Run(GameSession session, LaunchOptions options, CancellationToken stop)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Ragblade");
        if (options.Fullscreen)
        {
            Raylib.ToggleFullscreen();
        }

        var runtime = session.Runtime;
        var camera = new Camera3D(new Vector3(0f, 3f, 20f), new Vector3(0f, 1.5f, 0f), Vector3.UnitY, 40f, CameraProjection.Perspective);
        try
        {
            while (!Raylib.WindowShouldClose() && !stop.IsCancellationRequested
                && (options.Frames is null || session.Frames < options.Frames))
            {
                Raylib.SetTargetFPS(runtime.Clock.TargetFrameRate);
                var mouse = Raylib.GetMousePosition();
                runtime.Pointer.Feed(Raylib.IsMouseButtonDown(MouseButton.Left), new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y));
                session.Frame(Raylib.GetFrameTime());

                Raylib.BeginDrawing();
                DrawSky(runtime.RenderSettings.Sky);
                Raylib.BeginMode3D(camera);
                DrawRenderers(runtime);
                Raylib.EndMode3D();
                Raylib.DrawText($"Ragblade  {runtime.ActiveSceneName}", 12, 10, 20, RlColor.White);
                Raylib.EndDrawing();
            }

            if (options.Screenshot is { } file)
            {
                SaveScreenshot(file);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void SaveScreenshot(string file)
    {
        var path = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    private static void DrawSky(Engine.Rendering.Material? sky)
    {
        var top = sky?.GetColor("_TopColor") ?? new EngineColor(0.4f, 0.6f, 0.9f);
        var bottom = sky?.GetColor("_BottomColor") ?? new EngineColor(0.85f, 0.92f, 1f);
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), ToRaylib(top), ToRaylib(bottom));
    }

    private static void DrawRenderers(Engine.Runtime runtime)
    {
        foreach (var obj in runtime.Objects)
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<Renderer>() is not { Visible: true, Enabled: true } renderer)
            {
                continue;
            }

            var size = renderer.Size * obj.Transform.LossyScale;
            var color = ToRaylib(renderer.EffectiveMaterial?.Color ?? EngineColor.White);
            var position = obj.Transform.Position;
            Raylib.DrawCubeV(position, size, color);
            Raylib.DrawCubeWiresV(position, size, new RlColor(0, 0, 0, 90));
        }
    }

    private static RlColor ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f, 0f, 255f));
}
