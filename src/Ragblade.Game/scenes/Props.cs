/*
 * Builds the barrels, saws, spike beds, fans, crates, keys and crossbows that levels place, each
 * as a tree of scene objects made of simple shapes, colliders and behaviour components. Build
 * takes a list of placements: Create picks a builder by kind, the placement's tuning overrides the
 * built-in values, and the result is parented and moved into place. Of wraps the same Create call
 * in a template for a scene to place by itself. The builders share the materials and numbers in
 * PropLook, and the barrel and crossbow hand out the Explosion and Bolt templates for their
 * components to use.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Audio;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>
/// The member name also becomes the name of the template that Of makes, so renaming a member
/// renames that template.
/// </summary>
public enum PropKind
{
    Barrel,
    Saw,
    Spikes,
    Fan,
    Box,
    Key,
    /// <summary>
    /// Create has no arm of its own for this member; it is what the default arm builds.
    /// </summary>
    Crossbow,
}

/// <summary>
/// A prop at <see cref="Position"/> (the foot of standing props, the centre of hanging ones),
/// aimed along <see cref="Aim"/> in the playing plane where it has a direction (crossbows).
/// </summary>
public readonly record struct PropPlacement(PropKind Kind, Vector2 Position)
{
    /// <summary>
    /// Must have a length, because Facing normalises it. Only the crossbow builder reads it; the
    /// other kinds ignore it.
    /// </summary>
    public Vector2 Aim { get; init; } = Vector2.UnitX;

    /// <summary>
    /// Left out, every value is unset and the prop keeps what its builder gave it. Build applies it
    /// after Create, which does not read it itself.
    /// </summary>
    public PropTuning Tuning { get; init; }
}

/// <summary>The looks and tuning of the level props.</summary>
internal static class PropLook
{
    /// <summary>
    /// These materials are created once and handed to the boxes of every prop, so a colour changed
    /// here changes everywhere that material is used.
    /// </summary>
    public static readonly Material Barrel = Palette.Solid("barrel", new Color(0.78f, 0.16f, 0.12f));
    public static readonly Material Hoop = Palette.Solid("hoop", new Color(0.25f, 0.25f, 0.28f));
    public static readonly Material Steel = Palette.Solid("steel", new Color(0.78f, 0.8f, 0.84f));
    public static readonly Material Iron = Palette.Solid("iron", new Color(0.36f, 0.37f, 0.4f));
    public static readonly Material Wood = Palette.Solid("wood", new Color(0.72f, 0.5f, 0.28f));
    public static readonly Material DarkWood = Palette.Solid("dark wood", new Color(0.45f, 0.3f, 0.16f));
    /// <summary>
    /// Unlit, so the key keeps its full colour whatever the light around it.
    /// </summary>
    public static readonly Material Gold = new("key gold") { Color = new Color(1f, 0.8f, 0.2f), Shader = ShaderKind.Unlit };

    /// <summary>Far below what a thrown enemy lands with, well above a barrel settling on the ground.</summary>
    public const float BarrelBreakForce = 2500f;
    public const float BarrelMass = 6f;
    /// <summary>
    /// Sets the cutting sphere, the drawn disc and the circle the teeth sit on, so what is seen and
    /// what cuts grow together.
    /// </summary>
    public const float SawRadius = 0.55f;
    public const float FanPush = 12f;
    /// <summary>
    /// The crate's slats, posts, shell and lift above the ground are all worked out from this edge
    /// length.
    /// </summary>
    public const float BoxSize = 0.9f;
    public const float PlankMass = 2.5f;
    public const float BoltMass = 0.068f;
}

/// <summary>Builders of the hazards and props the levels place.</summary>
public static class Props
{
    private static readonly SoundLibrary Sounds = new();

    /// <summary>
    /// The function needs a runtime, so loading this class creates no scene objects; each barrel
    /// only holds a reference to the template.
    /// </summary>
    public static Template Explosion { get; } = new("explosion", rt =>
    {
        var obj = rt.CreateObject("explosion");
        obj.AddComponent(new ParticleSystem { Effect = ParticlePresets.Explosion });
        obj.AddComponent<SoundSource>().Clip = Sounds.Get(SoundLibrary.Explosion);
        return obj;
    });

    public static Template Spark { get; } = ParticlePresets.Template("spark", ParticlePresets.Spark);

    public static Template Bolt { get; } = new("bolt", rt =>
    {
        var obj = rt.CreateObject("bolt");
        var body = Ragdoll.PlanarBody(obj, PropLook.BoltMass, 0f);
        body.FreezeRotation = true;
        // The bolt is only 0.03 across, so at speed it could be on one side of a thin target in
        // one physics step and past it in the next. Continuous checking covers the path between.
        body.ContinuousCollision = true;
        var trigger = obj.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(0.03f, 0.03f, 0.32f);
        // A trigger reports what it touches without a physical push, so the bolt is not bounced
        // off its target before its own component can react.
        trigger.IsTrigger = true;
        Templates.AddBox(obj, new Vector3(0.02f, 0.02f, 0.32f), PropLook.DarkWood);
        var tip = rt.CreateObject("tip", obj.Transform);
        // The shaft ends at 0.16 and the tip runs from 0.145 to 0.195, so the two overlap slightly
        // and show no gap. The tip is only drawn; the trigger stops with the shaft.
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 0.17f);
        Templates.AddBox(tip, new Vector3(0.035f, 0.035f, 0.05f), PropLook.Steel);
        // Spark is read when a bolt is built, not when the Bolt template is defined.
        obj.AddComponent<CrossbowArrow>()._vfx = Spark;
        return obj;
    });

    /// <summary>
    /// Placements are in world coordinates: the final position is set on the world position, so the
    /// parent's own offset does not shift a prop.
    /// </summary>
    public static void Build(Runtime rt, Transform parent, IEnumerable<PropPlacement> props)
    {
        foreach (var prop in props)
        {
            var obj = Create(rt, prop);
            // Comes after Create, since it looks for components the builder has added and
            // overwrites their values.
            prop.Tuning.ApplyTo(obj);
            // Builders leave the prop's own lift above its foot in the local position.
            var lift = obj.Transform.LocalPosition;
            // Keeping the local pose preserves the rotation a builder set, such as the crossbow's
            // aim, relative to the new parent.
            obj.Transform.SetParent(parent, keepWorldPose: false);
            // A crate carries a lift of 0.45, half its size, so one placed at (3, 0) has its
            // centre at (3, 0.45, 0) and its underside at the placement's height.
            obj.Transform.Position = new Vector3(prop.Position, 0f) + lift;
        }
    }

    /// <summary>One prop on its own, for a scene to place.</summary>
    public static Template Of(PropPlacement prop) => new(prop.Kind.ToString(), rt => Create(rt, prop));

    /// <summary>
    /// Any kind without an arm here falls through to the crossbow, so a new member of PropKind
    /// needs its own arm or it will appear as a crossbow with no error.
    /// </summary>
    private static SceneObject Create(Runtime rt, PropPlacement prop) => prop.Kind switch
    {
        PropKind.Barrel => Barrel(rt),
        PropKind.Saw => Saw(rt),
        PropKind.Spikes => SpikeBed(rt),
        PropKind.Fan => Fan(rt),
        PropKind.Box => Box(rt),
        PropKind.Key => Key(rt),
        _ => Crossbow(rt, prop.Aim),
    };

    /// <summary>A rotation whose forward axis points along <paramref name="aim"/> with its up axis kept upward.</summary>
    public static Quaternion Facing(Vector2 aim)
    {
        var forward = Vector3.Normalize(new Vector3(aim, 0f));
        // Swapping the two components and negating one gives a perpendicular in the playing plane,
        // already of unit length because forward is.
        var up = new Vector3(-forward.Y, forward.X, 0f);
        // Aiming left would put up at (0, -1, 0) and turn the prop upside down, so it is flipped.
        // Straight up and straight down leave no height to judge by, so the second test settles
        // both on +x.
        if (up.Y < 0f || (up.Y == 0f && up.X < 0f))
        {
            up = -up;
        }

        // Taken after the flip, so the three axes stay right-handed and form a pure rotation. For
        // an aim of (1, 0), up is (0, 1, 0) and right is (0, 0, -1).
        var right = Vector3.Cross(up, forward);
        // System.Numerics multiplies row vectors, so each row is where a local axis ends up: x to
        // right, y to up, z to forward.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static SceneObject Barrel(Runtime rt)
    {
        // The root sits at the barrel's foot, so the drawn cylinder and the collider are both
        // centred half this height above it, at the core.
        const float Height = 0.95f;
        var root = rt.CreateObject("barrel");
        var core = rt.CreateObject("core", root.Transform);
        core.Transform.LocalPosition = new Vector3(0f, Height / 2f, 0f);
        Templates.AddBox(root, new Vector3(0.7f, Height, 0.7f), PropLook.Barrel, MeshShape.Cylinder).Center = core.Transform.LocalPosition;
        // The hoops sit 0.18 in from each end, at 0.18 and 0.77, and are 0.04 wider than the
        // barrel so that they stand proud of its side.
        foreach (var y in new[] { 0.18f, Height - 0.18f })
        {
            var hoop = rt.CreateObject("hoop", root.Transform);
            hoop.Transform.LocalPosition = new Vector3(0f, y, 0f);
            Templates.AddBox(hoop, new Vector3(0.74f, 0.06f, 0.74f), PropLook.Hoop, MeshShape.Cylinder);
        }

        Ragdoll.PlanarBody(root, PropLook.BarrelMass, 0.5f);
        // The barrel is drawn round but collides as an upright box of the same width, which gives
        // it flat faces to rest and be pushed on.
        Ragdoll.AddCollider(root, MeshShape.Box, new Vector3(0.7f, Height, 0.7f), core.Transform.LocalPosition);
        var barrel = root.AddComponent<ExplosiveBarrel>();
        barrel.explosionEffect = Explosion;
        // The built-in value; a placement with its own break force replaces it once the builder
        // returns.
        barrel.ForceToDestroy = PropLook.BarrelBreakForce;
        return root;
    }

    /// <summary>A blade on a post, its teeth turning; the cutting edge is the collider's round rim.</summary>
    private static SceneObject Saw(Runtime rt)
    {
        var root = rt.CreateObject("saw");
        var post = rt.CreateObject("post", root.Transform);
        // Shifting the box up by half its height puts the post's foot at the root and its top at
        // 0.5, where the hub sits.
        Templates.AddBox(post, new Vector3(0.16f, 0.5f, 0.16f), PropLook.Iron).Center = new Vector3(0f, 0.25f, 0f);
        var hub = rt.CreateObject("hub", root.Transform);
        hub.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        // The collider is on the hub and the spinner on its child, so the cutting shape stays
        // still while the blade turns.
        hub.AddComponent<SphereCollider>().Radius = PropLook.SawRadius;
        hub.AddComponent<Saw>();
        var blade = rt.CreateObject("blade", hub.Transform);
        // One and a half turns a second; the sign sets the direction.
        blade.AddComponent<Spinner>().degreesPerSecond = -540f;
        Templates.AddBox(blade, new Vector3(PropLook.SawRadius * 2f, 0.04f, PropLook.SawRadius * 2f), PropLook.Steel, MeshShape.Cylinder)
            .SceneObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        for (var i = 0; i < 8; i++)
        {
            var tooth = rt.CreateObject("tooth", blade.Transform);
            // Eight teeth stand 45 degrees apart. Tooth 2, for example, is at 90 degrees, at (0,
            // 0.55, 0) in the blade's own space.
            var angle = i * MathF.PI / 4f;
            tooth.Transform.LocalPosition = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * PropLook.SawRadius;
            // The extra 45 degrees stands each square tooth on its corner, pointing outward. Half
            // its diagonal is about 0.1, so the teeth show to about 0.65, a little beyond the 0.55
            // that cuts.
            tooth.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle + (MathF.PI / 4f));
            Templates.AddBox(tooth, new Vector3(0.14f, 0.14f, 0.03f), PropLook.Iron);
        }

        // A child of the hub rather than the blade, so it does not spin.
        var cap = rt.CreateObject("cap", hub.Transform);
        cap.Transform.LocalPosition = new Vector3(0f, 0f, 0.04f);
        Templates.AddBox(cap, new Vector3(0.16f, 0.16f, 0.06f), PropLook.Iron, MeshShape.Sphere);
        return root;
    }

    /// <summary>A row of points on a low plate; the trigger covers the points.</summary>
    private static SceneObject SpikeBed(Runtime rt)
    {
        const float Width = 1.6f;
        var root = rt.CreateObject("spikes");
        Templates.AddBox(root, new Vector3(Width, 0.1f, 0.6f), PropLook.Iron).Center = new Vector3(0f, 0.05f, 0f);
        // This collider is solid and matches the drawn plate, from the ground up to 0.1, so the
        // bed can be stood against without touching the trigger.
        root.AddComponent<BoxCollider>().With(b =>
        {
            b.Size = new Vector3(Width, 0.1f, 0.6f);
            b.Center = new Vector3(0f, 0.05f, 0f);
        });
        var points = rt.CreateObject("points", root.Transform);
        points.AddComponent<BoxCollider>().With(b =>
        {
            b.Size = new Vector3(Width, 0.4f, 0.6f);
            // The trigger runs from 0.1 to 0.5, starting exactly where the solid plate ends.
            b.Center = new Vector3(0f, 0.3f, 0f);
            b.IsTrigger = true;
        });
        // Sits on the object with the trigger, apart from the root and its solid plate.
        points.AddComponent<Spikes>();
        const int Count = 8;
        for (var i = 0; i < Count; i++)
        {
            var point = rt.CreateObject("point", points.Transform);
            // Centres each point in its own eighth of the width: the first is at -0.7, the last at
            // 0.7, with 0.2 between. Turned on its corner a point is about 0.31 wide, so
            // neighbours overlap into one jagged row, with their lower halves sunk in the plate.
            point.Transform.LocalPosition = new Vector3(((i + 0.5f) * Width / Count) - (Width / 2f), 0.12f, 0f);
            point.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
            Templates.AddBox(point, new Vector3(0.22f, 0.22f, 0.08f), PropLook.Steel);
        }

        return root;
    }

    /// <summary>
    /// A fan whose body faces +x: its stream is a trigger reaching the push distance along the
    /// forward axis, and what enters is blown away from the fan along x.
    /// </summary>
    private static SceneObject Fan(Runtime rt)
    {
        var root = rt.CreateObject("fan");
        var body = rt.CreateObject("fanBody", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        // Turns the body's forward axis onto world +x. Everything beneath it is laid out along
        // local z, which is therefore the way the fan blows.
        body.Transform.LocalRotation = Facing(Vector2.UnitX);
        Templates.AddBox(root, new Vector3(0.3f, 0.4f, 0.5f), PropLook.Iron).Center = new Vector3(0f, 0.2f, 0f);
        var disc = rt.CreateObject("disc", body.Transform);
        // A cylinder stands along its y axis; this quarter turn lays it along the body's forward
        // axis, so its round face looks downstream.
        disc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Templates.AddBox(disc, new Vector3(1.3f, 0.3f, 1.3f), PropLook.Hoop, MeshShape.Cylinder);
        var blades = rt.CreateObject("blades", body.Transform);
        blades.Transform.LocalPosition = new Vector3(0f, 0f, 0.12f);
        blades.AddComponent<Spinner>().degreesPerSecond = 900f;
        // Two bars crossed at a right angle look like four blades; the extra 30 degrees only sets
        // their starting angle.
        foreach (var angle in new[] { 0f, MathF.PI / 2f })
        {
            var blade = rt.CreateObject("blade", blades.Transform);
            blade.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle + (MathF.PI / 6f));
            Templates.AddBox(blade, new Vector3(1.1f, 0.16f, 0.03f), PropLook.Steel);
        }

        // Must stay a direct child of the body: PropTuning reaches the body as this object's
        // parent when it turns the fan to the left.
        var stream = rt.CreateObject("stream", body.Transform);
        var fan = stream.AddComponent<Fan>();
        fan.maxForce = PropLook.FanPush;
        stream.AddComponent<BoxCollider>().With(b =>
        {
            b.IsTrigger = true;
            // The trigger runs from 0.3 in front of the body to the fan's distance. With a
            // distance of 5 it is 4.7 long, centred at 2.65. PropTuning repeats this sum with the
            // same 0.3 when it changes the reach, so the two must change together.
            b.Size = new Vector3(0.6f, 1.6f, fan._distance - 0.3f);
            b.Center = new Vector3(0f, 0f, 0.3f + ((fan._distance - 0.3f) / 2f));
        });
        var wind = rt.CreateObject("wind", stream.Transform);
        wind.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        // A steady flow with no burst; at these speeds and lifetimes a particle covers about 2.5
        // to 4.5 units. The direction is given as +x, not the local forward axis, and PropTuning
        // negates it for a fan that faces left. Tuning the reach leaves these numbers alone.
        wind.AddComponent(new ParticleSystem
        {
            Effect = new ParticleSettings
            {
                BurstCount = 0,
                EmissionRate = 14f,
                MinLifetime = 0.35f,
                MaxLifetime = 0.5f,
                MinSpeed = 7f,
                MaxSpeed = 9f,
                Direction = Vector3.UnitX,
                SpreadDegrees = 8f,
                StartRadius = 0.5f,
                Gravity = Vector3.Zero,
                StartSize = 0.06f,
                EndSize = 0.03f,
                StartColor = new Color(1f, 1f, 1f, 0.55f),
                EndColor = new Color(1f, 1f, 1f, 0f),
            },
        });
        return root;
    }

    /// <summary>A crate of slats and posts that the shell holds together until it bursts.</summary>
    private static SceneObject Box(Runtime rt)
    {
        const float S = PropLook.BoxSize;
        var root = rt.CreateObject("box");
        var colliders = new List<Collider>();
        var slat = S / 3f;
        for (var i = 0; i < 3; i++)
        {
            // Three slats, each 0.3 high less a 0.03 gap, centred at -0.3, 0 and 0.3 around the
            // crate's middle.
            colliders.Add(Plank(rt, root, new Vector3(0f, (slat * (i + 0.5f)) - (S / 2f), 0f), new Vector3(S - 0.04f, slat - 0.03f, S - 0.04f), PropLook.Wood));
        }

        foreach (var x in new[] { -1f, 1f })
        {
            colliders.Add(Plank(rt, root, new Vector3(x * ((S / 2f) - 0.06f), 0f, 0.3f * S), new Vector3(0.1f, S - 0.02f, 0.1f), PropLook.DarkWood));
        }

        // The crate's origin is its centre, unlike the props that stand on their foot. Build reads
        // this half height as the lift.
        root.Transform.LocalPosition = new Vector3(0f, S / 2f, 0f);
        Ragdoll.PlanarBody(root, 4f, 0.5f);
        colliders.Add(Ragdoll.AddCollider(root, MeshShape.Box, new Vector3(S, S, S), Vector3.Zero));
        // Planks and shell occupy the same space and would push each other apart, so all six
        // colliders are handed over together. The list is copied here, so every collider must be
        // in it by now.
        root.AddComponent<IgnoreCollisions>()._colliders = [.. colliders];
        root.AddComponent<WoodenBox>();
        return root;
    }

    /// <summary>
    /// Gives back the collider so that the crate can collect it; the drawn box and the collider use
    /// the same size.
    /// </summary>
    private static Collider Plank(Runtime rt, SceneObject box, Vector3 at, Vector3 size, Material look)
    {
        var plank = rt.CreateObject("plank", box.Transform);
        plank.Transform.LocalPosition = at;
        Templates.AddBox(plank, size, look);
        var body = Ragdoll.PlanarBody(plank, PropLook.PlankMass, 0.3f);
        // Forces and gravity do not move a kinematic body, so the plank keeps its place in the
        // crate while this is set.
        body.IsKinematic = true;
        return Ragdoll.AddCollider(plank, MeshShape.Box, size, Vector3.Zero);
    }

    private static SceneObject Key(Runtime rt)
    {
        var root = rt.CreateObject("key");
        root.AddComponent<SphereCollider>().With(s =>
        {
            // Wider than the drawn key, which spans about -0.26 to 0.31 in height, so the key is
            // picked up slightly before it is touched.
            s.Radius = 0.4f;
            s.IsTrigger = true;
        });
        root.AddComponent<Key>();
        // The spinner goes on this child, so the drawn key turns once every three seconds while
        // the trigger on the root stays still.
        var look = rt.CreateObject("look", root.Transform);
        look.AddComponent<Spinner>().With(s =>
        {
            s.axis = Vector3.UnitY;
            s.degreesPerSecond = 120f;
        });
        var ring = rt.CreateObject("ring", look.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 0.18f, 0f);
        ring.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Templates.AddBox(ring, new Vector3(0.26f, 0.06f, 0.26f), PropLook.Gold, MeshShape.Cylinder);
        var shaft = rt.CreateObject("shaft", look.Transform);
        shaft.Transform.LocalPosition = new Vector3(0f, -0.08f, 0f);
        Templates.AddBox(shaft, new Vector3(0.07f, 0.36f, 0.06f), PropLook.Gold);
        // Both teeth stick out on the +x side and begin inside the shaft, so no gap shows between
        // them.
        foreach (var y in new[] { -0.22f, -0.12f })
        {
            var tooth = rt.CreateObject("tooth", look.Transform);
            tooth.Transform.LocalPosition = new Vector3(0.07f, y, 0f);
            Templates.AddBox(tooth, new Vector3(0.1f, 0.05f, 0.06f), PropLook.Gold);
        }

        return root;
    }

    /// <summary>A stock along its forward axis and a bow across it; it has no collider, so a new bolt meets nothing.</summary>
    private static SceneObject Crossbow(Runtime rt, Vector2 aim)
    {
        var root = rt.CreateObject("crossbow");
        // Set on the root's local rotation, which Build keeps when it parents the prop. The parts
        // below are laid out with z as the line of fire.
        root.Transform.LocalRotation = Facing(aim);
        // The stock runs from -0.55 to 0.15, so the crossbow's position lies near its front end,
        // by the bow.
        Templates.AddBox(root, new Vector3(0.12f, 0.12f, 0.7f), PropLook.DarkWood).Center = new Vector3(0f, 0f, -0.2f);
        var bow = rt.CreateObject("bow", root.Transform);
        bow.Transform.LocalPosition = new Vector3(0f, 0f, 0.05f);
        Templates.AddBox(bow, new Vector3(0.06f, 0.8f, 0.08f), PropLook.Iron);
        var mount = rt.CreateObject("mount", root.Transform);
        mount.Transform.LocalPosition = new Vector3(0f, -0.12f, -0.35f);
        Templates.AddBox(mount, new Vector3(0.1f, 0.25f, 0.1f), PropLook.Iron);
        Templates.AddSound(root, SoundLibrary.CrossbowShot);
        root.AddComponent<Crossbow>().crossbowBolt = Bolt;
        return root;
    }
}
