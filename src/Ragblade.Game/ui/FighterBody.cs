using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

public static class FighterBody
{
    /// <summary>
    /// What the camera follows and the pointers look from: the fighter's pelvis, the child named
    /// "body" of its template's root; the root itself for a template without one.
    /// </summary>
    public static SceneObject FollowedBody(this Player player) =>
        player.Transform.Find("body")?.SceneObject ?? player.SceneObject;
}
