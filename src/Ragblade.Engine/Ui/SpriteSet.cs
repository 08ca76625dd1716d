using System.Numerics;
using Ragblade.Engine.Rendering;

namespace Ragblade.Engine.Ui;

/// <summary>
/// The sprites a screen layer can draw, by name. It starts with a plain white disc, which the
/// renderer also uses for round particles; a game registers its own pictures.
/// </summary>
public sealed class SpriteSet
{
    public const string Dot = "dot";

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteSet() => Register(new Sprite(Dot, 128, 128, p => p.Circle(new Vector2(0.5f), 0.48f, Color.White)));

    public IEnumerable<string> Names => _sprites.Keys;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? Get(string name) => _sprites.GetValueOrDefault(name);

    public void Register(Sprite sprite) => _sprites[sprite.Name] = sprite;
}
