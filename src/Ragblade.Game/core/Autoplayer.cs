using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Rendering;
using Ragblade.Game.LocalServices;

namespace Ragblade.Game;

/// <summary>
/// A built-in player for soak runs, benchmarks and end-to-end tests. It plays as a person would,
/// through the pointer only: taps to start and through waiting screens, then presses, drags the
/// weapon toward the nearest living enemy's head or limbs, releases, rests and presses again.
/// It reads where the enemies and its own fighter are, as a person sees them, and nothing else.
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

    private readonly Random _random = new(seed);
    private Phase _phase = Phase.Resting;
    private int _framesLeft = 30;
    private Vector2 _pressPoint;
    private Vector2 _aimOffset;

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
        foreach (var enemy in runtime.FindObjectsOfType<Enemy>())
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

        return best;
    }

    /// <summary>The head while it is on, else the trunk or any limb still attached.</summary>
    private static Vector3 AimPoint(Enemy enemy)
    {
        var parts = enemy.SceneObject.GetComponentsInChildren<BreakableBodyPart>();
        var head = parts.FirstOrDefault(p => p.Name == FightNames.Head && p.IsAttached);
        var trunk = parts.FirstOrDefault(p => p.Name == FightNames.Spine);
        return (head ?? trunk ?? parts.FirstOrDefault())?.Transform.Position ?? enemy.Transform.Position;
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
        var shown = new List<(string Name, Vector2 At)>();
        foreach (var item in runtime.ScreenLayer.Layout())
        {
            var middle = item.ToScreen(item.LocalRect.Center);
            if (runtime.ScreenLayer.ButtonAt(middle) is { IsClickable: true } button && button.SceneObject == item.Element)
            {
                shown.Add((button.SceneObject.Name, middle));
            }
        }

        if (shown.FirstOrDefault(b => RewardedOffers.Any(o => b.Name.Equals(o, StringComparison.OrdinalIgnoreCase))) is { Name: not null } offer
            && _random.NextDouble() < OfferChance)
        {
            return offer.At;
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
}
