using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>The extra pieces shown while a skin is worn.</summary>
public sealed class Skin
{
    public SceneObject[] _skins = [];
}
