using System.Numerics;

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

/// <summary>Draws a primitive mesh at its object's transform.</summary>
public sealed class Renderer : RendererBase
{
    public MeshShape Shape { get; set; } = MeshShape.Box;

    /// <summary>Extent of the mesh in the object's local space, before the transform's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Centre of the mesh in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Local space of the mesh (a unit shape scaled to <see cref="Size"/>) to world space.</summary>
    public Matrix4x4 MeshToWorld => Matrix4x4.CreateTranslation(Center) * Transform.LocalToWorld;
}
