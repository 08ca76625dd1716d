using System.Collections;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Timing;

namespace Ragblade.Game;

/// <summary>Sits on a chest's animated model: the opening clip calls in here, and its end hands the chest over.</summary>
public sealed class ChestAnimation : Component
{
    public const float OpeningDelay = 0.75f;

    public Template? _vfx;
    public SceneObject? effect;

    /// <summary>Element 0 the closed look, element 1 the opened one.</summary>
    public SceneObject?[] _containers = [];
    public RewardBlock? _rewardBlock;

    public void AnimationTriggerEffect()
    {
        if (_vfx is not null)
        {
            // On the chest, at its place, turned as the effect's template turns it.
            effect = Runtime.Instantiate(_vfx, Transform);
            var ownTurn = effect.Transform.LocalRotation;
            effect.Transform.Position = Transform.Position;
            effect.Transform.Rotation = ownTurn;
        }
    }

    public void AnimationTriggerOpened() => StartRoutine(ChestOpeningDelay());

    public IEnumerator ChestOpeningDelay()
    {
        yield return new WaitForSeconds(OpeningDelay);
        if (_containers.Length > 1)
        {
            _containers[0]?.SetActive(false);
            _containers[1]?.SetActive(true);
        }

        if (_rewardBlock is not null)
        {
            RewardScreen.OnChestOpened?.Invoke(_rewardBlock);
        }

        if (effect is { IsDestroyed: false })
        {
            Destroy(effect);
        }

        effect = null;
    }
}
