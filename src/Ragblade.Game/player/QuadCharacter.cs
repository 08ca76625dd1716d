using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>Holds the bones of a flat four-sided character model; nothing reads them.</summary>
public class QuadCharacter : Component
{
    public Transform[] quadBones = [];
}
