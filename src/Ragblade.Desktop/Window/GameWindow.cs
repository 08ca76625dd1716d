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
    private readonly WindowKeys _keys = new();
    private readonly List<KeyboardKey> _pressed = [];
    private readonly WindowSettings _options;
    private readonly WindowKeeper _keeper;
    private readonly VolumeOverlay _volume;
    private readonly FramePacer _pacer = new();
    private readonly FrameSplit? _split = FrameSplit.FromEnvironment();
    private int _targetFps = -1;
    private long _frameStart = -1;
    private bool _wasFocused;
    private bool _awaySent;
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
        _keeper = new WindowKeeper(_options, runtime.Log);
        if (!Raylib.IsWindowReady())
        {
            OpenNative(start.Placement.Width, start.Placement.Height, title);
        }

        _keeper.Open(start);
        runtime.Audio.MasterVolume = _options.LoadVolume() / (float)WindowSettings.FullVolume;

        _sprites = new SpriteTextures();
        _font = font is null ? new ScreenFont(runtime.Log) : new ScreenFont(runtime.Log, font.GetAwaiter().GetResult());
        _sprites.UploadAll(runtime.ScreenLayer.Sprites);
        _scene = new SceneDrawer(_sprites.For(runtime.ScreenLayer.Sprites.Get(SpriteSet.Dot)!));
        if (!_scene.HasLitShader)
        {
            runtime.Log.Error("window: the lit shader did not compile; shapes are drawn flat");
        }

        _pictures = new ItemPictureStudio(_scene, runtime.Log, runtime.Services.Get<IPictureModels>());
        _scene.Pictures = _pictures.ForMaterial;
        _screen = new ScreenDrawer(_font, _sprites, _pictures);
        _volume = new VolumeOverlay(_font);
        _measure = (text, size) => Utf8Text.Measure(_font.Font, text, size, 0f).X;
        _audio = RaylibAudio.Open(runtime.Log);
        _buttonEvents = X11ButtonEvents.TryOpen(runtime.Log);
        if (_audio is not null)
        {
            runtime.Audio.Backend = _audio;
        }

        runtime.Services.Set<IHapticsService>(_shake);
        UpdateDisplay();
    }

    /// <summary>Sprites uploaded to the graphics card so far.</summary>
    internal int SpriteTextureCount => _sprites.Count;

    /// <summary>The runtime drawn (a replay's while one is shown).</summary>
    public Runtime Runtime => _runtime;

    /// <summary>True while the game's pause is on, or a replay on screen is held.</summary>
    public bool IsPaused => _runtime.Pause.IsPaused || _replayHeld;

    /// <summary>Time between drawn frames over the whole run, for the report.</summary>
    public FrameTimes FrameTimes { get; } = new();

    /// <summary>Bytes allocated each frame: the game's step, the effects around it and the window's own work.</summary>
    public FrameBytes Bytes { get; } = new();

    private bool _replayHeld;

    private const double NoticeSeconds = 4.0;
    private string? _notice;
    private double _noticeUntil;
    private readonly WindowText _captionLines = new();
    private readonly WindowText _noticeLines = new();
    private readonly Func<string, float, float> _measure;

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

    /// <summary>False while the game's keys and pad must not reach the runtime on screen (a replay plays its own).</summary>
    public bool FeedsKeys { get; set; } = true;

    /// <summary>False for a window that only takes pictures: the player's stored window stays as it was.</summary>
    public bool KeepsPlacement { get; init; } = true;

    public bool ShouldClose => _disposed || _runtime.Pause.QuitRequested || Raylib.WindowShouldClose();

    /// <summary>Seconds from process start to the end of the first drawn frame; null before it.</summary>
    public double? FirstFrameSeconds { get; private set; }

    /// <summary>Pictures put on screen so far.</summary>
    public long PicturesShown { get; private set; }

    /// <summary>
    /// One window frame: the window's own keys, then the pointer, keys and pad as input events and
    /// one game frame of <paramref name="step"/> (the game's pause is one of its frames too, so a
    /// recording keeps it), then the picture. Only a replay held on screen skips the step.
    /// </summary>
    public void Frame(Action<float> step)
    {
        Bytes.Begin();
        _split?.Start();
        var button = TakeButton();
        HandleKeys();
        if (ReplayCaption is not null && _button.PressedThisFrame)
        {
            LeaveRequested = true;
        }

        ReportFocus();
        UpdateDisplay();
        var dt = FrameSeconds();
        if (KeepsPlacement)
        {
            _keeper.Observe(dt);
        }

        var handedOver = false;
        if (!_replayHeld)
        {
            // A beat the player watches keeps the pointer and the gesture's buttons up.
            var holds = _runtime.Presentation.HoldsInput && !_runtime.Pause.IsPaused;
            if (FeedsPointer)
            {
                FeedPointer(button, holds);
            }

            if (FeedsKeys)
            {
                _keys.Feed(_runtime.Input, _pressed, holds);
                _gamepad.Feed(_runtime.Input, holds);
            }

            Bytes.StepBegin();
            var shown = _runtime;
            var scenes = shown.ScenesLoaded;
            step(dt);
            handedOver = ReferenceEquals(shown, _runtime) && shown.ScenesLoaded != scenes;
            Bytes.StepEnd();
        }

        _split?.End();
        if (_runtime.Clock.TargetFrameRate != _targetFps)
        {
            _targetFps = _runtime.Clock.TargetFrameRate;
            _pacer.SetRate(_targetFps);
        }

        var shake = _shake.Advance(dt);
        if (handedOver && FirstFrameSeconds is not null)
        {
            HoldPicture();
        }
        else
        {
            Draw(shake, dt);
            Present();
        }

        if (FirstFrameSeconds is null)
        {
            FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            _runtime.Log.Info($"window: first frame drawn {FirstFrameSeconds:0.00} s after start");
        }

        Bytes.End();
        _split?.Complete(Bytes.Last);
    }

    /// <summary>The last frame's whole length, wait included: the step the game gets.</summary>
    private float FrameSeconds()
    {
        var now = Stopwatch.GetTimestamp();
        var seconds = _frameStart < 0 ? 0f : (float)((now - _frameStart) / (double)Stopwatch.Frequency);
        _frameStart = now;
        return seconds;
    }

    /// <summary>
    /// The library's end of a frame, in its own steps so the cap's wait comes after the swap and
    /// before the input is read: the next step sees the freshest input, and a wait that wakes late
    /// is made up by the next frame.
    /// </summary>
    private void Present()
    {
        _split?.End();
        Rlgl.DrawRenderBatchActive();
        if (_split is not null)
        {
            FrameSplit.Finish();
            _split.End();
        }

        Raylib.SwapScreenBuffer();
        PicturesShown++;
        _split?.End();
        FrameTimes.Mark();
        _pacer.Wait();
        _split?.End();
        Raylib.PollInputEvents();
        _split?.End();
    }

    /// <summary>
    /// A frame that ended by building a new scene keeps the last picture on screen: the scene's
    /// parts start in the next frame, and drawn now it would flash bare (no fighter, no counts).
    /// </summary>
    private void HoldPicture()
    {
        // Scene, screen, raster and swap take nothing this frame.
        for (var phase = 0; phase < 4; phase++)
        {
            _split?.End();
        }

        if (_split is not null)
        {
            _split.Draws = 0;
        }

        _pacer.Wait();
        _split?.End();
        Raylib.PollInputEvents();
        _split?.End();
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
        _sprites.UploadAll(runtime.ScreenLayer.Sprites);
        LeaveRequested = false;
        _replayHeld = false;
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
    /// <summary>Saves the last frame as a picture; false, with an error line, when it could not be written.</summary>
    public bool SaveScreenshot(string file)
    {
        var path = Path.GetFullPath(file);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Error($"window: could not save the screenshot to {path}: {ex.Message}");
            return false;
        }

        // The library's own screenshot call drops folders from the name: export the screen image instead.
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!saved)
        {
            _runtime.Log.Error($"window: could not save the screenshot to {path}");
        }

        return saved;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _split?.Save();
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
        // Key presses queue up, so a tap shorter than a frame still counts. The game's keys go on
        // to it as input events; these are the window's own.
        _pressed.Clear();
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            _pressed.Add(key);
            if (ReplayCaption is not null && key is KeyboardKey.Escape or KeyboardKey.P)
            {
                // A replay on screen plays its own input: Esc leaves it, P holds it.
                LeaveRequested |= key == KeyboardKey.Escape;
                _replayHeld ^= key == KeyboardKey.P;
                continue;
            }

            switch (key)
            {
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
            var playersInput = ReplayCaption is null && FeedsKeys && FeedsPointer;
            if (FocusPause.PausesOnLeaving(focused, _runtime.IsPaused, _runtime.Pause.IsPaused, !playersInput, _pressed.Contains(KeyboardKey.Escape)))
            {
                _pressed.Add(KeyboardKey.Escape);
            }

            if (playersInput)
            {
                // The trip away goes in with the player's input, so a recording brings back the same return advert.
                if (!focused != _awaySent)
                {
                    _runtime.Input.Enqueue(InputEvent.Focus(focused));
                    _awaySent = !focused;
                }
            }
            else if (ReplayCaption is null)
            {
                _runtime.SetPaused(!focused);
            }

            // A replay on screen plays the trips away it holds; the window's own focus leaves it be.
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

    /// <summary>The mouse or first touch; <paramref name="holds"/> keeps the pointer up (a beat the player watches).</summary>
    private void FeedPointer((IReadOnlyList<bool> States, Vector2 At) button, bool holds)
    {
        // By index: an interface's enumerator would be a new object every frame.
        for (var i = 0; i < button.States.Count; i++)
        {
            _runtime.PointerInput.Feed(button.States[i] && !holds, button.At);
        }
    }

    private void Draw(Vector2 shake, float seconds)
    {
        var width = _runtime.Display.Width;
        var height = _runtime.Display.Height;

        // Pictures asked for by the last frame are rendered outside this one's drawing.
        _pictures.Want(_runtime.ScreenLayer);
        _pictures.MakeWanted();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        var (view, projection) = View();
        _scene.Draw(_runtime, view * Matrix4x4.CreateTranslation(shake.X, shake.Y, 0f), projection, (width, height));
        _split?.End();
        EdgeGlow.Draw(_runtime.Presentation.EdgeGlow, width, height);
        var layout = _runtime.ScreenLayer.Layout();
        _screen.Draw(layout, height);
        ScreenDrawer.DrawFocus(_runtime.ScreenLayer.Focus.FocusedItem(layout), height, Raylib.GetTime());
        var scale = WindowText.Scale(width, height);
        var bottom = height - (96f * scale);
        if (ReplayCaption is { } caption)
        {
            bottom = DrawBanner(_captionLines, caption, width, bottom, scale);
        }

        if (_notice is { } notice && Raylib.GetTime() < _noticeUntil)
        {
            DrawBanner(_noticeLines, notice, width, bottom, scale);
        }

        if (_replayHeld || (_runtime.Pause.IsPaused && !_runtime.Pause.HasMenu))
        {
            DrawPauseOverlay(width, height, _replayHeld ? "P to go on, Esc to leave" : "Esc or P to resume");
        }

        _volume.Draw(seconds, width, height);
        if (_split is not null)
        {
            _split.Draws = _scene.Draws;
        }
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

    /// <summary>
    /// Text in the bottom left corner with its lines' foot at <paramref name="bottom"/>, broken to the
    /// window's width; returns where the next one up stacks.
    /// </summary>
    private float DrawBanner(WindowText lines, string text, int width, float bottom, float scale)
    {
        var size = WindowText.Size(26f, scale);
        var pad = MathF.Max(14f * scale, 6f);
        var left = 28f * scale;
        var shown = lines.Lines(text, width - (2f * left), size, _measure);
        var lineHeight = size * 1.15f;
        var top = bottom - (shown.Count * lineHeight);
        var widest = 0f;
        for (var i = 0; i < shown.Count; i++)
        {
            widest = MathF.Max(widest, _measure(shown[i], size));
        }

        Raylib.DrawRectangleRounded(new Rectangle(left - pad, top - (8f * scale), widest + (2f * pad), bottom - top + (16f * scale)), 0.4f, 8, new RlColor(16, 20, 40, 190));
        for (var i = 0; i < shown.Count; i++)
        {
            Utf8Text.Draw(_font.Font, shown[i], new Vector2(left, top + (i * lineHeight)), size, 0f, RlColor.White);
        }

        return top - (28f * scale);
    }

    private void DrawPauseOverlay(int width, int height, string hint)
    {
        Raylib.DrawRectangle(0, 0, width, height, new RlColor(16, 20, 40, 150));
        var scale = WindowText.Scale(width, height);
        DrawCentered("Paused", height * 0.45f, WindowText.Size(96f, scale), new EngineColor(1f, 1f, 1f));
        DrawCentered(hint, height * 0.58f, WindowText.Size(30f, scale), new EngineColor(1f, 1f, 1f, 0.8f));

        void DrawCentered(string text, float y, float size, EngineColor color)
        {
            var measured = Utf8Text.Measure(_font.Font, text, size, 0f);
            var at = new Vector2((width - measured.X) * 0.5f, y - (measured.Y * 0.5f));
            Utf8Text.Draw(_font.Font, text, at + new Vector2(0f, size * 0.06f), size, 0f, new RlColor(0, 0, 0, 110));
            Utf8Text.Draw(_font.Font, text, at, size, 0f, color.ToRaylib());
        }
    }
}
