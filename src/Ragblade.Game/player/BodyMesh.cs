using Ragblade.Engine.Rendering;

namespace Ragblade.Game;

/// <summary>A body build: the limb shapes the body renderer draws.</summary>
public sealed class BodyMesh(string name, Limb[] limbs)
{
    public string Name { get; } = name;

    public IReadOnlyList<Limb> Limbs { get; } = limbs;

    public override string ToString() => Name;
}
