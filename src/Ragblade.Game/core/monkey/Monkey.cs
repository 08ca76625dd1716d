using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Input;
using Ragblade.Engine.Ui;

namespace Ragblade.Game;

/// <summary>
/// A careless player for soak runs: through the real input events only, it taps shown controls
/// (once, twice or three times inside a frame or a few frames apart, often again while what the
/// tap opened still fades or rolls), presses and drags anywhere, hits Esc, P, Enter, Space, the
/// arrows and the pad's buttons, leaves the window and comes back, resizes it. Between bouts of that it lets the built-in player
/// fight, so the levels get won and every screen comes up. Seeded: the same seed taps the same way.
/// </summary>
public sealed class Monkey
{
    private static readonly KeyCode[] Keys = [KeyCode.Escape, KeyCode.P, KeyCode.Enter, KeyCode.Space, KeyCode.Up, KeyCode.Down, KeyCode.Left, KeyCode.Right];

    private static readonly PadButton[] PadButtons = [PadButton.South, PadButton.East, PadButton.Start, PadButton.DPadUp, PadButton.DPadDown, PadButton.DPadLeft, PadButton.DPadRight];

    private readonly Runtime _runtime;
    private readonly Random _random;
    private readonly Autoplayer _autoplayer;
    private readonly Queue<Action> _script = new();
    private readonly List<(string Name, Vector2 At, bool Clickable)> _controls = [];
    private int _stretchLeft;
    private bool _calm;
    private bool _away;
    private int _awayLeft;
    private bool _down;

    public Monkey(Runtime runtime, int seed)
    {
        _runtime = runtime;
        _random = new Random(seed);
        _autoplayer = new Autoplayer(runtime, seed);
    }

    /// <summary>What it did last, for a fault's trail.</summary>
    public string LastAction { get; private set; } = "";

    /// <summary>When set, the monkey sends nothing: the soak is waiting to see whether a still game settles.</summary>
    public bool Resting { get; set; }

    /// <summary>The controls shown now with their middles, hit-tested as a tap would be.</summary>
    public IReadOnlyList<(string Name, Vector2 At, bool Clickable)> ShownControls()
    {
        _controls.Clear();
        var items = _runtime.ScreenLayer.Layout();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Element.GetComponent<Button>() is null)
            {
                continue;
            }

            var middle = item.ToScreen(item.LocalRect.Center);
            var hit = ScreenLayer.ButtonAt(items, middle);
            if (hit is not null && hit.SceneObject == item.Element)
            {
                _controls.Add((item.Element.Name, middle, hit.IsClickable));
            }
        }

        return _controls;
    }

    /// <summary>Taps the shown control of that name; false when none is shown.</summary>
    public bool Tap(string name)
    {
        foreach (var control in ShownControls())
        {
            if (control.Name == name)
            {
                // A press still held from before would swallow this one.
                Release(control.At);
                Press(control.At);
                Release(control.At);
                LastAction = $"tap {name}";
                return true;
            }
        }

        return false;
    }

    /// <summary>Sends this frame's input; call once before every frame.</summary>
    public void Feed()
    {
        if (Resting)
        {
            return;
        }

        if (_away && --_awayLeft <= 0)
        {
            _away = false;
            Send(InputEvent.Focus(true), "focus back");
        }

        if (_script.Count > 0)
        {
            _script.Dequeue()();
            return;
        }

        if (_stretchLeft-- <= 0)
        {
            // Calm bouts let the built-in player win levels; wild ones poke at everything.
            _calm = _random.NextDouble() < 0.55;
            _stretchLeft = _random.Next(60, 700);
        }

        if (_calm && !_runtime.Pause.IsPaused)
        {
            _autoplayer.Feed();
            LastAction = "built-in player";
            if (_random.NextDouble() < 0.004)
            {
                Wild();
            }

            return;
        }

        if (_calm)
        {
            // The built-in player leaves the pause menu alone: so the calm monkey answers it.
            if (_random.NextDouble() < 0.05)
            {
                TapShown(clickableOnly: true);
            }

            return;
        }

        if (_random.NextDouble() < 0.35)
        {
            Wild();
        }
    }

    private void Wild()
    {
        var roll = _random.NextDouble();
        if (_down)
        {
            // A drag under way goes on or ends.
            var at = RandomPoint();
            if (roll < 0.3)
            {
                Release(at);
                LastAction = "release";
            }
            else
            {
                Move(at);
                LastAction = "drag";
            }

            return;
        }

        if (roll < 0.55)
        {
            TapShown(clickableOnly: _random.NextDouble() < 0.8);
        }
        else if (roll < 0.68)
        {
            MultiTap();
        }
        else if (roll < 0.85)
        {
            Press(RandomPoint());
            LastAction = "press";
        }
        else if (roll < 0.955)
        {
            if (_random.NextDouble() < 0.3)
            {
                var button = PadButtons[_random.Next(PadButtons.Length)];
                Send(InputEvent.PadButtonDown(button), $"pad {button}");
                _script.Enqueue(() => Send(InputEvent.PadButtonUp(button), $"pad up {button}"));
                return;
            }

            var key = Keys[_random.Next(Keys.Length)];
            Send(InputEvent.KeyDown(key), $"key {key}");
            if (_random.NextDouble() < 0.7)
            {
                Send(InputEvent.KeyUp(key), $"key {key}");
            }
            else
            {
                _script.Enqueue(() => Send(InputEvent.KeyUp(key), $"key up {key}"));
            }
        }
        else if (roll < 0.965)
        {
            // The window dragged to another size, upright now and then; the layout follows at once.
            (int W, int H)[] sizes = [(1280, 720), (1920, 1080), (800, 600), (720, 1280), (640, 360), (1080, 1920)];
            var (w, h) = sizes[_random.Next(sizes.Length)];
            _runtime.Display.Resize(w, h);
            LastAction = $"resize {w}x{h}";
        }
        else if (!_away)
        {
            _away = true;
            _awayLeft = _random.Next(1, 240);
            Send(InputEvent.Focus(false), "focus away");
        }
    }

    private void TapShown(bool clickableOnly)
    {
        var shown = ShownControls();
        var count = 0;
        foreach (var control in shown)
        {
            count += !clickableOnly || control.Clickable ? 1 : 0;
        }

        if (count == 0)
        {
            Press(RandomPoint());
            Release(RandomPoint());
            LastAction = "tap nowhere";
            return;
        }

        var pick = _random.Next(count);
        foreach (var control in shown)
        {
            if (clickableOnly && !control.Clickable)
            {
                continue;
            }

            if (pick-- == 0)
            {
                TapAt(control.Name, control.At);
                break;
            }
        }
    }

    private void TapAt(string name, Vector2 at)
    {
        LastAction = $"tap {name}";
        if (_random.NextDouble() < 0.5)
        {
            // Down and up inside one frame.
            Press(at);
            Release(at);
        }
        else
        {
            Press(at);
            _script.Enqueue(() => Release(at));
        }

        // Often another tap while what this one opened is still moving.
        if (_random.NextDouble() < 0.35)
        {
            var wait = _random.Next(1, 40);
            for (var i = 0; i < wait; i++)
            {
                _script.Enqueue(() => { });
            }

            _script.Enqueue(() => TapShown(clickableOnly: _random.NextDouble() < 0.5));
        }
    }

    private void MultiTap()
    {
        var shown = ShownControls();
        var at = shown.Count > 0 ? shown[_random.Next(shown.Count)].At : RandomPoint();
        var name = shown.Count > 0 ? shown.First(c => c.At == at).Name : "nowhere";
        var taps = _random.Next(2, 4);
        var apart = _random.Next(0, 6);
        LastAction = $"{taps} taps {name} {apart} frames apart";
        for (var i = 0; i < taps; i++)
        {
            if (apart == 0 || i == 0)
            {
                Press(at);
                Release(at);
            }
            else
            {
                for (var f = 0; f < apart; f++)
                {
                    _script.Enqueue(() => { });
                }

                _script.Enqueue(() =>
                {
                    Press(at);
                    Release(at);
                });
            }
        }
    }

    private Vector2 RandomPoint() => new(_random.Next(_runtime.Display.Width), _random.Next(_runtime.Display.Height));

    private void Press(Vector2 at)
    {
        _runtime.PointerInput.Feed(true, at);
        _down = true;
    }

    private void Release(Vector2 at)
    {
        _runtime.PointerInput.Feed(false, at);
        _down = false;
    }

    private void Move(Vector2 at) => _runtime.PointerInput.Feed(_down, at);

    private void Send(InputEvent e, string what)
    {
        _runtime.Input.Enqueue(e);
        LastAction = what;
    }
}
