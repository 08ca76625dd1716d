/*
 * Paints the game's interface icons from simple shapes and registers them by name in a sprite set.
 * AddTo walks the Painters table and hands each paint method to a Sprite, which calls it later
 * with a SpritePainter. Coordinates are fractions of the icon, with x to the right and y downward,
 * and later shapes cover earlier ones, so the order of calls in a painter matters. Fill takes a
 * signed distance that is negative inside the shape: subtracting a margin grows the shape, which
 * is how outlines are made, and MathF.Min joins several shapes into one.
 */
using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>
/// The game's icons, painted in code. They join a screen layer's sprite set the first time a
/// panel asks, and each is painted once, when first drawn.
/// </summary>
public static class GameIcons
{
    public const string Coin = "coin";
    public const string Crystal = "crystal";
    public const string Key = "key";
    public const string Chest = "chest";
    public const string ChestOpen = "chest_open";
    public const string Lock = "lock";
    public const string Arrow = "arrow";
    public const string Hand = "hand";
    public const string Check = "check";
    public const string Cross = "cross";
    public const string Star = "star";
    public const string Heart = "heart";
    public const string Sword = "sword";
    public const string Gear = "gear";
    public const string Sound = "sound";
    public const string Vibration = "vibration";
    public const string Play = "play";
    public const string Trophy = "trophy";
    public const string Shop = "shop";
    public const string Scroll = "scroll";
    /// <summary>
    /// This name comes from the engine's sprite set, so it has no entry in Painters; Names adds it
    /// by hand.
    /// </summary>
    public const string Dot = SpriteSet.Dot;

    /// <summary>
    /// Pixels per side. The painters work in fractions, so this can change without touching them.
    /// </summary>
    private const int IconSize = 128;

    /// <summary>
    /// Slightly see-through, at alpha 200 of 255, so overlapping outline shapes can look darker
    /// where they cross.
    /// </summary>
    private static readonly Color Outline = Color.FromBytes(40, 30, 50, 200);
    private static readonly Color GoldDark = Color.FromBytes(196, 120, 18);
    private static readonly Color Gold = Color.FromBytes(255, 196, 38);
    private static readonly Color GoldLight = Color.FromBytes(255, 232, 120);
    private static readonly Color Wood = Color.FromBytes(150, 84, 40);
    private static readonly Color WoodLight = Color.FromBytes(186, 112, 54);
    private static readonly Color Steel = Color.FromBytes(214, 222, 232);
    private static readonly Color Shine = Color.White.WithAlpha(0.55f);

    /// <summary>
    /// Ties each name to its painter, and both AddTo and Names read it. A new icon needs an entry
    /// here as well as a constant, or it is never registered. The two chest states share one method
    /// through small lambdas.
    /// </summary>
    private static readonly (string Name, Action<SpritePainter> Paint)[] Painters =
    [
        (Coin, PaintCoin),
        (Crystal, PaintCrystal),
        (Key, PaintKey),
        (Chest, p => PaintChest(p, open: false)),
        (ChestOpen, p => PaintChest(p, open: true)),
        (Lock, PaintLock),
        (Arrow, PaintArrow),
        (Hand, PaintHand),
        (Check, PaintCheck),
        (Cross, PaintCross),
        (Star, PaintStar),
        (Heart, PaintHeart),
        (Sword, PaintSword),
        (Gear, PaintGear),
        (Sound, PaintSound),
        (Vibration, PaintVibration),
        (Play, PaintPlay),
        (Trophy, PaintTrophy),
        (Shop, PaintShop),
        (Scroll, PaintScroll),
    ];

    public static IEnumerable<string> Names => Painters.Select(p => p.Name).Append(Dot);

    /// <summary>Adds every icon the set lacks; icons already there are kept, so drawn textures stay valid.</summary>
    public static SpriteSet AddTo(SpriteSet sprites)
    {
        foreach (var (name, paint) in Painters)
        {
            // The name alone decides: a sprite already registered under it wins, whatever it looks
            // like. This lets several panels call AddTo on the same set.
            if (sprites.Get(name) is null)
            {
                sprites.Register(new Sprite(name, IconSize, IconSize, paint));
            }
        }

        return sprites;
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static void PaintCoin(SpritePainter p)
    {
        // The face is smaller and sits 0.03 higher than the dark disc, leaving a rim of 0.02 at
        // the top and 0.08 at the bottom, which reads as thickness.
        p.Circle(V(0.5f, 0.5f), 0.47f, GoldDark);
        p.Circle(V(0.5f, 0.47f), 0.42f, Gold);
        p.Ring(V(0.5f, 0.47f), 0.3f, 0.05f, GoldDark.WithAlpha(0.7f));
        p.Polygon(GoldLight, StarPoints(V(0.5f, 0.48f), 0.18f, 0.08f));
        p.Ellipse(V(0.34f, 0.28f), V(0.1f, 0.05f), Shine);
    }

    private static void PaintCrystal(SpritePainter p)
    {
        Vector2[] gem = [V(0.3f, 0.1f), V(0.7f, 0.1f), V(0.94f, 0.38f), V(0.5f, 0.94f), V(0.06f, 0.38f)];
        // Grows the gem by 0.03 on all sides and paints it first, so the part left uncovered
        // becomes the outline.
        p.Fill(Outline, q => SpritePainter.PolygonDistance(q, gem) - 0.03f);
        // Full gem as a base; the lighter and darker facets go over it, and what they leave bare
        // shows as a middle tone.
        p.Polygon(Color.FromBytes(120, 70, 230), gem);
        p.Polygon(Color.FromBytes(170, 120, 255), V(0.3f, 0.1f), V(0.7f, 0.1f), V(0.8f, 0.38f), V(0.2f, 0.38f));
        p.Polygon(Color.FromBytes(200, 170, 255), V(0.2f, 0.38f), V(0.5f, 0.38f), V(0.5f, 0.94f));
        p.Polygon(Color.FromBytes(95, 50, 200), V(0.5f, 0.38f), V(0.94f, 0.38f), V(0.5f, 0.94f));
        p.Polygon(Shine, V(0.32f, 0.14f), V(0.46f, 0.14f), V(0.36f, 0.34f), V(0.24f, 0.34f));
    }

    private static void PaintKey(SpritePainter p)
    {
        // Ring, shaft and two teeth are joined before filling, so one outline runs round the whole
        // key with no dark seams inside. Each margin is half the gold width below plus 0.03: the
        // 0.12 shaft gives 0.06 + 0.03 = 0.09, the 0.1 teeth 0.05 + 0.03 = 0.08. Change a width
        // and its margin together.
        p.Fill(Outline, q => MathF.Min(
            MathF.Abs(Vector2.Distance(q, V(0.27f, 0.5f)) - 0.16f) - 0.09f,
            MathF.Min(
                SpritePainter.SegmentDistance(q, V(0.42f, 0.5f), V(0.9f, 0.5f)) - 0.09f,
                MathF.Min(
                    SpritePainter.SegmentDistance(q, V(0.76f, 0.5f), V(0.76f, 0.7f)) - 0.08f,
                    SpritePainter.SegmentDistance(q, V(0.88f, 0.5f), V(0.88f, 0.66f)) - 0.08f))));
        p.Ring(V(0.27f, 0.5f), 0.16f, 0.12f, Gold);
        p.Line(V(0.42f, 0.5f), V(0.9f, 0.5f), 0.12f, Gold);
        p.Line(V(0.76f, 0.5f), V(0.76f, 0.7f), 0.1f, Gold);
        p.Line(V(0.88f, 0.5f), V(0.88f, 0.66f), 0.1f, Gold);
        p.Line(V(0.46f, 0.47f), V(0.86f, 0.47f), 0.03f, GoldLight);
    }

    /// <summary>
    /// Both states share the body and gold bands and differ in the lid; the lock plate appears on
    /// the closed chest alone.
    /// </summary>
    private static void PaintChest(SpritePainter p, bool open)
    {
        p.RoundedRect(V(0.04f, 0.4f), V(0.96f, 0.94f), 0.08f, Outline);
        p.RoundedRect(V(0.08f, 0.44f), V(0.92f, 0.9f), 0.06f, Wood);
        if (open)
        {
            // Painted before the raised lid, which hides the ellipse above y 0.42; the strip from
            // there to 0.56 stays visible as the glow of the contents.
            p.Ellipse(V(0.5f, 0.44f), V(0.4f, 0.12f), GoldLight);
            p.Polygon(Outline, V(0.06f, 0.42f), V(0.94f, 0.42f), V(0.86f, 0.06f), V(0.14f, 0.06f));
            p.Polygon(WoodLight, V(0.1f, 0.4f), V(0.9f, 0.4f), V(0.83f, 0.1f), V(0.17f, 0.1f));
        }
        else
        {
            p.RoundedRect(V(0.04f, 0.12f), V(0.96f, 0.5f), 0.14f, Outline);
            p.RoundedRect(V(0.08f, 0.16f), V(0.92f, 0.46f), 0.11f, WoodLight);
        }

        // Closed, the bands run over the lid from its upper edge at 0.16; open, they start at the
        // rim of the body, since the lid is tilted back.
        var top = open ? 0.44f : 0.16f;
        p.RoundedRect(V(0.2f, top), V(0.29f, 0.9f), 0.02f, Gold);
        p.RoundedRect(V(0.71f, top), V(0.8f, 0.9f), 0.02f, Gold);
        if (!open)
        {
            // Laid across the seam between lid and body, so it must come after both.
            p.RoundedRect(V(0.42f, 0.36f), V(0.58f, 0.58f), 0.04f, GoldDark);
            p.RoundedRect(V(0.44f, 0.38f), V(0.56f, 0.56f), 0.03f, Gold);
            p.Circle(V(0.5f, 0.46f), 0.03f, Outline);
        }
    }

    private static void PaintLock(SpritePainter p)
    {
        // The shackle is a full ring, drawn first so that the body, starting at 0.42, covers its
        // lower half and leaves an arch.
        p.Ring(V(0.5f, 0.4f), 0.2f, 0.14f, Outline);
        p.Ring(V(0.5f, 0.4f), 0.2f, 0.08f, Steel);
        p.RoundedRect(V(0.14f, 0.42f), V(0.86f, 0.94f), 0.1f, Outline);
        p.RoundedRect(V(0.18f, 0.46f), V(0.82f, 0.9f), 0.08f, Gold);
        p.Circle(V(0.5f, 0.62f), 0.07f, Outline);
        p.Line(V(0.5f, 0.64f), V(0.5f, 0.78f), 0.06f, Outline);
    }

    private static void PaintArrow(SpritePainter p)
    {
        // Points up, with the tip at y 0.05; the 0.025 outline still fits inside the icon there.
        Vector2[] arrow = [V(0.5f, 0.05f), V(0.92f, 0.5f), V(0.66f, 0.5f), V(0.66f, 0.94f), V(0.34f, 0.94f), V(0.34f, 0.5f), V(0.08f, 0.5f)];
        p.Fill(Outline, q => SpritePainter.PolygonDistance(q, arrow) - 0.025f);
        p.Polygon(Color.White, arrow);
    }

    private static void PaintHand(SpritePainter p)
    {
        // Joins a raised finger, a palm and a round thumb. The same function serves the outline,
        // grown by 0.035, and the white fill, so the two stay in step when the shape is edited.
        static float Shape(Vector2 q) => MathF.Min(
            SpritePainter.RoundedBoxDistance(q, V(0.38f, 0.06f), V(0.56f, 0.62f), 0.09f),
            MathF.Min(
                SpritePainter.RoundedBoxDistance(q, V(0.3f, 0.42f), V(0.84f, 0.94f), 0.16f),
                Vector2.Distance(q, V(0.26f, 0.62f)) - 0.12f));
        p.Fill(Outline, q => Shape(q) - 0.035f);
        p.Fill(Color.White, Shape);
        p.Line(V(0.58f, 0.46f), V(0.58f, 0.6f), 0.025f, Outline.WithAlpha(0.5f));
        p.Line(V(0.7f, 0.48f), V(0.7f, 0.6f), 0.025f, Outline.WithAlpha(0.5f));
    }

    private static void PaintCheck(SpritePainter p)
    {
        // As on the coin, a lighter disc set a little high leaves a thicker dark edge below: 0.06
        // against 0.02 above.
        p.Circle(V(0.5f, 0.5f), 0.47f, Color.FromBytes(40, 150, 60));
        p.Circle(V(0.5f, 0.48f), 0.43f, Color.FromBytes(80, 200, 90));
        p.Polyline(0.13f, Color.White, V(0.26f, 0.5f), V(0.44f, 0.68f), V(0.76f, 0.32f));
    }

    private static void PaintCross(SpritePainter p)
    {
        p.Circle(V(0.5f, 0.5f), 0.47f, Color.FromBytes(170, 30, 40));
        p.Circle(V(0.5f, 0.48f), 0.43f, Color.FromBytes(230, 60, 70));
        p.Line(V(0.32f, 0.3f), V(0.68f, 0.66f), 0.13f, Color.White);
        p.Line(V(0.68f, 0.3f), V(0.32f, 0.66f), 0.13f, Color.White);
    }

    private static void PaintStar(SpritePainter p)
    {
        // Centred below the middle because a five-pointed star reaches its full radius upward but
        // about 0.81 of it downward: 0.47 up to y 0.06, and 0.38 down to y 0.91.
        var points = StarPoints(V(0.5f, 0.53f), 0.47f, 0.2f);
        p.Fill(Outline, q => SpritePainter.PolygonDistance(q, points) - 0.03f);
        p.Polygon(Gold, points);
        p.Polygon(GoldLight, StarPoints(V(0.5f, 0.53f), 0.26f, 0.11f));
    }

    private static void PaintHeart(SpritePainter p)
    {
        // Two circles form the lobes and a triangle the point. The triangle starts at y 0.44,
        // below the circle centres, so it overlaps the lobes and leaves the notch between them
        // open.
        static float Shape(Vector2 q) => MathF.Min(
            MathF.Min(Vector2.Distance(q, V(0.31f, 0.36f)) - 0.21f, Vector2.Distance(q, V(0.69f, 0.36f)) - 0.21f),
            SpritePainter.PolygonDistance(q, [V(0.12f, 0.44f), V(0.88f, 0.44f), V(0.5f, 0.9f)]));
        p.Fill(Outline, q => Shape(q) - 0.03f);
        p.Fill(Color.FromBytes(235, 60, 80), Shape);
        p.Ellipse(V(0.3f, 0.3f), V(0.08f, 0.05f), Shine);
    }

    private static void PaintSword(SpritePainter p)
    {
        // A thin strip running from upper right to lower left. The guard crosses it at a right
        // angle, and grip and pommel follow so that they lie on top of the guard.
        Vector2[] blade = [V(0.86f, 0.08f), V(0.92f, 0.14f), V(0.42f, 0.64f), V(0.36f, 0.58f)];
        p.Fill(Outline, q => SpritePainter.PolygonDistance(q, blade) - 0.03f);
        p.Polygon(Steel, blade);
        p.Line(V(0.24f, 0.5f), V(0.5f, 0.76f), 0.09f, Gold);
        p.Line(V(0.38f, 0.62f), V(0.14f, 0.86f), 0.09f, Wood);
        p.Circle(V(0.12f, 0.88f), 0.06f, Gold);
    }

    private static void PaintGear(SpritePainter p)
    {
        // Measures from a radius that varies with the angle. The cosine peaks eight times a turn,
        // and since eight is whole, the edge meets itself without a step where Atan2 jumps from pi
        // to -pi.
        static float Shape(Vector2 q)
        {
            var d = q - V(0.5f, 0.5f);
            var angle = MathF.Atan2(d.Y, d.X);
            // Multiplying by 3 and clamping flattens the wave into teeth with steep sides. At
            // angle 0 the result is 1 and the radius 0.44; at 22.5 degrees it is -1 and the radius
            // 0.30.
            var teeth = Math.Clamp(MathF.Cos(angle * 8f) * 3f, -1f, 1f);
            return d.Length() - (0.37f + (0.07f * teeth));
        }

        p.Fill(Outline, q => Shape(q) - 0.03f);
        p.Fill(Steel, Shape);
        p.Circle(V(0.5f, 0.5f), 0.14f, Outline);
    }

    private static void PaintSound(SpritePainter p)
    {
        Vector2[] speaker = [V(0.1f, 0.38f), V(0.28f, 0.38f), V(0.5f, 0.16f), V(0.5f, 0.84f), V(0.28f, 0.62f), V(0.1f, 0.62f)];
        p.Polygon(Color.White, speaker);
        // Returning 1 counts as outside, which cuts the ring down to the arc right of x 0.6.
        // Without that test, a full circle would run across the speaker.
        p.Fill(Color.White, q => q.X < 0.6f ? 1f : MathF.Abs(Vector2.Distance(q, V(0.5f, 0.5f)) - 0.2f) - 0.04f);
        p.Fill(Color.White, q => q.X < 0.62f ? 1f : MathF.Abs(Vector2.Distance(q, V(0.5f, 0.5f)) - 0.36f) - 0.04f);
    }

    private static void PaintVibration(SpritePainter p)
    {
        // A phone with a dark screen; the side strokes shorten from 0.36 to 0.2 going outward, so
        // the shaking seems to fade.
        p.RoundedRect(V(0.32f, 0.1f), V(0.68f, 0.9f), 0.08f, Color.White);
        p.RoundedRect(V(0.37f, 0.18f), V(0.63f, 0.76f), 0.03f, Outline);
        p.Line(V(0.18f, 0.32f), V(0.18f, 0.68f), 0.06f, Color.White);
        p.Line(V(0.82f, 0.32f), V(0.82f, 0.68f), 0.06f, Color.White);
        p.Line(V(0.06f, 0.4f), V(0.06f, 0.6f), 0.05f, Color.White);
        p.Line(V(0.94f, 0.4f), V(0.94f, 0.6f), 0.05f, Color.White);
    }

    private static void PaintPlay(SpritePainter p)
    {
        Vector2[] triangle = [V(0.28f, 0.12f), V(0.88f, 0.5f), V(0.28f, 0.88f)];
        // The margin of 0.04 is used here to round the corners, not for an outline; it also makes
        // the triangle that much larger on all sides.
        p.Fill(Color.White, q => SpritePainter.PolygonDistance(q, triangle) - 0.04f);
    }

    private static void PaintTrophy(SpritePainter p)
    {
        // Joins bowl, stem and foot, which overlap slightly so that no gap shows between them.
        static float Cup(Vector2 q) => MathF.Min(
            MathF.Max(SpritePainter.RoundedBoxDistance(q, V(0.24f, 0.1f), V(0.76f, 0.6f), 0.22f), 0.1f - q.Y),
            MathF.Min(
                SpritePainter.RoundedBoxDistance(q, V(0.44f, 0.55f), V(0.56f, 0.8f), 0.02f),
                SpritePainter.RoundedBoxDistance(q, V(0.28f, 0.78f), V(0.72f, 0.92f), 0.04f)));
        // The handles are rings drawn before the cup, which then hides their inner parts and
        // leaves the outer loops.
        p.Ring(V(0.22f, 0.32f), 0.12f, 0.06f, GoldDark);
        p.Ring(V(0.78f, 0.32f), 0.12f, 0.06f, GoldDark);
        p.Fill(Outline, q => Cup(q) - 0.03f);
        p.Fill(Gold, Cup);
        p.Ellipse(V(0.38f, 0.26f), V(0.05f, 0.12f), Shine);
    }

    private static void PaintShop(SpritePainter p)
    {
        p.RoundedRect(V(0.12f, 0.3f), V(0.88f, 0.92f), 0.08f, Outline);
        p.RoundedRect(V(0.16f, 0.34f), V(0.84f, 0.88f), 0.06f, Color.FromBytes(255, 120, 90));
        // Drawn after the bag, so the lower half of the ring lies on its front and the upper half
        // stands above it as the handle.
        p.Ring(V(0.5f, 0.32f), 0.16f, 0.07f, Outline);
        p.Circle(V(0.36f, 0.5f), 0.04f, Outline);
        p.Circle(V(0.64f, 0.5f), 0.04f, Outline);
    }

    private static void PaintScroll(SpritePainter p)
    {
        p.RoundedRect(V(0.14f, 0.08f), V(0.86f, 0.92f), 0.08f, Outline);
        p.RoundedRect(V(0.18f, 0.12f), V(0.82f, 0.88f), 0.06f, Color.FromBytes(250, 236, 200));
        for (var i = 0; i < 4; i++)
        {
            var y = 0.28f + (i * 0.15f);
            // Four lines of writing at y 0.28, 0.43, 0.58 and 0.73; the last stops at x 0.55 like
            // the end of a paragraph.
            p.Line(V(0.3f, y), V(i == 3 ? 0.55f : 0.7f, y), 0.05f, Color.FromBytes(150, 120, 90));
        }
    }

    /// <summary>
    /// Returns ten corners, alternating outer and inner radius in steps of 36 degrees. It starts at
    /// -90 degrees, which is up because y grows downward. For centre (0.5, 0.53) and radii 0.47 and
    /// 0.2, the first corner is (0.5, 0.06) and the second about (0.62, 0.37).
    /// </summary>
    private static Vector2[] StarPoints(Vector2 center, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            var r = i % 2 == 0 ? outer : inner;
            points[i] = center + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }

        return points;
    }

}
