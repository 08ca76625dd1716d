using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Rendering;

/// <summary>One limb of a body: a primitive that follows a bone's transform.</summary>
public sealed record Limb(Transform Bone, MeshShape Shape, Vector3 Size)
{
    /// <summary>Offset of the shape's centre in the bone's local space.</summary>
    public Vector3 Center { get; init; }

    /// <summary>Turn of the shape in the bone's local space.</summary>
    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    public Matrix4x4 MeshToWorld =>
        Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Center) * Bone.LocalToWorld;
}

/// <summary>
/// Draws a ragdoll's limbs with one material, so a colour change or a fade of the material
/// reaches the whole body at once. Limbs whose bone object is inactive or destroyed are skipped.
/// </summary>
public sealed class SkinnedBodyRenderer : RendererBase
{
    private readonly List<Limb> _limbs = [];

    public IReadOnlyList<Limb> Limbs => _limbs;

    public Limb AddLimb(Transform bone, MeshShape shape, Vector3 size)
    {
        var limb = new Limb(bone, shape, size);
        _limbs.Add(limb);
        return limb;
    }

    public void AddLimb(Limb limb) => _limbs.Add(limb);

    /// <summary>Drops every limb, so a body can be rebuilt with another build.</summary>
    public void ClearLimbs() => _limbs.Clear();

    /// <summary>The limbs to draw this frame.</summary>
    public IEnumerable<Limb> DrawnLimbs() => _limbs.Where(IsLimbDrawn);

    /// <summary>True while the limb's bone is there to draw; a drawer walks <see cref="Limbs"/> with it to allocate nothing.</summary>
    public static bool IsLimbDrawn(Limb limb) => limb.Bone.SceneObject.ActiveInHierarchy && !limb.Bone.SceneObject.IsDestroyed;
}
