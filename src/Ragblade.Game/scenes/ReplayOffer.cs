using System.Numerics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;
using Ragblade.Game.Replays;

namespace Ragblade.Game.Scenes;

/// <summary>The "Replay" control on the result and game-over panels: shown only where a viewer can play the level again.</summary>
public sealed class ReplayOffer : Component
{
    public SceneObject button = null!;

    public static void AddTo(UiKit kit, SceneObject panel)
    {
        var control = kit.CaptionButton(panel, "replay", "REPLAY", Anchors.BottomRight, new Vector2(250f, 76f), new Vector2(-36f, 84f), UiStyle.Blue, () => { }, SpriteLibrary.Play, 32f);
        var offer = panel.AddComponent<ReplayOffer>();
        offer.button = control.SceneObject;
        control.AddListener(offer.Watch);
    }

    public void Watch() => Runtime.Services.Get<IReplayViewer>()?.Watch();

    protected override void OnEnable() => button.SetActive(Runtime.Services.Get<IReplayViewer>() is not null);
}
