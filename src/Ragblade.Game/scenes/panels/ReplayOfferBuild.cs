using System.Numerics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;
using Ragblade.Game.Replays;

namespace Ragblade.Game.Scenes;

/// <summary>The "Replay" control in the bottom right corner of a result or game-over panel.</summary>
internal static class ReplayOfferBuild
{
    public static void Build(UiKit kit, SceneObject panel)
    {
        var offer = panel.AddComponent<ReplayOffer>();
        var control = kit.CaptionButton(panel, "replay", "REPLAY", Anchors.BottomRight, new Vector2(220f, 76f), new Vector2(-20f, 84f), UiStyle.Blue, offer.Watch, GameIcons.Play, 32f);
        offer.button = control.SceneObject;
    }
}
