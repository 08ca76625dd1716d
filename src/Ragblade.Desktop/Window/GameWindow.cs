using System.Diagnostics;
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Audio;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Services;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Ui;
using Raylib_cs;
using EngineColor = Ragblade.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Ragblade.Desktop.Window;

/// <summary>
/// The open window around one runtime: feeds the pointer and the display size in, steps the
/// game, and draws sky, scene, screen layer and the pause overlay. Owns every GPU and audio
/// resource and frees them before the window closes.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly Runtime _runtime;
    private readonly SpriteTextures _sprites;
    private readonly ScreenFont _font;
    private readonly SceneDrawer _scene;
    private readonly ScreenDrawer _screen;
    private readonly ItemPictureStudio _pictures;
    private readonly RaylibAudio? _audio;
    private readonly CameraShake _shake = new();
    private readonly KeysAndPad _keys;
    private readonly WindowSettings _options;
    private readonly WindowKeeper _keeper;
    private readonly VolumeOverlay _volume;
    private int _targetFps = -1;
    private bool _wasFocused;
    private bool _disposed;

    public GameWindow(Runtime runtime, int width, int height, bool fullscreen, string title = "Ragblade")
        : this(runtime, new WindowStart(new WindowPlacement(width, height), fullscreen), title, null)
    {
    }

    /// <summary>Opens the window as <paramref name="start"/> says; its size, place, full screen and volume are kept from then on.</summary>
    public GameWindow(Runtime runtime, WindowStart start, string title = "Ragblade")
        : this(runtime, start, title, null)
    {
    }

    /// <summary>
    /// Around a window already opened by <see cref="OpenNative"/> (or opened here), with a font
    /// prepared meanwhile: the window takes the start's size, place and full screen.
    /// </summary>
    internal GameWindow(Runtime runtime, WindowStart start, string title, Task<FontAtlas?>? font)
    {
        _runtime = runtime;
        _keys = new KeysAndPad(runtime);
        _options = new WindowSettings(runtime.Settings);
        _keeper = new WindowKeeper(_options);
        if (!Raylib.IsWindowReady())
        {
            OpenNative(start.Placement.Width, start.Placement.Height, title);
        }

        _keeper.Open(start);
        runtime.Audio.MasterVolume = _options.LoadVolume() / (float)WindowSettings.FullVolume;

        _sprites = new SpriteTextures();
        _font = font is null ? new ScreenFont(runtime.Log) : new ScreenFont(runtime.Log, font.GetAwaiter().GetResult());
        _scene = new SceneDrawer(_sprites.For(runtime.ScreenLayer.Sprites.Get(SpriteSet.Dot)!));
        if (!_scene.HasLitShader)
        {
            runtime.Log.Error("window: the lit shader did not compile; shapes are drawn flat");
        }

        _pictures = new ItemPictureStudio(_scene, runtime.Log, runtime.Services.Get<IPictureModels>());
        _scene.Pictures = _pictures.ForMaterial;
        _screen = new ScreenDrawer(_font, _sprites, _pictures);
        _volume = new VolumeOverlay(_font);
        _audio = RaylibAudio.Open(runtime.Log);
        if (_audio is not null)
        {
            runtime.Audio.Backend = _audio;
        }

        runtime.Services.Set<IHapticsService>(_shake);
        UpdateDisplay();
    }

    public bool IsPaused => _runtime.Pause.IsPaused;

    /// <summary>Time between drawn frames over the whole run, for the report.</summary>
    public FrameTimes FrameTimes { get; } = new();

    /// <summary>Opens the bare window, still hidden: the part of a start that needs no game yet.</summary>
    public static void OpenNative(int width, int height, string title = "Ragblade")
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Hidden until it has the stored size and place, so the player never sees it jump.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        WindowIcon.Apply();
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>False while the built-in player feeds the pointer instead of the mouse.</summary>
    public bool FeedsPointer { get; set; } = true;

    /// <summary>False for a window that only takes pictures: the player's stored window stays as it was.</summary>
    public bool KeepsPlacement { get; init; } = true;

    public bool ShouldClose => _disposed || _runtime.Pause.QuitRequested || Raylib.WindowShouldClose();

    /// <summary>Seconds from process start to the end of the first drawn frame; null before it.</summary>
    public double? FirstFrameSeconds { get; private set; }

    /// <summary>
    /// One window frame: keys, then (unless paused) the pointer and one game frame of
    /// <paramref name="step"/>, then the picture.
    /// </summary>
    public void Frame(Action<float> step)
    {
        HandleKeys();
        ReportFocus();
        UpdateDisplay();
        var dt = Raylib.GetFrameTime();
        if (KeepsPlacement)
        {
            _keeper.Observe(dt);
        }

        if (!IsPaused)
        {
            if (FeedsPointer)
            {
                FeedPointer(_runtime.Presentation.HoldsInput, steered: true);
            }

            step(dt);
        }
        else
        {
            // The game stands still; only the pause menu's buttons take the pointer.
            FeedPointer(held: false, steered: false);
            _runtime.PausedFrame();
        }

        if (_runtime.Clock.TargetFrameRate != _targetFps)
        {
            _targetFps = _runtime.Clock.TargetFrameRate;
            Raylib.SetTargetFPS(Math.Max(0, _targetFps));
        }

        Draw(_shake.Advance(dt), dt);
        FrameTimes.Mark();
        if (FirstFrameSeconds is null)
        {
            FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            _runtime.Log.Info($"window: first frame drawn {FirstFrameSeconds:0.00} s after start");
        }
    }

    /// <summary>Saves the last drawn frame as PNG; the folder is made if missing.</summary>
    public void SaveScreenshot(string file)
    {
        var path = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);

        // The library's own screenshot call drops folders from the name: export the screen image instead.
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!saved)
        {
            _runtime.Log.Error($"window: could not save the screenshot to {path}");
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (KeepsPlacement)
        {
            _keeper.Close();
        }

        if (_audio is not null)
        {
            _runtime.Audio.Backend = new SilentAudioBackend();
            _audio.Dispose();
        }

        // GPU resources go before the window: unloading after it crashes the process at exit.
        _pictures.Dispose();
        _scene.Dispose();
        _font.Dispose();
        _sprites.Dispose();
        Raylib.CloseWindow();
    }

    private void HandleKeys()
    {
        // Key presses queue up, so a tap shorter than a frame still counts.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key == KeyboardKey.F11)
            {
                Raylib.ToggleBorderlessWindowed();
            }
            else if (key is KeyboardKey.Minus or KeyboardKey.KpSubtract)
            {
                StepVolume(-1);
            }
            else if (key is KeyboardKey.Equal or KeyboardKey.KpAdd)
            {
                StepVolume(+1);
            }
            else
            {
                _keys.HandleMenus(key);
            }
        }

        _keys.HandlePad();
    }

    private void StepVolume(int direction)
    {
        var percent = _options.StepVolume(direction);
        _runtime.Audio.MasterVolume = percent / (float)WindowSettings.FullVolume;
        _volume.Show(percent);
    }

    /// <summary>
    /// Losing the player's focus is the desktop's "app went to the background". Reported only
    /// once the window has had focus, since a bare X server may never give it any.
    /// </summary>
    private void ReportFocus()
    {
        var focused = Raylib.IsWindowFocused();
        if (focused)
        {
            _wasFocused = true;
        }

        if (_wasFocused)
        {
            _runtime.SetPaused(!focused);
        }
    }

    private void UpdateDisplay()
    {
        var width = Math.Max(1, Raylib.GetScreenWidth());
        var height = Math.Max(1, Raylib.GetScreenHeight());
        if (width != _runtime.Display.Width || height != _runtime.Display.Height)
        {
            _runtime.Display.Resize(width, height);
        }
    }

    /// <summary>
    /// Feeds the keys' and pad's gesture while <paramref name="steered"/> and one is held, else the
    /// mouse or first touch; <paramref name="held"/> keeps the pointer up (a beat the player watches).
    /// </summary>
    private void FeedPointer(bool held, bool steered)
    {
        if (Raylib.GetMouseDelta() != Vector2.Zero)
        {
            _runtime.ScreenLayer.Focus.Clear();
        }

        if (steered && _keys.Gesture() is { } gesture)
        {
            _runtime.PointerInput.Feed(gesture.Down && !held, gesture.Position);
            return;
        }

        var touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var down = (touching || Raylib.IsMouseButtonDown(MouseButton.Left)) && !held;
        _runtime.PointerInput.Feed(down, new Vector2(position.X, _runtime.Display.Height - position.Y));
    }

    private void Draw(Vector2 shake, float seconds)
    {
        var width = _runtime.Display.Width;
        var height = _runtime.Display.Height;

        // Pictures asked for by the last frame are rendered outside this one's drawing.
        _pictures.MakeWanted();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        SceneDrawer.DrawSky(_runtime.RenderSettings, width, height);
        var (view, projection) = View();
        _scene.Draw(_runtime, view * Matrix4x4.CreateTranslation(shake.X, shake.Y, 0f), projection);
        EdgeGlow.Draw(_runtime.Presentation.EdgeGlow, width, height);
        var layout = _runtime.ScreenLayer.Layout();
        _screen.Draw(layout, height);
        ScreenDrawer.DrawFocus(_runtime.ScreenLayer.Focus.FocusedItem(layout), height, Raylib.GetTime());
        if (IsPaused && !_runtime.Pause.HasMenu)
        {
            DrawPauseOverlay(width, height);
        }

        _volume.Draw(seconds, width, height);
        Raylib.EndDrawing();
    }

    private (Matrix4x4 View, Matrix4x4 Projection) View()
    {
        if ((Camera.FindMain(_runtime) ?? _runtime.FindObjectOfType<Camera>()) is { } camera)
        {
            return (camera.DrawnViewMatrix, camera.DrawnProjectionMatrix);
        }

        // A scene without a camera still gets a side view of the play area.
        var position = new Vector3(0f, 3f, -18f);
        return (Projection.View(position, Quaternion.Identity), Projection.Perspective(40f, _runtime.Display.Aspect, 0.3f, 500f));
    }

    private void DrawPauseOverlay(int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new RlColor(16, 20, 40, 150));
        var scale = MathF.Min(width / (float)Display.DesignWidth, height / (float)Display.DesignHeight);
        DrawCentered("Paused", height * 0.45f, 96f * scale, new EngineColor(1f, 1f, 1f));
        DrawCentered("Esc or P to resume", height * 0.58f, 30f * scale, new EngineColor(1f, 1f, 1f, 0.8f));

        void DrawCentered(string text, float y, float size, EngineColor color)
        {
            var measured = Raylib.MeasureTextEx(_font.Font, text, size, 0f);
            var at = new Vector2((width - measured.X) * 0.5f, y - (measured.Y * 0.5f));
            Raylib.DrawTextEx(_font.Font, text, at + new Vector2(0f, size * 0.06f), size, 0f, new RlColor(0, 0, 0, 110));
            Raylib.DrawTextEx(_font.Font, text, at, size, 0f, color.ToRaylib());
        }
    }
}
