using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Physics;

/// <summary>
/// Calls a callback interface on the components of an object. A failing listener is logged and
/// the others still hear of the event.
/// </summary>
internal sealed class ListenerCalls(Log log)
{
    /// <summary>Calls the collider's object and, when the collider sits below its rigid body, the body's object too.</summary>
    public void OnObjectAndBody<TListener, TArg>(Collider collider, TArg arg, Action<TListener, TArg> call)
        where TListener : class
    {
        var own = collider.SceneObject;
        On(own, arg, call);
        if (collider.AttachedRigidbody?.SceneObject is { } bodyObject && bodyObject != own)
        {
            On(bodyObject, arg, call);
        }
    }

    public void On<TListener, TArg>(SceneObject target, TArg arg, Action<TListener, TArg> call)
        where TListener : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is not TListener listener || component.IsDestroyed)
            {
                continue;
            }

            try
            {
                call(listener, arg);
            }
            catch (Exception ex)
            {
                log.Error($"{component.GetType().Name} on '{target.Name}' failed in a {typeof(TListener).Name} callback: {ex}");
            }
        }
    }
}
