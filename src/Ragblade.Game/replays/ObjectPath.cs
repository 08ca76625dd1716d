using Ragblade.Engine;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Replays;

/// <summary>An object named by the names from its root down ("AdsOverlay/adCard/closeAd").</summary>
public static class ObjectPath
{
    public static string Of(SceneObject obj)
    {
        var names = new Stack<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            names.Push(t.SceneObject.Name);
        }

        return string.Join('/', names);
    }

    /// <summary>The first live object with that path, or null.</summary>
    public static SceneObject? Find(Runtime runtime, string path) =>
        runtime.Objects.FirstOrDefault(o => !o.IsDestroyed && Of(o) == path);
}
