using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Rendering;

public enum MeshShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
}

/// <summary>Draws a primitive mesh at its object's transform, scaled by <see cref="Size"/>.</summary>
public sealed class Renderer : Component
{
    private Material? _material;

    public MeshShape Shape { get; set; } = MeshShape.Box;

    /// <summary>Extent of the mesh in the object's local space, before the transform's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public bool Visible { get; set; } = true;

    /// <summary>The shared material; writing through <see cref="Material"/> gives this renderer its own copy.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get => _material ??= SharedMaterial?.Clone() ?? new Material("default");
        set => _material = value;
    }

    /// <summary>What drawing uses: the own copy if there is one, else the shared material.</summary>
    public Material? EffectiveMaterial => _material ?? SharedMaterial;
}
