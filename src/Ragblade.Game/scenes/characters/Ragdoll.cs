using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Scenes;

/// <summary>How stiffly one joint holds its limb: the slerp drive, the turn limits and the break load.</summary>
public readonly record struct JointTuning(JointDrive Drive, float LowLimit = -150f, float HighLimit = 150f, float BreakForce = float.PositiveInfinity);

/// <summary>
/// Builds one side-view ragdoll under a root: limb bodies in the x-y plane, each held to its
/// parent limb at a world anchor by a configurable joint whose x axis is the depth axis, so the
/// drive and limits turn the limb within the picture.
/// </summary>
internal sealed class Ragdoll(Runtime rt, SceneObject root, int layer, SkinnedBodyRenderer skin)
{
    /// <summary>Joint axes whose x is the depth axis (a raw x component turns the limb in the picture).</summary>
    public static readonly Vector3 DepthAxis = new(0f, 0f, 1f);

    public List<SceneObject> Limbs { get; } = [];

    public SceneObject Root => root;

    /// <summary>
    /// A limb whose object origin sits at <paramref name="origin"/>; its shape hangs at <paramref name="center"/>
    /// from there. Every body collides in the plane z = 0; <paramref name="drawDepth"/> only moves the drawing.
    /// </summary>
    public SceneObject Limb(string name, Vector3 origin, MeshShape shape, Vector3 size, Vector3 center, float mass, float friction = 0.8f, Vector3 drawDepth = default)
    {
        var limb = rt.CreateObject(name, root.Transform);
        limb.Tag = root.Tag;
        limb.Layer = layer;
        limb.Transform.Position = origin;
        PlanarBody(limb, mass, 0.5f);
        AddCollider(limb, shape, size, center, friction);
        skin.AddLimb(new Limb(limb.Transform, shape, size) { Center = center + drawDepth });
        Limbs.Add(limb);
        return limb;
    }

    /// <summary>Holds <paramref name="limb"/> to <paramref name="parent"/> (or upright against the world when null).</summary>
    public ConfigurableJoint Join(SceneObject limb, SceneObject? parent, Vector3 worldAnchor, JointTuning tuning, Vector3? axis = null)
    {
        var joint = limb.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = parent?.GetComponent<Rigidbody>();
        joint.Anchor = limb.Transform.InverseTransformPoint(worldAnchor);
        joint.Axis = axis ?? DepthAxis;
        joint.SecondaryAxis = Vector3.UnitY;
        joint.SlerpDrive = tuning.Drive;
        joint.BreakForce = tuning.BreakForce;
        if (parent is null)
        {
            joint.LinearMotion = JointMotion.Free;
        }
        else
        {
            joint.AngularXMotion = JointMotion.Limited;
            joint.LowAngularXLimit = tuning.LowLimit;
            joint.HighAngularXLimit = tuning.HighLimit;
        }

        return joint;
    }

    /// <summary>A body that moves in the picture's plane and turns only about the depth axis.</summary>
    public static Rigidbody PlanarBody(SceneObject obj, float mass, float angularDrag = 0.05f)
    {
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Constraints = RigidbodyConstraints.PlaneXY;
        body.AngularDrag = angularDrag;
        return body;
    }

    public static Collider AddCollider(SceneObject obj, MeshShape shape, Vector3 size, Vector3 center, float friction = 0.8f)
    {
        Collider collider = shape switch
        {
            MeshShape.Sphere => obj.AddComponent<SphereCollider>().With(s => s.Radius = size.X / 2f),
            MeshShape.Capsule => obj.AddComponent<CapsuleCollider>().With(c =>
            {
                c.Radius = size.X / 2f;
                c.Height = size.Y;
            }),
            _ => obj.AddComponent<BoxCollider>().With(b => b.Size = size),
        };
        collider.Center = center;
        collider.Friction = friction;
        return collider;
    }
}
