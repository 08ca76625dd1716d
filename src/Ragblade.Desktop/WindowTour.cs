using Ragblade.Desktop.Window;
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Ui;
using Ragblade.Game;
using Ragblade.Game.LocalServices;
using Ragblade.Game.Scenes;

namespace Ragblade.Desktop;

/// <summary>
/// The screens a player passes through, shown in one window one after another, with the bytes the
/// window's own work and the effects around the fight allocated on each. A level is autoplayed
/// through its fight, result, offers, ads and a replay of it; the shop (both tabs, a page turn, a
/// roll), the quests and the pause menu are tapped open; the arena is autoplayed from its intro.
/// A frame counts as quiet when nothing was made, destroyed or loaded in it or the one before,
/// and it is not among the first frames of its screen (an opening may build what it shows).
/// </summary>
public sealed class WindowTour
{
    /// <summary>Frames of a screen just opened that are left out of its quiet frames.</summary>
    public const int OpeningFrames = 30;

    private readonly Dictionary<string, Row> _rows = [];
    private readonly List<string> _order = [];
    private string _screen = "";
    private int _onScreen;
    private int _lastCount = -1;
    private object? _lastObject;
    private bool _lastUnchanged;
    private long _counted = -1;

    /// <summary>One screen's figures: every frame shown on it, and its quiet frames apart.</summary>
    public sealed class Row(string screen)
    {
        public string Screen { get; } = screen;

        public long Frames { get; internal set; }

        public long WindowBytes { get; internal set; }

        public long EffectsBytes { get; internal set; }

        public long QuietFrames { get; internal set; }

        /// <summary>Quiet frames in which the window or the effects allocated anything.</summary>
        public long QuietFramesAllocating { get; internal set; }

        public long QuietBytes { get; internal set; }

        public double WindowBytesPerFrame => Frames > 0 ? (double)WindowBytes / Frames : 0;

        public double EffectsBytesPerFrame => Frames > 0 ? (double)EffectsBytes / Frames : 0;
    }

    /// <summary>The screens in the order first shown.</summary>
    public IEnumerable<Row> Rows => _order.Select(s => _rows[s]);

    /// <summary>
    /// The whole tour in a window of <paramref name="width"/>×<paramref name="height"/>;
    /// <paramref name="scale"/> stretches every screen's stay (1 is about five thousand frames).
    /// </summary>
    public static WindowTour Run(int width, int height, double scale = 1.0)
    {
        using var window = new GameWindow(Opener(), width, height, fullscreen: false, "ragblade-tour") { KeepsPlacement = false };
        return Run(window, scale);
    }

    /// <summary>A runtime to open a tour's window with: the window takes the item pictures' models from it.</summary>
    public static Runtime Opener()
    {
        var runtime = new Runtime(seed: 1);
        runtime.Services.Set<IPictureModels>(new ItemPictures());
        return runtime;
    }

    /// <summary>The whole tour in an open window (see <see cref="Opener"/>), each session shown in it in turn.</summary>
    public static WindowTour Run(GameWindow window, double scale = 1.0)
    {
        var tour = new WindowTour();
        var store = new InMemorySettingsStore();
        store.SetInt("coins", 5000);
        using var played = new GameSession(store, new Log(), seed: 1);
        GameSession.RegisterAds(played.Runtime, store, AdsAvailability.Ready);
        played.StartAutoplay(1);
        window.Show(played.Runtime);
        window.FeedsPointer = false;
        tour.Autoplay(played, window, (int)(2400 * scale));

        using var menus = new GameSession(new InMemorySettingsStore(), new Log(), seed: 1);
        menus.Runtime.Settings.SetInt("coins", 5000);
        window.Show(menus.Runtime);
        window.FeedsPointer = true;
        tour.Menus(menus, window, Math.Max(OpeningFrames * 2, (int)(150 * scale)));

        using var arena = new GameSession(new InMemorySettingsStore(), new Log(), seed: 1, scene: SceneNames.Arena);
        arena.StartAutoplay(1);
        window.Show(arena.Runtime);
        window.FeedsPointer = false;
        tour.Autoplay(arena, window, (int)(1500 * scale));
        return tour;
    }

    /// <summary>The built-in player for <paramref name="frames"/> frames; the first result screen's REPLAY is tapped once.</summary>
    private void Autoplay(GameSession session, GameWindow window, int frames)
    {
        var ui = session.Runtime.FindObjectOfType<UIManager>();
        var replayed = false;
        var left = frames;
        WindowRunner.Play(session, window, () =>
        {
            Count(session.Runtime, window);
            replayed |= window.ReplayCaption is not null;
            if (!replayed && ui?.OpenPanel == UIManager.LevelCompletePanel && _onScreen % 8 == 4)
            {
                Tap(session.Runtime, "replay");
            }

            return left-- > 0;
        });
        Count(session.Runtime, window);
    }

    /// <summary>The main screen, the shop (both tabs, a page turn, a roll), the quests and the pause menu, tapped open in turn.</summary>
    private void Menus(GameSession session, GameWindow window, int frames)
    {
        var runtime = session.Runtime;
        // The first stop is the main screen as it opens.
        string?[] taps = [null, "shop", "weapons tab", "next page", "skins tab", "buy for coins", "close", "quests", "close"];
        var ui = runtime.FindObjectOfType<UIManager>();
        foreach (var tap in taps)
        {
            var opened = ui?.OpenPanel;
            if (tap is not null)
            {
                Tap(runtime, tap);
            }

            Show(session, window, frames);

            // A close waits while a roll runs: tapped again until the screen goes.
            for (var tries = 0; tap == "close" && ui?.OpenPanel == opened && tries < 20; tries++)
            {
                Tap(runtime, "close");
                Show(session, window, 30);
            }
        }

        runtime.Input.Enqueue(InputEvent.KeyDown(KeyCode.Escape));
        runtime.Input.Enqueue(InputEvent.KeyUp(KeyCode.Escape));
        Show(session, window, frames);
    }

    private void Show(GameSession session, GameWindow window, int frames)
    {
        var left = frames;
        WindowRunner.Play(session, window, () =>
        {
            Count(session.Runtime, window);
            return left-- > 0;
        });
        Count(session.Runtime, window);
    }

    /// <summary>A click on the named button, down and up between two frames; false when none is on screen. What it opens starts an opening.</summary>
    private bool Tap(Runtime runtime, string name)
    {
        _onScreen = 0;
        var layout = runtime.ScreenLayer.Layout();
        for (var i = layout.Count - 1; i >= 0; i--)
        {
            var item = layout[i];
            if (item.Element.Name == name && item.Element.GetComponent<Button>() is { IsClickable: true })
            {
                var at = item.ToScreen(item.LocalRect.Center);
                runtime.PointerInput.Feed(true, at);
                runtime.PointerInput.Feed(false, at);
                return true;
            }
        }

        return false;
    }

    /// <summary>Books the frame just shown to the screen it showed.</summary>
    private void Count(Runtime runtime, GameWindow window)
    {
        if (window.Bytes.Frames == _counted)
        {
            return;
        }

        _counted = window.Bytes.Frames;
        var (_, effects, own) = window.Bytes.Last;
        if (_lastCount >= 0 && _rows.TryGetValue(_screen, out var row))
        {
            row.Frames++;
            row.WindowBytes += own;
            row.EffectsBytes += effects;
            var objects = window.Runtime.Objects;
            var unchanged = objects.Count == _lastCount && (objects.Count == 0 || objects[^1] == _lastObject);
            if (unchanged && _lastUnchanged && _onScreen > OpeningFrames)
            {
                row.QuietFrames++;
                row.QuietBytes += effects + own;
                row.QuietFramesAllocating += effects + own > 0 ? 1 : 0;
            }

            _lastUnchanged = unchanged;
        }

        var screen = ScreenOf(runtime, window);
        if (screen != _screen)
        {
            _screen = screen;
            _onScreen = 0;
            _lastUnchanged = false;
            if (!_rows.ContainsKey(screen))
            {
                _rows[screen] = new Row(screen);
                _order.Add(screen);
            }
        }

        _onScreen++;
        var shown = window.Runtime.Objects;
        _lastCount = shown.Count;
        _lastObject = _lastCount > 0 ? shown[^1] : null;
    }

    /// <summary>What the player sees: a replay, the pause, an ad's card, else the scene and its open panel.</summary>
    private static string ScreenOf(Runtime runtime, GameWindow window)
    {
        if (window.ReplayCaption is not null)
        {
            return "replay";
        }

        if (runtime.Pause.IsPaused)
        {
            return "pause menu";
        }

        if (runtime.Services.Get<LocalAdsService>()?.Card is not null)
        {
            return "ad card";
        }

        var arena = runtime.ActiveSceneName == SceneNames.Arena;
        var panel = runtime.FindObjectOfType<UIManager>()?.OpenPanel;
        if (!string.IsNullOrEmpty(panel))
        {
            return $"{(arena ? "arena" : "level")} {panel}";
        }

        return arena ? "arena play" : runtime.FindObjectOfType<PlayerControl>() is { IsGameStarted: true } ? "level fight" : "level main screen";
    }
}
