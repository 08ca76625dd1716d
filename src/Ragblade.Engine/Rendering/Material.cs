namespace Ragblade.Engine.Rendering;

/// <summary>How the window shades a surface.</summary>
public enum ShaderKind
{
    /// <summary>Directional light plus ambient.</summary>
    Lit,

    /// <summary>Flat colour, for glows and effects.</summary>
    Unlit,

    /// <summary>
    /// A bar filled from local -x to +x by "_Fill" (0 to 1) in "_BaseColor", the rest in
    /// "_EmptyColor"; drawn unlit so it reads at any angle.
    /// </summary>
    FillBar,
}

/// <summary>Named colour and float properties, such as "_BaseColor"; renderers may own a copy.</summary>
public sealed class Material(string name)
{
    public const string BaseColor = "_BaseColor";
    public const string EmptyColor = "_EmptyColor";
    public const string Fill = "_Fill";

    private readonly Dictionary<string, Color> _colors = [];
    private readonly Dictionary<string, float> _floats = [];

    public string Name { get; set; } = name;

    public ShaderKind Shader { get; set; } = ShaderKind.Lit;

    public Color Color
    {
        get => GetColor(BaseColor);
        set => SetColor(BaseColor, value);
    }

    public Color GetColor(string property) => _colors.GetValueOrDefault(property, Color.White);

    public void SetColor(string property, Color value) => _colors[property] = value;

    public bool HasColor(string property) => _colors.ContainsKey(property);

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public void SetFloat(string property, float value) => _floats[property] = value;

    public bool HasFloat(string property) => _floats.ContainsKey(property);

    public Material Clone()
    {
        var copy = new Material(Name) { Shader = Shader };
        foreach (var (key, value) in _colors)
        {
            copy._colors[key] = value;
        }

        foreach (var (key, value) in _floats)
        {
            copy._floats[key] = value;
        }

        return copy;
    }

    public override string ToString() => Name;
}
