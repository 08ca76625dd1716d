using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// The rule of the services: the first one created is the instance and every later one removes
/// its own object. The service wrappers are kept for the whole run and survive scene loads; a
/// scene's own service (the options) lives and goes with its scene.
/// </summary>
internal static class SingleInstance
{
    /// <summary>True when <paramref name="candidate"/> became the instance; false when it was a duplicate and is going.</summary>
    public static bool Claim<T>(ref T? instance, T candidate, bool survivesSceneLoads = true)
        where T : Component
    {
        // A scene's own service left by another run belongs to a scene no longer shown: it gives way.
        var rival = instance is not null && instance != candidate && (survivesSceneLoads || instance.Runtime == candidate.Runtime);
        if (rival)
        {
            candidate.Destroy(candidate.SceneObject);
            return false;
        }

        instance = candidate;
        if (survivesSceneLoads)
        {
            candidate.Runtime.KeepOnSceneLoad(candidate.SceneObject);
        }

        return true;
    }

    public static void Release<T>(ref T? instance, T candidate)
        where T : Component
    {
        if (instance == candidate)
        {
            instance = null;
        }
    }
}
