using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>
/// The rule of the service wrappers: the first one created is kept for the whole run and
/// survives scene loads; every later one removes its own object.
/// </summary>
internal static class SingleInstance
{
    /// <summary>True when <paramref name="candidate"/> became the instance; false when it was a duplicate and is going.</summary>
    public static bool Claim<T>(ref T? instance, T candidate)
        where T : Component
    {
        if (instance is not null && instance != candidate)
        {
            candidate.Destroy(candidate.SceneObject);
            return false;
        }

        instance = candidate;
        candidate.Runtime.KeepOnSceneLoad(candidate.SceneObject);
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
