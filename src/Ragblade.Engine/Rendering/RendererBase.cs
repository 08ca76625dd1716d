using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Rendering;

/// <summary>
/// What every renderer shares: a material list (position 0 shared, or this renderer's own copy
/// once written; every later position paints the sub-mesh of the same number), property
/// overrides, and visibility.
/// </summary>
public abstract class RendererBase : Component
{
    private readonly MaterialPropertyBlock _properties = new();
    private Material? _material;
    private Material?[] _laterMaterials = [];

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

    /// <summary>
    /// The whole material list, as a copy: position 0 is <see cref="SharedMaterial"/>. Setting it
    /// replaces the list; the own copy of position 0 survives only while position 0 stays the same.
    /// </summary>
    public Material?[] SharedMaterials
    {
        get
        {
            var list = new Material?[1 + _laterMaterials.Length];
            list[0] = SharedMaterial;
            _laterMaterials.CopyTo(list, 1);
            return list;
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var first = value.Length > 0 ? value[0] : null;
            if (!ReferenceEquals(first, SharedMaterial))
            {
                SharedMaterial = first;
                _material = null;
            }

            _laterMaterials = value.Length > 1 ? value[1..] : [];
        }
    }

    /// <summary>How many positions the material list has (at least 1).</summary>
    public int MaterialCount => 1 + _laterMaterials.Length;

    /// <summary>The material drawn at a list position: the effective one at 0; none past the end.</summary>
    public Material? MaterialAt(int index) =>
        index == 0 ? EffectiveMaterial : index > 0 && index <= _laterMaterials.Length ? _laterMaterials[index - 1] : null;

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
