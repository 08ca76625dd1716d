using System.Diagnostics;
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Audio;
using Ragblade.Engine.Input;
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
    private Runtime _runtime;
    private readonly SpriteTextures _sprites;
    private readonly ScreenFont _font;
    private readonly SceneDrawer _scene;
    private readonly ScreenDrawer _screen;
    private readonly ItemPictureStudio _pictures;
    private readonly RaylibAudio? _audio;
    private readonly CameraShake _shake = new();
    private readonly X11ButtonEvents? _buttonEvents;
    private readonly PointerButton _button = new();
    private readonly WindowGamepad _gamepad = new();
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
        _buttonEvents = X11ButtonEvents.TryOpen(runtime.Log);
        if (_audio is not null)
        {
            runtime.Audio.Backend = _audio;
        }

        runtime.Services.Set<IHapticsService>(_shake);
        UpdateDisplay();
    }

    public bool IsPaused { get; private set; }

    private const double NoticeSeconds = 4.0;
    private string? _notice;
    private double _noticeUntil;

    /// <summary>While set, a replay is on screen: this line is shown, and Esc or a click asks to leave.</summary>
    public string? ReplayCaption { get; set; }

    /// <summary>Set when Esc or a click asked to leave the replay on screen; read once.</summary>
    public bool LeaveRequested { get; private set; }

    /// <summary>Called when the player presses F5: keep the current level's recording; returns the line to show.</summary>
    public Func<string?>? SaveRecording { get; set; }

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

    public bool ShouldClose => _disposed || Raylib.WindowShouldClose();

    /// <summary>Seconds from process start to the end of the first drawn frame; null before it.</summary>
    public double? FirstFrameSeconds { get; private set; }

    /// <summary>
    /// One window frame: keys, then (unless paused) the pointer and one game frame of
    /// <paramref name="step"/>, then the picture.
    /// </summary>
    public void Frame(Action<float> step)
    {
        var button = TakeButton();
        HandleKeys();
        if (ReplayCaption is not null && _button.PressedThisFrame)
        {
            LeaveRequested = true;
        }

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
                FeedPointer(button);
                _gamepad.Feed(_runtime.Input);
            }

            step(dt);
        }

        if (_runtime.Clock.TargetFrameRate != _targetFps)
        {
            _targetFps = _runtime.Clock.TargetFrameRate;
            Raylib.SetTargetFPS(Math.Max(0, _targetFps));
        }

        Draw(_shake.Advance(dt), dt);
        if (FirstFrameSeconds is null)
        {
            FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            _runtime.Log.Info($"window: first frame drawn {FirstFrameSeconds:0.00} s after start");
        }
    }

    /// <summary>Draws (and plays the sound of) another runtime from now on, such as a replay; returns the one before.</summary>
    public Runtime Show(Runtime runtime)
    {
        var before = _runtime;
        _runtime = runtime;
        if (_audio is not null)
        {
            runtime.Audio.Backend = _audio;
        }

        runtime.Services.Set<IHapticsService>(_shake);
        LeaveRequested = false;
        UpdateDisplay();
        return before;
    }

    /// <summary>True once since Esc or a click asked to leave the replay.</summary>
    public bool TakeLeaveRequest()
    {
        var asked = LeaveRequested;
        LeaveRequested = false;
        return asked;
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
        _buttonEvents?.Dispose();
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
            if (ReplayCaption is not null && key == KeyboardKey.Escape)
            {
                LeaveRequested = true;
                continue;
            }

            switch (key)
            {
                case KeyboardKey.Escape or KeyboardKey.P:
                    IsPaused = !IsPaused;
                    break;
                case KeyboardKey.F11:
                    Raylib.ToggleBorderlessWindowed();
                    break;
                case KeyboardKey.Minus or KeyboardKey.KpSubtract:
                    StepVolume(-1);
                    break;
                case KeyboardKey.Equal or KeyboardKey.KpAdd:
                    StepVolume(+1);
                    break;
                case KeyboardKey.F5:
                    if (SaveRecording?.Invoke() is { } notice)
                    {
                        _notice = notice;
                        _noticeUntil = Raylib.GetTime() + NoticeSeconds;
                    }

                    break;
            }

            if (FeedsPointer && !IsPaused && WindowKeys.ToGame(key) is { } gameKey)
            {
                _runtime.Input.Enqueue(InputEvent.KeyDown(gameKey));
            }
        }

        if (FeedsPointer)
        {
            foreach (var (key, gameKey) in WindowKeys.Mapped)
            {
                if (Raylib.IsKeyReleased(key))
                {
                    _runtime.Input.Enqueue(InputEvent.KeyUp(gameKey));
                }
            }
        }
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

    /// <summary>The button's states since the last frame, taken every frame so none waits for a later one.</summary>
    private (IReadOnlyList<bool> States, Vector2 At) TakeButton()
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var sampled = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        var states = _button.Next(_buttonEvents?.Take(), sampled, Raylib.IsCursorOnScreen() || touching);
        return (states, new Vector2(position.X, _runtime.Display.Height - position.Y));
    }

    private void FeedPointer((IReadOnlyList<bool> States, Vector2 At) button)
    {
        foreach (var down in button.States)
        {
            _runtime.PointerInput.Feed(down, button.At);
        }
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
        _screen.Draw(_runtime.ScreenLayer.Layout(), height);
        if (ReplayCaption is { } caption)
        {
            DrawBanner(caption, width, height, 0);
        }

        if (_notice is { } notice && Raylib.GetTime() < _noticeUntil)
        {
            DrawBanner(notice, width, height, ReplayCaption is null ? 0 : 1);
        }

        if (IsPaused)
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
            return (camera.ViewMatrix, camera.ProjectionMatrix);
        }

        // A scene without a camera still gets a side view of the play area.
        var position = new Vector3(0f, 3f, -18f);
        return (Projection.View(position, Quaternion.Identity), Projection.Perspective(40f, _runtime.Display.Aspect, 0.3f, 500f));
    }

    /// <summary>A line in the bottom left corner, above the ad strip; higher rows stack upwards.</summary>
    private void DrawBanner(string text, int width, int height, int row)
    {
        var scale = MathF.Min(width / (float)Display.DesignWidth, height / (float)Display.DesignHeight);
        var size = 26f * scale;
        var measured = Raylib.MeasureTextEx(_font.Font, text, size, 0f);
        var at = new Vector2(28f * scale, height - (96f * scale) - (row * 52f * scale) - measured.Y);
        Raylib.DrawRectangleRounded(new Rectangle(at.X - (14f * scale), at.Y - (8f * scale), measured.X + (28f * scale), measured.Y + (16f * scale)), 0.4f, 8, new RlColor(16, 20, 40, 190));
        Raylib.DrawTextEx(_font.Font, text, at, size, 0f, RlColor.White);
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
