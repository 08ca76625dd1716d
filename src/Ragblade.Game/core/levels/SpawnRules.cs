using System.Numerics;

namespace Ragblade.Game.Levels;

/// <summary>
/// What a fair start needs: nothing the standing fighter's weapon can touch (no enemy, hostage,
/// hazard or box), no crossbow aimed at the fighter and no fan blowing over it. The weapon's
/// reach is a circle round <see cref="ShoulderHeight"/> above the spawn: the grip's sweep while
/// standing plus the longest weapon of the shop.
/// </summary>
public static class SpawnRules
{
    public const float ShoulderHeight = 1.45f;

    /// <summary>How far from the shoulder point the grip of a standing fighter goes, measured.</summary>
    public const float GripSweep = 0.8f;

    /// <summary>The longest weapon model, grip to tip.</summary>
    public const float LongestWeapon = 1.65f;

    public const float StandingReach = GripSweep + LongestWeapon;

    /// <summary>The standing fighter's own body, as a box over the spawn.</summary>
    public static readonly Vector2 FighterHalfWidth = new(0.4f, 1.9f);

    /// <summary>A thing's outline round its foot (half width, bottom and top), as far as it matters here.</summary>
    public static (float HalfWidth, float Bottom, float Top)? Outline(string kind, EnemyKind enemy = EnemyKind.Plain) => kind switch
    {
        "enemy" when enemy == EnemyKind.Boss => (0.45f, 0f, 2.6f),
        // A blade in hand reaches a little over a metre from the body.
        "enemy" when enemy == EnemyKind.Armed => (1.2f, 0f, 1.8f),
        "enemy" => (0.3f, 0f, 1.8f),
        "hostage" => (0.5f, 0f, 1.3f),
        "barrel" => (0.35f, 0f, 0.95f),
        "saw" => (0.62f, -0.05f, 1.12f),
        "spikes" => (0.8f, 0f, 0.4f),
        "box" => (0.45f, 0f, 0.9f),
        "fan" => (0.65f, 0f, 1.45f),
        "crossbow" => (0.4f, -0.4f, 0.4f),
        _ => null,
    };

    /// <summary>Distance from the reach's centre to the thing's outline; 0 when the centre is inside it.</summary>
    public static float Clearance(Vector2 spawn, Vector2 foot, (float HalfWidth, float Bottom, float Top) outline)
    {
        var centre = spawn + new Vector2(0f, ShoulderHeight);
        var dx = MathF.Max(0f, MathF.Abs(centre.X - foot.X) - outline.HalfWidth);
        var dy = MathF.Max(0f, MathF.Max(foot.Y + outline.Bottom - centre.Y, centre.Y - (foot.Y + outline.Top)));
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }

    public static (string Field, string Message)? Problem(LevelLayout layout, string kind, Vector2 at, EnemyKind enemy = EnemyKind.Plain)
    {
        var spawn = layout.Spawn;
        if (Outline(kind, enemy) is { } outline && Clearance(spawn, at, outline) is var clear && clear <= StandingReach)
        {
            return ("x", $"starts within reach of the fighter's standing weapon ({clear:0.##} m from its shoulder; keep more than {StandingReach:0.##} m clear)");
        }

        if (Body(kind, enemy) is { } body && Edge(layout, at, body) is { } edge)
        {
            return edge;
        }

        if (Body(kind, enemy) is { } standing && Wall(layout, at, standing.HalfWidth, standing.Top) is { } wall)
        {
            return ("x", $"stands against ground that rises beside it (the block at x = {wall.Center.X:0.##} m): give it room");
        }

        if (kind is "enemy" or "hostage" && layout.Props.FirstOrDefault(p => p.Kind == PropKind.Fan && Blows(p.Position, p.Tuning, at, Outline(kind, enemy)!.Value)) is { Kind: PropKind.Fan } gust)
        {
            return ("x", $"starts in the stream of the fan at x = {gust.Position.X:0.##} m, which would blow it off before the player acts");
        }

        if (kind is "enemy" or "hostage" && NearestBlade(layout, at, Outline(kind, enemy)!.Value) is { } blade)
        {
            return ("x", $"starts {blade.Gap:0.##} m from the {blade.Kind} at x = {blade.At.X:0.##} m: it would cut itself before the player acts (keep {BladeGap} m apart)");
        }

        if (kind == "crossbow" && layout.Props.FirstOrDefault(p => p.Kind == PropKind.Crossbow && p.Position == at) is { } bow && AimsAtFighter(spawn, at, bow.Aim))
        {
            return ("aim", "shoots at the fighter where it starts: aim it elsewhere or move it");
        }

        if (kind == "fan" && layout.Props.FirstOrDefault(p => p.Kind == PropKind.Fan && p.Position == at) is { } fan && BlowsOverFighter(spawn, at, fan.Tuning))
        {
            return ("facing", "blows over the fighter where it starts: turn it or move it");
        }

        return null;
    }

    /// <summary>The body of a standing thing (the fighter's included) that must start clear of ground and of the map's edges; null for what floats.</summary>
    private static (float HalfWidth, float Top)? Body(string kind, EnemyKind enemy) => kind switch
    {
        "spawn" => (FighterHalfWidth.X, FighterHalfWidth.Y),
        "key" or "crossbow" => null,
        "enemy" => (enemy == EnemyKind.Boss ? 0.45f : 0.3f, Outline(kind, enemy)!.Value.Top),
        _ => Outline(kind, enemy) is { } outline ? (outline.HalfWidth, outline.Top) : null,
    };

    // The map's edges are walls and a ceiling: a body drawn into one starts inside it and is
    // thrown out. A few centimetres are pushed out gently (a shipped saw has its teeth 2 cm in).
    private static (string Field, string Message)? Edge(LevelLayout layout, Vector2 at, (float HalfWidth, float Top) body)
    {
        const float Slack = 0.1f;
        var what = "map's left edge";
        var room = at.X - layout.Left;
        if (layout.Right - at.X < room)
        {
            (what, room) = ("map's right edge", layout.Right - at.X);
        }

        if (room < body.HalfWidth - Slack)
        {
            return ("x", $"stands against the {what}: its middle is {room:0.##} m from it; keep it {body.HalfWidth:0.##} m away");
        }

        return at.Y + body.Top > layout.Top + Slack
            ? ("y", $"reaches {at.Y + body.Top:0.##} m high, into the map's top edge at {layout.Top:0.##} m: give it headroom")
            : null;
    }

    /// <summary>How far a standing enemy keeps from a saw or spikes: idle bodies sway and armed ones swing.</summary>
    public const float BladeGap = 0.5f;

    private static (string Kind, Vector2 At, float Gap)? NearestBlade(LevelLayout layout, Vector2 at, (float HalfWidth, float Bottom, float Top) outline)
    {
        foreach (var prop in layout.Props.Where(p => p.Kind is PropKind.Saw or PropKind.Spikes))
        {
            var kind = prop.Kind.ToString().ToLowerInvariant();
            var blade = Outline(kind)!.Value;
            var gap = MathF.Abs(prop.Position.X - at.X) - outline.HalfWidth - blade.HalfWidth;
            var overlapsY = at.Y + outline.Bottom < prop.Position.Y + blade.Top && prop.Position.Y + blade.Bottom < at.Y + outline.Top;
            if (overlapsY && gap < BladeGap)
            {
                return (kind, prop.Position, gap);
            }
        }

        return null;
    }

    private static GroundPiece? Wall(LevelLayout layout, Vector2 feet, float halfWidth, float height)
    {
        foreach (var piece in layout.Ground)
        {
            var top = piece.Center.Y + (piece.Size.Y / 2f);
            var bottom = piece.Center.Y - (piece.Size.Y / 2f);
            var beside = MathF.Abs(piece.Center.X - feet.X) < (piece.Size.X / 2f) + halfWidth;
            if (beside && top > feet.Y + 0.05f && bottom < feet.Y + height)
            {
                return piece;
            }
        }

        return null;
    }

    private static bool AimsAtFighter(Vector2 spawn, Vector2 from, Vector2 aim)
    {
        var low = spawn - new Vector2(FighterHalfWidth.X, 0f);
        var high = spawn + FighterHalfWidth;
        var enter = 0f;
        var leave = float.MaxValue;
        for (var axis = 0; axis < 2; axis++)
        {
            var origin = axis == 0 ? from.X : from.Y;
            var direction = axis == 0 ? aim.X : aim.Y;
            var min = axis == 0 ? low.X : low.Y;
            var max = axis == 0 ? high.X : high.Y;
            if (MathF.Abs(direction) < 1e-6f)
            {
                if (origin < min || origin > max)
                {
                    return false;
                }

                continue;
            }

            var t1 = (min - origin) / direction;
            var t2 = (max - origin) / direction;
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            leave = MathF.Min(leave, MathF.Max(t1, t2));
        }

        return enter <= leave;
    }

    private static bool BlowsOverFighter(Vector2 spawn, Vector2 fan, PropTuning tuning) =>
        Blows(fan, tuning, spawn, (FighterHalfWidth.X, 0f, FighterHalfWidth.Y));

    /// <summary>Whether a fan's stream (in front of its blades, up to its reach, 1.6 m high) covers an outline.</summary>
    private static bool Blows(Vector2 fan, PropTuning tuning, Vector2 foot, (float HalfWidth, float Bottom, float Top) outline)
    {
        const float StreamHeight = 1.6f;
        const float DefaultReach = 4.5f;
        var side = tuning.FacesLeft ? -1f : 1f;
        var reach = tuning.Reach ?? DefaultReach;
        var near = fan.X + (0.3f * side);
        var far = fan.X + (reach * side);
        var (left, right) = (MathF.Min(near, far), MathF.Max(near, far));
        var overlapsX = foot.X + outline.HalfWidth > left && foot.X - outline.HalfWidth < right;
        var overlapsY = foot.Y + outline.Top > fan.Y && foot.Y + outline.Bottom < fan.Y + StreamHeight;
        return overlapsX && overlapsY;
    }
}
