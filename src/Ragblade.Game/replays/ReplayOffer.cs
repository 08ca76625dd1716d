using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Replays;

/// <summary>The "Replay" control on the result and game-over panels: shown only where a viewer can play the level again.</summary>
public sealed class ReplayOffer : Component
{
    public SceneObject button = null!;

    public void Watch() => Runtime.Services.Get<IReplayViewer>()?.Watch();

    protected override void OnEnable() => button.SetActive(Runtime.Services.Get<IReplayViewer>() is not null);
}
