/*
 * Holds the shop's weapons and skins as two static tables whose entries are made of coloured Piece
 * shapes. Small factory methods below turn a few measurements into a Piece, so the table rows give
 * lengths and heights rather than raw centres. An item's number is its index: ItemPictures checks
 * a number against the length of the matching table before it builds the picture. Static
 * initialisers run in the order they are written, so the shared colours must stay above the tables
 * that read them.
 */
using System.Numerics;
using Ragblade.Engine.Rendering;

namespace Ragblade.Game.Scenes;

/// <summary>One drawn and colliding piece of a weapon model or skin, in its holder's local space.</summary>
public sealed record Piece(MeshShape Shape, Vector3 Size, Vector3 Center, Color Color, float TurnDegrees = 0f)
{
    /// <summary>
    /// Worked out on each read from TurnDegrees, which is in degrees while the quaternion needs
    /// radians. A positive turn carries +x towards +y, so the scimitar's -8 leans its blade towards
    /// +x, and the spear's 45 stands its tip on a corner.
    /// </summary>
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, TurnDegrees * MathF.PI / 180f);
}

/// <summary>A swinging part hung from the handle by links: flails and nunchaku.</summary>
public sealed record Chain(int Links, float LinkLength, Piece Head);

/// <summary>A weapon model held in the hand, the blade or head along local +y from the grip.</summary>
public sealed record WeaponModel(string Name, bool IsSharp, Piece[] Pieces, Chain? Chain = null)
{
    /// <summary>
    /// Derived from Chain, so the two can't disagree; in the table below it is true for the flail
    /// and the nunchaku.
    /// </summary>
    public bool WithOwnJoints => Chain is not null;
}

/// <summary>A skin: the body colour and extra pieces worn on the head ("Head") or trunk ("spine").</summary>
public sealed record SkinLook(string Name, Color Body, (string Bone, Piece Piece)[] Extras);

/// <summary>The eighteen weapons and eighteen skins of the shop, by number.</summary>
public static class Catalogues
{
    /// <summary>
    /// Used by rows of Weapons, and Gold by Skins too. Moved below those tables, a colour would
    /// still hold its default value when the rows are made.
    /// </summary>
    private static readonly Color Steel = new(0.86f, 0.88f, 0.92f);
    private static readonly Color DarkSteel = new(0.45f, 0.48f, 0.54f);
    private static readonly Color Wood = new(0.55f, 0.36f, 0.2f);
    private static readonly Color Grip = new(0.22f, 0.16f, 0.12f);
    private static readonly Color Gold = new(0.98f, 0.78f, 0.2f);

    /// <summary>
    /// The lower end stays at y = -0.08 whatever the length, so the grip point lies inside the
    /// handle and a longer handle grows upwards. The top is at length - 0.08: the sword's 0.22 ends
    /// at 0.14, which is where its guard is placed.
    /// </summary>
    private static Piece Handle(float length, Color color) => new(MeshShape.Cylinder, new Vector3(0.05f, length, 0.05f), new Vector3(0f, (length / 2f) - 0.08f, 0f), color);

    /// <summary>
    /// Takes the lower end of the blade, not its centre, and adds half the length. The sword's
    /// blade starts at 0.16 with length 0.95, so its centre is at 0.635 and its tip at 1.11.
    /// </summary>
    private static Piece Blade(float length, float width, float from, Color color) => new(MeshShape.Box, new Vector3(width, length, 0.03f), new Vector3(0f, from + (length / 2f), 0f), color);

    /// <summary>
    /// Here y is the centre. A guard at 0.14 is 0.05 tall and reaches from 0.115 to 0.165, so it
    /// hides the start of a blade at 0.16 and leaves no gap.
    /// </summary>
    private static Piece Guard(float y, float width, Color color) => new(MeshShape.Box, new Vector3(width, 0.05f, 0.06f), new Vector3(0f, y, 0f), color);

    /// <summary>
    /// Takes the centre, unlike Blade. It also serves for weapons without a separate handle: the
    /// bat, 0.95 long and centred at 0.4, runs from -0.075 to 0.875.
    /// </summary>
    private static Piece Head(MeshShape shape, Vector3 size, float y, Color color) => new(shape, size, new Vector3(0f, y, 0f), color);

    /// <summary>
    /// Add new weapons at the end, since an insertion shifts the number of each later one. The
    /// array is made once and handed out as it is, so a caller that writes to it changes the
    /// catalogue for everyone. Chain heads are measured from their own holder: the flail's ball is
    /// centred on it, while the nunchaku's second stick, 0.42 long and centred at 0.21, begins
    /// there. The trident's side prongs sit at 0.13 with half-width 0.02, flush with the ends of
    /// the 0.3 crossbar.
    /// </summary>
    public static WeaponModel[] Weapons { get; } =
    [
        new("Sword", true, [Handle(0.22f, Grip), Guard(0.14f, 0.22f, DarkSteel), Blade(0.95f, 0.08f, 0.16f, Steel)]),
        new("Katana", true, [Handle(0.3f, new Color(0.1f, 0.1f, 0.12f)), Guard(0.22f, 0.12f, Gold), Blade(1.05f, 0.06f, 0.24f, Steel)]),
        new("Baseball Bat", false, [Head(MeshShape.Capsule, new Vector3(0.11f, 0.95f, 0.11f), 0.4f, Wood)]),
        new("Axe", true, [Handle(0.95f, Wood), Head(MeshShape.Box, new Vector3(0.32f, 0.26f, 0.04f), 0.7f, Steel)]),
        new("Spear", true, [Handle(1.45f, Wood), new(MeshShape.Box, new Vector3(0.1f, 0.3f, 0.03f), new Vector3(0f, 1.5f, 0f), Steel, 45f)]),
        new("Hammer", false, [Handle(0.9f, Wood), Head(MeshShape.Box, new Vector3(0.38f, 0.22f, 0.22f), 0.78f, DarkSteel)]),
        new("Club", false, [Head(MeshShape.Capsule, new Vector3(0.2f, 0.85f, 0.2f), 0.38f, new Color(0.42f, 0.27f, 0.14f))]),
        new("Flail", false, [Handle(0.45f, Wood)], new Chain(3, 0.14f, Head(MeshShape.Sphere, new Vector3(0.26f, 0.26f, 0.26f), 0f, DarkSteel))),
        new("Nunchaku", false, [Head(MeshShape.Cylinder, new Vector3(0.06f, 0.42f, 0.06f), 0.13f, new Color(0.15f, 0.12f, 0.1f))],
            new Chain(2, 0.09f, Head(MeshShape.Cylinder, new Vector3(0.06f, 0.42f, 0.06f), 0.21f, new Color(0.15f, 0.12f, 0.1f)))),
        new("Scimitar", true, [Handle(0.22f, Grip), Guard(0.14f, 0.18f, Gold), new(MeshShape.Box, new Vector3(0.12f, 0.85f, 0.03f), new Vector3(0.04f, 0.58f, 0f), Steel, -8f)]),
        new("Greatsword", true, [Handle(0.34f, Grip), Guard(0.26f, 0.34f, DarkSteel), Blade(1.3f, 0.13f, 0.28f, Steel)]),
        new("Cleaver", true, [Handle(0.24f, Wood), Head(MeshShape.Box, new Vector3(0.26f, 0.5f, 0.03f), 0.45f, Steel)]),
        new("Double Axe", true, [Handle(1f, Wood), Head(MeshShape.Box, new Vector3(0.56f, 0.24f, 0.04f), 0.78f, Steel)]),
        new("Trident", true, [Handle(1.35f, DarkSteel), Head(MeshShape.Box, new Vector3(0.3f, 0.05f, 0.04f), 1.3f, Steel),
            Blade(0.3f, 0.04f, 1.3f, Steel), new(MeshShape.Box, new Vector3(0.04f, 0.24f, 0.04f), new Vector3(-0.13f, 1.42f, 0f), Steel),
            new(MeshShape.Box, new Vector3(0.04f, 0.24f, 0.04f), new Vector3(0.13f, 1.42f, 0f), Steel)]),
        new("Mace", false, [Handle(0.7f, DarkSteel), Head(MeshShape.Sphere, new Vector3(0.3f, 0.3f, 0.3f), 0.66f, DarkSteel)]),
        new("Pipe", false, [Head(MeshShape.Cylinder, new Vector3(0.07f, 1f, 0.07f), 0.42f, new Color(0.5f, 0.55f, 0.52f))]),
        new("Golden Blade", true, [Handle(0.24f, Grip), Guard(0.16f, 0.26f, Gold), Blade(1.05f, 0.1f, 0.18f, Gold)]),
        new("Scythe", true, [Handle(1.4f, Wood), new(MeshShape.Box, new Vector3(0.7f, 0.08f, 0.03f), new Vector3(-0.3f, 1.28f, 0f), Steel, -12f)]),
    ];

    /// <summary>
    /// The height is the hat's centre, so a taller hat also grows downwards. The gladiator's crest,
    /// 0.22 tall at 0.42, starts at 0.31 and sinks into the helmet, whose top is at 0.38.
    /// </summary>
    private static Piece Hat(Vector3 size, float y, Color color) => new(MeshShape.Cylinder, size, new Vector3(0f, y, 0f), color);

    /// <summary>
    /// Reaches from 0.02 to 0.38 above the bone; a hat worn with it needs its lower edge below 0.38
    /// at the middle to touch it.
    /// </summary>
    private static Piece Helmet(Color color) => new(MeshShape.Sphere, new Vector3(0.36f, 0.36f, 0.36f), new Vector3(0f, 0.2f, 0f), color);

    /// <summary>
    /// Pushed out along +x, the way the fighter faces in BuildSubject.
    /// </summary>
    private static Piece Mask(Color color) => new(MeshShape.Box, new Vector3(0.08f, 0.12f, 0.3f), new Vector3(0.13f, 0.16f, 0f), color);

    /// <summary>
    /// Set on the -x side, opposite the mask, and tilted by 8 degrees.
    /// </summary>
    private static Piece Cape(Color color) => new(MeshShape.Box, new Vector3(0.06f, 0.62f, 0.34f), new Vector3(-0.2f, 0.2f, 0f), color, 8f);

    /// <summary>
    /// Covers 0.21 to 0.27, so it overlaps the top of the mask, at 0.22, by 0.01 when a skin has
    /// both.
    /// </summary>
    private static Piece Band(Color color) => new(MeshShape.Cylinder, new Vector3(0.34f, 0.06f, 0.34f), new Vector3(0f, 0.24f, 0f), color);

    /// <summary>
    /// Numbered by index like Weapons, so append here too. A skin may have no extras, as Blue, or
    /// several on one bone, as Ninja, so the bone name can't serve as a unique key.
    /// </summary>
    public static SkinLook[] Skins { get; } =
    [
        new("Blue", new Color(0.2f, 0.45f, 0.9f), []),
        new("Crimson", new Color(0.78f, 0.14f, 0.16f), [("Head", Band(new Color(0.95f, 0.95f, 0.95f)))]),
        new("Forest", new Color(0.2f, 0.55f, 0.25f), [("Head", Hat(new Vector3(0.36f, 0.1f, 0.36f), 0.33f, new Color(0.35f, 0.25f, 0.12f)))]),
        new("Knight", new Color(0.62f, 0.64f, 0.7f), [("Head", Helmet(new Color(0.7f, 0.72f, 0.78f))), ("spine", Cape(new Color(0.6f, 0.1f, 0.12f)))]),
        new("Ninja", new Color(0.12f, 0.12f, 0.14f), [("Head", Mask(new Color(0.1f, 0.1f, 0.1f))), ("Head", Band(new Color(0.8f, 0.1f, 0.1f)))]),
        new("Pirate", new Color(0.35f, 0.22f, 0.15f), [("Head", Hat(new Vector3(0.5f, 0.08f, 0.3f), 0.32f, new Color(0.1f, 0.1f, 0.1f)))]),
        new("Royal", new Color(0.5f, 0.2f, 0.7f), [("Head", Hat(new Vector3(0.24f, 0.14f, 0.24f), 0.36f, Gold)), ("spine", Cape(new Color(0.45f, 0.1f, 0.5f)))]),
        new("Snow", new Color(0.92f, 0.94f, 0.98f), [("Head", Hat(new Vector3(0.3f, 0.2f, 0.3f), 0.36f, new Color(0.2f, 0.45f, 0.9f)))]),
        new("Desert", new Color(0.85f, 0.7f, 0.45f), [("Head", Band(new Color(0.9f, 0.85f, 0.7f))), ("Head", Mask(new Color(0.85f, 0.8f, 0.65f)))]),
        new("Tiger", new Color(0.95f, 0.55f, 0.1f), [("Head", Band(new Color(0.1f, 0.1f, 0.1f)))]),
        new("Ocean", new Color(0.1f, 0.6f, 0.75f), [("spine", Cape(new Color(0.05f, 0.3f, 0.5f)))]),
        new("Samurai", new Color(0.7f, 0.15f, 0.15f), [("Head", Helmet(new Color(0.15f, 0.12f, 0.12f))), ("Head", Mask(new Color(0.6f, 0.1f, 0.1f)))]),
        new("Toxic", new Color(0.55f, 0.9f, 0.2f), [("Head", Mask(new Color(0.2f, 0.25f, 0.2f)))]),
        new("Shadow", new Color(0.25f, 0.2f, 0.35f), [("spine", Cape(new Color(0.1f, 0.08f, 0.14f))), ("Head", Band(new Color(0.5f, 0.3f, 0.8f)))]),
        new("Candy", new Color(0.95f, 0.45f, 0.7f), [("Head", Hat(new Vector3(0.2f, 0.22f, 0.2f), 0.38f, new Color(0.98f, 0.95f, 0.4f)))]),
        new("Gladiator", new Color(0.75f, 0.55f, 0.3f), [("Head", Helmet(new Color(0.8f, 0.62f, 0.2f))), ("Head", Hat(new Vector3(0.06f, 0.22f, 0.3f), 0.42f, new Color(0.8f, 0.1f, 0.1f)))]),
        new("Brute", new Color(0.4f, 0.42f, 0.38f), [("Head", Helmet(new Color(0.3f, 0.3f, 0.3f)))]),
        new("Golden", Gold, [("Head", Hat(new Vector3(0.24f, 0.14f, 0.24f), 0.36f, new Color(1f, 0.9f, 0.5f))), ("spine", Cape(new Color(0.9f, 0.9f, 0.95f)))]),
    ];
}
