using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Rendering;

public enum MeshShape
{
    /// <summary>Size is the box's extent on each axis.</summary>
    Box,

    /// <summary>Size.X is the diameter.</summary>
    Sphere,

    /// <summary>Along local y: Size.Y is the whole length, caps included; Size.X the diameter.</summary>
    Capsule,

    /// <summary>Along local y: Size.Y the length, Size.X the diameter.</summary>
    Cylinder,

    /// <summary>A flat quad in local x-z: Size.X by Size.Z, facing +y.</summary>
    Plane,
}

/// <summary>A further piece of a renderer's mesh, painted by the material at its own list position.</summary>
public readonly record struct SubMesh(MeshShape Shape, Vector3 Size, Vector3 Center)
{
    public Matrix4x4 MeshToWorld(Transform transform) => Matrix4x4.CreateTranslation(Center) * transform.LocalToWorld;
}

/// <summary>
/// Draws a primitive mesh at its object's transform: sub-mesh 0 is <see cref="Shape"/> with the
/// first material; sub-mesh k (from <see cref="SubMeshes"/>) is painted by material k.
/// </summary>
public sealed class Renderer : RendererBase
{
    /// <summary>Sub-meshes 1, 2, …; one without a material at its position is not drawn.</summary>
    public List<SubMesh> SubMeshes { get; } = [];

    public MeshShape Shape { get; set; } = MeshShape.Box;

    /// <summary>Extent of the mesh in the object's local space, before the transform's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Centre of the mesh in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Local space of the mesh (a unit shape scaled to <see cref="Size"/>) to world space.</summary>
    public Matrix4x4 MeshToWorld => Matrix4x4.CreateTranslation(Center) * Transform.LocalToWorld;
}
