using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Ui;
using Ragblade.Game.LocalServices;

namespace Ragblade.Game;

/// <summary>
/// A built-in player for soak runs, benchmarks and end-to-end tests. It plays as a person would,
/// through the pointer only: taps to start and through waiting screens, then presses, drags the
/// weapon toward the nearest living enemy's head or limbs (in the arena, the nearest bot's chest),
/// releases, rests and presses again. Every tenth level it opens the arena from the main screen. It reads where the enemies and its own fighter are, as a person sees them.
/// </summary>
public sealed class Autoplayer(Runtime runtime, int seed = 1)
{
    /// <summary>How far from the press point the pointer is held: only the direction counts.</summary>
    public const float DragRadius = 140f;

    /// <summary>The controls a player taps to get on with the game, most wanted first: never a purchase.</summary>
    private static readonly string[] WaitingButtons = ["continue", "no thanks", "start", "next", "retry", "close", "revive"];

    /// <summary>Offers paid for by watching a video: taken now and then, as a patient player would.</summary>
    private static readonly string[] RewardedOffers = ["claim", "start bonus"];

    /// <summary>How often an offer on screen is taken instead of declined.</summary>
    public const double OfferChance = 0.4;

    /// <summary>The main screen's arena control, pressed once <see cref="ArenaEvery"/> levels after the last visit.</summary>
    public const string ArenaButton = "arena";

    public const int ArenaEvery = 10;

    private readonly Random _random = new(seed);

    // Reused every frame, so that playing allocates nothing.
    private readonly List<Enemy> _enemies = [];
    private readonly List<BreakableBodyPart> _parts = [];
    // Sized for the busiest screen, so looking over one makes no garbage.
    private readonly List<(string Name, Vector2 At)> _shown = new(32);
    private Phase _phase = Phase.Resting;
    private int _framesLeft = 30;
    private Vector2 _pressPoint;
    private Vector2 _aimOffset;
    private int _arenaVisitedAt;
    private bool _started;
    private bool _backFromArena;

    private enum Phase
    {
        Resting,
        Dragging,
        Tapping,
    }

    /// <summary>Feeds this frame's pointer; call once before every frame.</summary>
    public void Feed()
    {
        var pointer = runtime.PointerInput;
        var display = runtime.Display;
        var centre = new Vector2(display.Width / 2f, display.Height / 2f);
        var fighter = runtime.FindObjectOfType<Player>();
        var target = fighter is null ? null : NearestTarget(fighter);

        // An advertisement on screen holds the input: answer it as a patient player would, with
        // taps on its controls, so that a recording of the run holds them too.
        if (runtime.Services.Get<LocalAdsService>() is { BlocksInput: true } ads)
        {
            if (_phase != Phase.Tapping && AdsAutoplay.ControlToTap(ads) is { } control && ControlAt(control) is { } at)
            {
                _pressPoint = at;
                pointer.Feed(true, at);
                _phase = Phase.Tapping;
                return;
            }

            pointer.Feed(false, _phase == Phase.Tapping ? _pressPoint : pointer.Position.AsVector2());
            _phase = Phase.Resting;
            _framesLeft = 10;
            return;
        }

        switch (_phase)
        {
            case Phase.Tapping:
                pointer.Feed(false, _pressPoint);
                _phase = Phase.Resting;
                _framesLeft = 20 + _random.Next(20);
                return;

            case Phase.Dragging when fighter is not null && target is { } aim && _framesLeft-- > 0:
                pointer.Feed(true, _pressPoint + (DragDirection(fighter, aim) * DragRadius));
                return;

            case Phase.Dragging:
                pointer.Feed(false, _pressPoint);
                _phase = Phase.Resting;
                _framesLeft = 12 + _random.Next(18);
                return;

            default:
                break;
        }

        if (_framesLeft-- > 0)
        {
            pointer.Feed(false, pointer.Position.AsVector2());
            return;
        }

        // A screen that waits for a tap comes first (the start, a result); then the fight, whose
        // first press also closes the tutorial hand.
        var waiting = WaitingButton();
        if (waiting is not null || fighter is null || target is null)
        {
            _pressPoint = waiting ?? centre;
            pointer.Feed(true, _pressPoint);
            _phase = Phase.Tapping;
            return;
        }

        _pressPoint = centre;
        _aimOffset = new Vector2(0f, 0.1f + (0.2f * (float)_random.NextDouble()));
        pointer.Feed(true, _pressPoint);
        _phase = Phase.Dragging;
        _framesLeft = 25 + _random.Next(25);
    }

    private Vector3? NearestTarget(Player fighter)
    {
        var from = fighter.body.Transform.Position;
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        runtime.FindObjectsOfType(_enemies);
        foreach (var enemy in _enemies)
        {
            if (!enemy.IsAlive || enemy.SceneObject.IsDestroyRequested)
            {
                continue;
            }

            var aim = AimPoint(enemy);
            var distance = Vector3.Distance(from, aim);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = aim;
            }
        }

        // In the arena the bots still standing are the targets; their chests are the aim.
        if (runtime.FindObjectOfType<ArenaManager>() is { } arena)
        {
            var bots = arena.EnemiesList;
            for (var i = 0; i < bots.Count; i++)
            {
                if (!bots[i].IsAlive())
                {
                    continue;
                }

                var aim = bots[i].spine.Transform.Position;
                var distance = Vector3.Distance(from, aim);
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = aim;
                }
            }
        }

        return best;
    }

    /// <summary>
    /// Due once <see cref="ArenaEvery"/> levels have been played since the last visit or since the
    /// level it started on: a session started at a late level plays that level first.
    /// </summary>
    private bool WantsArena()
    {
        if (runtime.ActiveSceneName == SceneNames.Arena)
        {
            _backFromArena = true;
            return false;
        }

        var level = runtime.FindObjectOfType<LevelLoader>()?.currentLevel ?? 0;
        if (!_started && level > 0)
        {
            _started = true;
            _arenaVisitedAt = level - 1;
        }
        if (_backFromArena)
        {
            _backFromArena = false;
            _arenaVisitedAt = level;
        }

        return level - _arenaVisitedAt >= ArenaEvery;
    }

    /// <summary>The head while it is on, else the trunk or any limb still attached.</summary>
    private Vector3 AimPoint(Enemy enemy)
    {
        enemy.SceneObject.GetComponentsInChildren(_parts);
        BreakableBodyPart? head = null;
        BreakableBodyPart? trunk = null;
        foreach (var part in _parts)
        {
            if (head is null && part.Name == FightNames.Head && part.IsAttached)
            {
                head = part;
            }

            if (trunk is null && part.Name == FightNames.Spine)
            {
                trunk = part;
            }
        }

        var aim = head ?? trunk ?? (_parts.Count > 0 ? _parts[0] : null);
        return aim?.Transform.Position ?? enemy.Transform.Position;
    }

    /// <summary>Screen direction from the weapon toward the target, lifted a little so the blade comes down on it.</summary>
    private Vector2 DragDirection(Player fighter, Vector3 target)
    {
        var weapon = fighter.GetComponent<PlayerControl>()!.sword;
        var from = weapon.weaponEnd?.Position ?? weapon.Transform.Position;
        Vector2 delta;
        if (Camera.FindMain(runtime) is { } camera)
        {
            var a = camera.WorldToScreenPoint(from);
            var b = camera.WorldToScreenPoint(target);
            delta = new Vector2(b.X - a.X, b.Y - a.Y);
        }
        else
        {
            delta = new Vector2(target.X - from.X, target.Y - from.Y);
        }

        var length = delta.Length();
        var direction = length > 1e-3f ? delta / length : Vector2.UnitX;
        var aimed = direction + _aimOffset;
        return Vector2.Normalize(aimed);
    }

    private Vector2? ControlAt(string name)
    {
        foreach (var item in runtime.ScreenLayer.Layout())
        {
            var middle = item.ToScreen(item.LocalRect.Center);
            if (item.Element.Name == name && runtime.ScreenLayer.ButtonAt(middle) is { IsClickable: true } button && button.SceneObject == item.Element)
            {
                return middle;
            }
        }

        return null;
    }

    private Vector2? WaitingButton()
    {
        // Each control is hit-tested against the same layout: one layout per look, not one per control.
        var shown = _shown;
        shown.Clear();
        var items = runtime.ScreenLayer.Layout();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var middle = item.ToScreen(item.LocalRect.Center);
            if (ScreenLayer.ButtonAt(items, middle) is { IsClickable: true } button && button.SceneObject == item.Element)
            {
                shown.Add((button.SceneObject.Name, middle));
            }
        }

        if (WantsArena())
        {
            foreach (var (name, at) in shown)
            {
                if (name == ArenaButton)
                {
                    _arenaVisitedAt = runtime.FindObjectOfType<LevelLoader>()!.currentLevel;
                    return at;
                }
            }
        }

        if (FirstOffer(shown) is { } offer && _random.NextDouble() < OfferChance)
        {
            return offer;
        }

        foreach (var word in WaitingButtons)
        {
            foreach (var (name, at) in shown)
            {
                if (name.Contains(word, StringComparison.OrdinalIgnoreCase))
                {
                    return at;
                }
            }
        }

        return null;
    }

    private static Vector2? FirstOffer(List<(string Name, Vector2 At)> shown)
    {
        foreach (var (name, at) in shown)
        {
            foreach (var offer in RewardedOffers)
            {
                if (name.Equals(offer, StringComparison.OrdinalIgnoreCase))
                {
                    return at;
                }
            }
        }

        return null;
    }
}
