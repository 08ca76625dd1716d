namespace Ragblade.Engine.Rendering;

/// <summary>
/// Per-renderer overrides of material properties. Many renderers can share one material and
/// still each show their own value (a health bar's "_Fill"), without copying the material.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Color> _colors = [];
    private readonly Dictionary<string, float> _floats = [];

    public bool IsEmpty => _colors.Count == 0 && _floats.Count == 0;

    public void SetColor(string property, Color value) => _colors[property] = value;

    public void SetFloat(string property, float value) => _floats[property] = value;

    public bool TryGetColor(string property, out Color value) => _colors.TryGetValue(property, out value);

    public bool TryGetFloat(string property, out float value) => _floats.TryGetValue(property, out value);

    public Color GetColor(string property) => _colors.GetValueOrDefault(property, Color.White);

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public void Clear()
    {
        _colors.Clear();
        _floats.Clear();
    }

    internal void CopyTo(MaterialPropertyBlock target)
    {
        target.Clear();
        foreach (var (key, value) in _colors)
        {
            target._colors[key] = value;
        }

        foreach (var (key, value) in _floats)
        {
            target._floats[key] = value;
        }
    }
}
