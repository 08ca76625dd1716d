using System.Collections;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Timing;

namespace Ragblade.Game;

/// <summary>One shop card: forwards its tap and the end of its opening animation to its tab.</summary>
public sealed class ShopCard : Component
{
    public const string OpenTrigger = "open";

    public ShopSkinBuying _skinsManager = null!;
    public int _cardNumber;

    /// <summary>Length of the opening animation; its end is what re-enables the shop after a win.</summary>
    public float _openSeconds = 0.3f;

    public void SelectSkin() => _skinsManager.OnSkinSelecting?.Invoke(this, _cardNumber, _skinsManager.skinType);

    public void AnimationTrigger() => _skinsManager.OnAnimationTrigger?.Invoke(this);

    public void Open()
    {
        SceneObject.GetComponent<Animator>()?.SetTrigger(OpenTrigger);
        StartRoutine(OpenAnimation());
    }

    private IEnumerator OpenAnimation()
    {
        yield return new WaitForSeconds(_openSeconds);
        AnimationTrigger();
    }
}
