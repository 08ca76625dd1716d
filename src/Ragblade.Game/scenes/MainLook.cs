/*
 * Builds the look of the Main scene in three steps: camera, backdrop and screen layer. The
 * backdrop is made of plain shapes, which Tree and Cloud combine and Shape creates. The screen
 * layer is a canvas with a main panel, filled with labels, buttons and icons, with Counter, Keys
 * and UpgradeCard for the parts built from several pieces. Texts and amounts are set once here and
 * nothing in this class updates them. Object names matter, since other components find these
 * objects by them.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Scenes;

/// <summary>
/// What the Main scene looks like around the level: the camera, a backdrop of hills, trees and
/// clouds, and the screen layer of the main screen (title, tap to start, currency, upgrade cards,
/// side buttons). Pure scene content: the screens' own components bind to these objects by name.
/// </summary>
public static class MainLook
{
    /// <summary>
    /// Channels run from 0 to 255 and a colour is opaque unless an alpha is given; 140, as on the
    /// counters, is about 55 percent.
    /// </summary>
    private static Color Rgb(byte r, byte g, byte b, byte a = 255) => Color.FromBytes(r, g, b, a);

    public static void Build(Runtime rt)
    {
        BuildCamera(rt);
        BuildBackdrop(rt);
        BuildScreen(rt);
    }

    /// <summary>
    /// Stands at z = -15, in front of the level at z = 0 and the backdrop at positive z. The far
    /// plane must stay beyond the backdrop, whose field ends at z = 78, 93 units away along z.
    /// </summary>
    private static void BuildCamera(Runtime rt)
    {
        var obj = rt.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(-1f, 3.2f, -15f);
        obj.Transform.EulerAnglesDegrees = new Vector3(6f, 0f, 0f);
        obj.AddComponent(new Camera { FieldOfView = 40f, NearClipPlane = 0.3f, FarClipPlane = 300f });
    }

    private static void BuildBackdrop(Runtime rt)
    {
        var root = rt.CreateObject("Backdrop");
        // The field's top is at -0.1, just under ground whose surface is at 0, so the two don't
        // flicker through each other. Its near edge is at z = 2, behind the level slabs, which end
        // at 1.5.
        Shape(rt, root, "far field", MeshShape.Box, new Vector3(0f, -0.6f, 40f), new Vector3(260f, 1f, 76f), Rgb(112, 176, 92));
        // A unit sphere stretched by its scale into a wide, flat mound. Height and centre go
        // together: 18 tall at -3, 20 at -4 and 22 at -5 all peak at y = 6, so change them as a
        // pair.
        Shape(rt, root, "hill", MeshShape.Sphere, new Vector3(-22f, -3f, 38f), Vector3.One, Rgb(126, 194, 112), new Vector3(44f, 18f, 10f));
        Shape(rt, root, "hill", MeshShape.Sphere, new Vector3(18f, -4f, 44f), Vector3.One, Rgb(104, 178, 104), new Vector3(56f, 20f, 10f));
        Shape(rt, root, "hill", MeshShape.Sphere, new Vector3(2f, -5f, 60f), Vector3.One, Rgb(148, 204, 150), new Vector3(80f, 22f, 10f));
        foreach (var (x, z, height) in new[] { (-13f, 6f, 3.2f), (-9.5f, 9f, 2.6f), (10f, 7f, 3.6f), (15f, 10f, 2.8f), (-20f, 12f, 3f) })
        {
            Tree(rt, root, new Vector3(x, 0f, z), height);
        }

        foreach (var (x, y, size) in new[] { (-17f, 6.8f, 1.3f), (15f, 7.6f, 1.5f) })
        {
            Cloud(rt, root, new Vector3(x, y, 30f), size);
        }
    }

    /// <summary>
    /// All parts scale with the height and start from the foot. For 3.2 the trunk goes up to 1.92
    /// and the main crown from 1.28 to 3.52, so it hides the trunk's end and the tree stands a
    /// tenth taller than the value given. The smaller crown is moved to the side and slightly
    /// towards the camera, to break the round outline.
    /// </summary>
    private static void Tree(Runtime rt, SceneObject root, Vector3 foot, float height)
    {
        Shape(rt, root, "trunk", MeshShape.Cylinder, foot + new Vector3(0f, height * 0.3f, 0f), new Vector3(0.35f, height * 0.6f, 0.35f), Rgb(124, 82, 50));
        Shape(rt, root, "crown", MeshShape.Sphere, foot + new Vector3(0f, height * 0.75f, 0f), new Vector3(height * 0.7f), Rgb(70, 150, 76));
        Shape(rt, root, "crown", MeshShape.Sphere, foot + new Vector3(0.35f * height, height * 0.6f, -0.2f), new Vector3(height * 0.5f), Rgb(84, 166, 84));
    }

    /// <summary>
    /// Three overlapping balls, the side ones smaller and lower. For a size of 1.3 the middle one
    /// is 2.6 wide and the others sit 1.69 to each side. They are unlit so that no shading shows
    /// where they meet.
    /// </summary>
    private static void Cloud(Runtime rt, SceneObject root, Vector3 center, float size)
    {
        var white = Rgb(250, 252, 255);
        Shape(rt, root, "cloud", MeshShape.Sphere, center, new Vector3(size * 2f), white, unlit: true);
        Shape(rt, root, "cloud", MeshShape.Sphere, center + new Vector3(size * 1.3f, -size * 0.3f, 0f), new Vector3(size * 1.5f), white, unlit: true);
        Shape(rt, root, "cloud", MeshShape.Sphere, center + new Vector3(-size * 1.3f, -size * 0.4f, 0f), new Vector3(size * 1.3f), white, unlit: true);
    }

    /// <summary>
    /// Size sets the mesh and scale stretches the object; without a scale it stays at one. The
    /// position is in world space even though a parent is given. A new material is made per call,
    /// so recolouring one shape leaves the others alone, even those with the same name.
    /// </summary>
    private static void Shape(Runtime rt, SceneObject parent, string name, MeshShape shape, Vector3 position, Vector3 size, Color color, Vector3? scale = null, bool unlit = false)
    {
        var obj = rt.CreateObject(name, parent.Transform);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        var renderer = obj.AddComponent<Renderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.SharedMaterial = new Material(name) { Color = color, Shader = unlit ? ShaderKind.Unlit : ShaderKind.Lit };
    }

    private static void BuildScreen(Runtime rt)
    {
        // Sprites are fetched by name, and the null-forgiving mark on each lookup is no check: a
        // sprite missing from the library would be passed on as null.
        var sprites = rt.ScreenLayer.Sprites;
        var canvas = rt.CreateCanvas("Screen");
        var main = canvas.AddPanel("MainScreen");

        var title = main.AddLabel("Title", "RAGBLADE", 104f, Anchors.Top, new Vector2(900f, 130f), new Vector2(0f, -70f));
        title.OutlineWidth = 4f;
        title.OutlineColor = Rgb(54, 28, 84);
        title.ShadowOffset = new Vector2(0f, -8f);
        title.ShadowColor = Rgb(30, 16, 50, 120);
        var tagline = main.AddLabel("Tagline", "Drag to swing. Slice them all!", 30f, Anchors.Top, new Vector2(700f, 44f), new Vector2(0f, -196f));
        tagline.Color = Rgb(255, 255, 255, 235);
        tagline.ShadowOffset = new Vector2(0f, -3f);

        var start = main.AddButton("TapToStart", Rgb(255, 146, 38), 50f, Anchors.Bottom, new Vector2(440f, 100f), new Vector2(0f, 190f)).SceneObject;
        var startLabel = start.AddLabel("Label", "TAP TO START", 46f, Anchors.Center, new Vector2(400f, 80f), Vector2.Zero);
        startLabel.OutlineWidth = 3f;
        startLabel.OutlineColor = Rgb(170, 70, 10);
        // Swells the button by 6 percent and back within 1.2 seconds. Its label and hand are
        // children, so they grow with it.
        Loop(start, "pulse", AnimatedProperty.LocalScale, Vector3.One, new Vector3(1.06f, 1.06f, 1f), 1.2f);
        var hand = start.AddIcon("Hand", sprites.Get(SpriteLibrary.Hand)!, Anchors.BottomRight, new Vector2(84f, 84f), new Vector2(-36f, -6f));
        // The start of the tween repeats the offset the icon was placed with; change both
        // together, or the hand jumps when the animation begins.
        Loop(hand.SceneObject, "tap", AnimatedProperty.LocalPosition, new Vector3(-36f, -6f, 0f), new Vector3(-46f, 10f, 0f), 0.9f);

        // The two counters hang from the canvas, not from the main panel as the keys do, so hiding
        // MainScreen alone leaves them up.
        Counter(canvas, "Coins", sprites.Get(SpriteLibrary.Coin)!, "250", new Vector2(-24f, -24f));
        Counter(canvas, "Crystals", sprites.Get(SpriteLibrary.Crystal)!, "12", new Vector2(-24f, -90f));
        Keys(main, sprites.Get(SpriteLibrary.Key)!, held: 1);

        // The cards are 150 tall and start 40 above the bottom edge, so they end at 190, where the
        // start button begins. Raising them or making them taller would run them into its ends, as
        // they reach in to 205 and the button out to 220.
        UpgradeCard(main, "HealthCard", "HEALTH", sprites.Get(SpriteLibrary.Heart)!, new Vector2(-330f, 40f), Rgb(236, 70, 88), sprites);
        UpgradeCard(main, "DamageCard", "DAMAGE", sprites.Get(SpriteLibrary.Sword)!, new Vector2(330f, 40f), Rgb(70, 120, 236), sprites);

        // Each name serves as both the object's name and, in capitals, its caption, so renaming
        // one changes what other code has to look for.
        var side = new[] { ("Shop", SpriteLibrary.Shop, Rgb(74, 144, 255)), ("Quests", SpriteLibrary.Scroll, Rgb(156, 96, 240)), ("Arena", SpriteLibrary.Trophy, Rgb(255, 120, 70)) };
        for (var i = 0; i < side.Length; i++)
        {
            var (name, icon, color) = side[i];
            // The buttons are 150 apart, at 150, 0 and -150 from the middle of the left edge; at
            // 104 tall that leaves 46 between them for the captions. A fourth entry would land at
            // -300.
            var button = main.AddButton(name, color, 26f, Anchors.Left, new Vector2(104f, 104f), new Vector2(28f, 150f - (i * 150f))).SceneObject;
            button.AddIcon("Icon", sprites.Get(icon)!, Anchors.Center, new Vector2(70f, 70f), new Vector2(0f, 8f));
            var caption = button.AddLabel("Caption", name.ToUpperInvariant(), 22f, Anchors.Bottom, new Vector2(120f, 30f), new Vector2(0f, -30f));
            caption.OutlineWidth = 2f;
            caption.OutlineColor = Rgb(30, 30, 60, 160);
        }

        var options = main.AddButton("Options", Rgb(40, 46, 86, 150), 20f, Anchors.TopLeft, new Vector2(72f, 72f), new Vector2(24f, -24f)).SceneObject;
        options.AddIcon("Icon", sprites.Get(SpriteLibrary.Gear)!, Anchors.Center, new Vector2(52f, 52f), Vector2.Zero);
    }

    /// <summary>A looping there-and-back tween of one property, eased at both ends.</summary>
    private static void Loop(SceneObject obj, string name, AnimatedProperty property, Vector3 from, Vector3 to, float seconds) =>
        obj.AddComponent(new Animator
        {
            Controller = new AnimatorController().AddState(name, new AnimationClip(name) { Loop = true }
                .Animate("", property,
                    Keyframe.At(0f, from),
                    Keyframe.At(seconds * 0.5f, to, Easing.EaseInOut),
                    Keyframe.At(seconds, from, Easing.EaseInOut))),
        });

    /// <summary>
    /// The pill is no raycast target, so a tap on it reaches what lies behind. The icon is 62 tall
    /// against the pill's 54 and stands out 4 above and below.
    /// </summary>
    private static void Counter(SceneObject parent, string name, Sprite icon, string value, Vector2 position)
    {
        var pill = parent.AddBox(name, Rgb(26, 30, 64, 140), 27f, Anchors.TopRight, new Vector2(200f, 54f), position);
        pill.RaycastTarget = false;
        pill.SceneObject.AddIcon("Icon", icon, Anchors.Left, new Vector2(62f, 62f), new Vector2(-4f, 0f));
        var text = pill.SceneObject.AddLabel("Value", value, 34f, Anchors.Right, new Vector2(130f, 50f), new Vector2(-18f, 0f));
        text.Alignment = TextAnchor.Right;
        text.ShadowOffset = new Vector2(0f, -2f);
    }

    /// <summary>
    /// Draws three slots and fades those from index held onwards: with held at 1, Slot0 is solid
    /// and the other two are at 45 percent. The slots step by 64 from 12, so the third ends at 200
    /// inside the 210 wide box; a fourth would not fit. The box starts at 116, clear of the Options
    /// button, which ends at 96.
    /// </summary>
    private static void Keys(SceneObject parent, Sprite key, int held)
    {
        var container = parent.AddBox("Keys", Rgb(26, 30, 64, 140), 30f, Anchors.TopLeft, new Vector2(210f, 64f), new Vector2(116f, -28f));
        container.RaycastTarget = false;
        for (var i = 0; i < 3; i++)
        {
            var slot = container.SceneObject.AddRect($"Slot{i}", Anchors.Left, new Vector2(60f, 60f), new Vector2(12f + (i * 64f), 0f));
            slot.AddIcon("Key", key, Anchors.Center, new Vector2(56f, 56f), Vector2.Zero).Color = Color.White.WithAlpha(i < held ? 1f : 0.45f);
        }
    }

    /// <summary>
    /// The accent tints only the band behind the icon, at 18 percent, so the two cards share one
    /// layout. The band takes no raycasts, while the Buy button is a part of its own with a coin
    /// and a price inside. Title and level are both set from the top right, 36 units apart, to stay
    /// clear of the band on the left.
    /// </summary>
    private static void UpgradeCard(SceneObject parent, string name, string title, Sprite icon, Vector2 position, Color accent, SpriteLibrary sprites)
    {
        var card = parent.AddBox(name, Rgb(255, 255, 255, 245), 24f, Anchors.Bottom, new Vector2(250f, 150f), position);
        card.ShadowOffset = new Vector2(0f, -6f);
        card.ShadowColor = Rgb(20, 20, 50, 80);
        var band = card.SceneObject.AddBox("Band", accent.WithAlpha(0.18f), 18f, Anchors.Left, new Vector2(86f, 126f), new Vector2(12f, 0f));
        band.RaycastTarget = false;
        band.SceneObject.AddIcon("Icon", icon, Anchors.Center, new Vector2(68f, 68f), Vector2.Zero);
        var heading = card.SceneObject.AddLabel("Title", title, 28f, Anchors.TopRight, new Vector2(140f, 36f), new Vector2(-12f, -14f));
        heading.Color = Rgb(48, 44, 80);
        var level = card.SceneObject.AddLabel("Level", "LVL 1", 22f, Anchors.TopRight, new Vector2(140f, 30f), new Vector2(-12f, -50f));
        level.Color = Rgb(120, 116, 150);
        var price = card.SceneObject.AddButton("Buy", Rgb(76, 196, 92), 25f, Anchors.BottomRight, new Vector2(136f, 50f), new Vector2(-12f, 14f)).SceneObject;
        price.AddIcon("Coin", sprites.Get(SpriteLibrary.Coin)!, Anchors.Left, new Vector2(40f, 40f), new Vector2(8f, 0f));
        var cost = price.AddLabel("Price", "50", 28f, Anchors.Right, new Vector2(80f, 44f), new Vector2(-12f, 0f));
        cost.Alignment = TextAnchor.Right;
        cost.OutlineWidth = 2f;
        cost.OutlineColor = Rgb(30, 110, 40);
    }
}
