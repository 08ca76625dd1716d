using Ragblade.Engine.Animation;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>Starts a state from its beginning whenever the object is switched on, so a sweep always begins at its left end.</summary>
public sealed class RestartAnimationOnEnable : Component
{
    public string state = "";

    protected override void OnEnable()
    {
        if (state.Length > 0)
        {
            GetComponent<Animator>()?.Play(state);
        }
    }
}
