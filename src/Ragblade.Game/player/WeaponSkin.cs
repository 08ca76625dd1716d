using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>One weapon model in the hand and how it behaves.</summary>
public sealed class WeaponSkin
{
    public SceneObject _weapon = null!;
    public bool _isSharp;
    public bool _withOwnJoints;
}
