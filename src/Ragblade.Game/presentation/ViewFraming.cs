using System.Numerics;

namespace Ragblade.Game;

/// <summary>
/// Where the drawn view looks: the fighter about a third of the view's height, the nearest
/// living enemy kept in frame, the ground line in the lower third. Eases toward its target so
/// the picture never cuts. Works in the fighters' plane (z = 0), in world units.
/// </summary>
public sealed class ViewFraming
{
    /// <summary>A standing fighter's height in world units.</summary>
    public const float FighterHeight = 2f;

    /// <summary>The share of the view's height the fighter fills when nothing else needs room.</summary>
    public const float FighterShare = 0.3f;

    /// <summary>How high the ground line sits, as a share of the view's height from the bottom.</summary>
    public const float GroundShare = 0.28f;

    /// <summary>Room kept beside and above whatever must stay in frame.</summary>
    public const float Margin = 1.4f;

    /// <summary>Enemies further than this are left to the edge pointers instead of easing far out (those that have one).</summary>
    public const float EnemyReach = 12f;

    /// <summary>The narrowest view in world units: a screen held upright still shows the ground either side.</summary>
    public const float MinWidth = 8f;

    /// <summary>How far past a level's walls and ceiling the picture may look.</summary>
    public const float EdgeRoom = 0.6f;

    /// <summary>How quickly the view follows its target, per real second.</summary>
    public const float EaseRate = 3.5f;

    /// <summary>The view's centre in the fighters' plane.</summary>
    public Vector2 Center { get; private set; }

    /// <summary>Half the view's height in world units at the fighters' plane.</summary>
    public float HalfHeight { get; private set; }

    public bool IsPlaced { get; private set; }

    /// <summary>
    /// The framing wanted for a fighter at <paramref name="fighter"/> (its pelvis) standing on
    /// <paramref name="groundY"/>, with the nearest living enemy if any, in a view of <paramref name="aspect"/>.
    /// The enemy is framed only within <paramref name="reach"/> of the fighter, across.
    /// </summary>
    public static (Vector2 Center, float HalfHeight) Target(Vector2 fighter, float groundY, Vector2? enemy, float aspect, float reach = EnemyReach)
    {
        aspect = float.IsFinite(aspect) && aspect > 0.05f ? aspect : 16f / 9f;
        var half = FighterHeight / FighterShare / 2f;
        var left = fighter.X;
        var right = fighter.X;
        var top = MathF.Max(fighter.Y, groundY) + (FighterHeight * 0.6f);
        if (enemy is { } e && MathF.Abs(e.X - fighter.X) <= reach)
        {
            left = MathF.Min(left, e.X);
            right = MathF.Max(right, e.X);
            top = MathF.Max(top, e.Y + (FighterHeight * 0.6f));
        }

        half = MathF.Max(half, (((right - left) * 0.5f) + Margin) / aspect);

        // Upright, the view keeps room on either side rather than filling the width with the fighter alone.
        half = MathF.Max(half, MinWidth * 0.5f / aspect);

        // Room from the ground line up to the highest thing in frame, with the ground kept low.
        half = MathF.Max(half, (top - groundY + (Margin * 0.5f)) / (2f * (1f - GroundShare)));
        var centerY = groundY + (half * (1f - (2f * GroundShare)));
        return (new Vector2((left + right) * 0.5f, centerY), half);
    }

    /// <summary>
    /// The framing kept inside the level: its sides within <paramref name="bounds"/> (a level
    /// narrower than the view sits in its middle) and its top no higher than a little over the
    /// ceiling, so the picture never shows the empty world past the level's walls.
    /// </summary>
    public static (Vector2 Center, float HalfHeight) Clamped((Vector2 Center, float HalfHeight) framing, LevelBounds bounds, float aspect)
    {
        aspect = float.IsFinite(aspect) && aspect > 0.05f ? aspect : 16f / 9f;
        var (center, half) = framing;
        if (!bounds.IsValid || !float.IsFinite(half) || half <= 0f)
        {
            return framing;
        }

        var halfWidth = half * aspect;
        var left = bounds.Left - EdgeRoom;
        var right = bounds.Right + EdgeRoom;
        var x = right - left <= 2f * halfWidth ? (left + right) * 0.5f : Math.Clamp(center.X, left + halfWidth, right - halfWidth);
        var y = MathF.Min(center.Y, bounds.Top + EdgeRoom - half);

        // Never so low that the ground line leaves the lower third it is kept in.
        y = MathF.Max(y, bounds.Ground + (half * (1f - (2f * GroundShare))) - (half * 0.2f));
        return (new Vector2(x, y), half);
    }

    /// <summary>The share of the view's height at its top that the HUD's strip covers.</summary>
    public const float HudShare = 0.13f;

    /// <summary>
    /// The framing grown and moved as little as it takes for the box from <paramref name="low"/>
    /// to <paramref name="high"/> (a body, head to feet) to show whole, clear of the HUD's strip
    /// at the top: a held moment may push in, but not so far that it cuts off who is in the fight.
    /// </summary>
    public static (Vector2 Center, float HalfHeight) KeptInFrame((Vector2 Center, float HalfHeight) framing, Vector2 low, Vector2 high, float aspect)
    {
        aspect = float.IsFinite(aspect) && aspect > 0.05f ? aspect : 16f / 9f;
        var (center, half) = framing;
        if (!float.IsFinite(half) || half <= 0f || !float.IsFinite(low.X + low.Y + high.X + high.Y) || high.X < low.X || high.Y < low.Y)
        {
            return framing;
        }

        const float room = 0.3f;
        var free = 1f - (2f * HudShare);
        half = MathF.Max(half, (high.Y - low.Y + (2f * room)) / (1f + free));
        half = MathF.Max(half, (high.X - low.X + (2f * room)) / (2f * aspect));
        var y = center.Y;
        y = MathF.Max(y, high.Y + room - (half * free));
        y = MathF.Min(y, low.Y - room + half);
        var halfWidth = half * aspect;
        var x = Math.Clamp(center.X, high.X + room - halfWidth, low.X - room + halfWidth);
        return (new Vector2(x, y), half);
    }

    /// <summary>A framing pushed toward <paramref name="focus"/> by <paramref name="push"/> (0 none, 1 full).</summary>
    public static (Vector2 Center, float HalfHeight) PushedToward((Vector2 Center, float HalfHeight) framing, Vector2 focus, float push)
    {
        push = Math.Clamp(push, 0f, 1f);
        var half = framing.HalfHeight * (1f - (0.4f * push));

        // The focus comes to the centre, but the ground stays no higher than the middle of the view.
        var center = Vector2.Lerp(framing.Center, focus + new Vector2(0f, half * 0.15f), push * 0.85f);
        return (center, half);
    }

    /// <summary>Moves toward the target by <paramref name="seconds"/> of real time; the first call places it at once.</summary>
    public void Ease((Vector2 Center, float HalfHeight) target, float seconds)
    {
        if (!IsPlaced || !float.IsFinite(Center.X) || !float.IsFinite(HalfHeight))
        {
            (Center, HalfHeight) = target;
            IsPlaced = true;
            return;
        }

        var k = 1f - MathF.Exp(-EaseRate * MathF.Max(0f, seconds));
        Center = Vector2.Lerp(Center, target.Center, k);
        HalfHeight += (target.HalfHeight - HalfHeight) * k;
    }

    /// <summary>Forgets the framing, so the next one is placed without easing (a new level).</summary>
    public void Reset() => IsPlaced = false;

    /// <summary>
    /// The draw-only camera shift and zoom that show this framing from a camera at
    /// <paramref name="position"/> looking along <paramref name="forward"/> with a vertical field of
    /// view of <paramref name="fieldOfViewDegrees"/>: the same angle of view, moved and narrowed.
    /// </summary>
    public (Vector3 Offset, float Zoom) ToCamera(Vector3 position, Vector3 forward, float fieldOfViewDegrees)
    {
        if (forward.Z <= 0.05f || HalfHeight <= 0f)
        {
            return (Vector3.Zero, 1f);
        }

        var depth = -position.Z / forward.Z;
        var shown = depth * MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        var eye = new Vector3(Center, 0f) - (forward * depth);
        return (eye - position, shown / HalfHeight);
    }
}

/// <summary>A level's walls, ceiling and ground line in world units; the default knows no level.</summary>
public readonly record struct LevelBounds(float Left, float Right, float Top, float Ground)
{
    public bool IsValid => float.IsFinite(Left) && float.IsFinite(Right) && float.IsFinite(Top) && float.IsFinite(Ground) && Right > Left && Top > Ground;
}
