namespace Ragblade.Engine.Rendering;

/// <summary>Named colour and float properties, such as "_BaseColor"; renderers may own a copy.</summary>
public sealed class Material(string name)
{
    public const string BaseColor = "_BaseColor";

    private readonly Dictionary<string, Color> _colors = [];
    private readonly Dictionary<string, float> _floats = [];

    public string Name { get; set; } = name;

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

    public Material Clone()
    {
        var copy = new Material(Name);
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
