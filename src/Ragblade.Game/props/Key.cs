using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>A key the fighter takes by touching it with its body; the weapon cannot pick it up.</summary>
public class Key : Component, ITriggerListener
{
    public bool _isExist = true;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(FightNames.Player) || !_isExist)
        {
            return;
        }

        _isExist = false;
        Options.Instance?.Vibrate(VibrationType.medium);
        GameManager.OnKeyPickingUp?.Invoke(1);
        Destroy(SceneObject);
    }
}
