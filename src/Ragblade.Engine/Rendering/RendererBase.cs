using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Rendering;

/// <summary>
/// What every renderer shares: a material (shared, or this renderer's own copy once written),
/// property overrides, and visibility.
/// </summary>
public abstract class RendererBase : Component
{
    private readonly MaterialPropertyBlock _properties = new();
    private Material? _material;

    public bool Visible { get; set; } = true;

    /// <summary>A draw-only flash: the window blends the drawn colour toward it by its alpha.</summary>
    public Color DrawnGlow { get; set; } = Color.Clear;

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

    /// <summary>Drawn only while visible, enabled and active.</summary>
    public bool IsDrawn => Visible && IsActiveAndEnabled && EffectiveMaterial is not null;

    /// <summary>Copies this renderer's overrides into <paramref name="block"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block) => _properties.CopyTo(block);

    /// <summary>Replaces this renderer's overrides with a copy of <paramref name="block"/>.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock block) => block.CopyTo(_properties);

    /// <summary>A colour as drawn: the override if set, else the material's value.</summary>
    public Color ResolveColor(string property) => ResolveColor(property, Color.White);

    /// <summary>As <see cref="ResolveColor(string)"/>, with <paramref name="fallback"/> when neither has the property.</summary>
    public Color ResolveColor(string property, Color fallback) =>
        _properties.TryGetColor(property, out var color) ? color
        : EffectiveMaterial is { } material && material.HasColor(property) ? material.GetColor(property)
        : fallback;

    /// <summary>A float as drawn: the override if set, else the material's value.</summary>
    public float ResolveFloat(string property) =>
        _properties.TryGetFloat(property, out var value) ? value : EffectiveMaterial?.GetFloat(property) ?? 0f;
}
