/*
 * Works out by reflection which per-frame callbacks a component class overrides and what run order
 * its attribute sets, then caches the pair by type so that Lifecycle can place a new component in
 * just the update lists it needs.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ragblade.Engine.Scenes;

[Flags]
internal enum CallbackMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

/// <summary>Which per-frame callbacks a component class overrides, worked out once per class.</summary>
internal static class CallbackScan
{
    private static readonly ConcurrentDictionary<Type, (CallbackMask Mask, int Order)> Cache = new();

    public static (CallbackMask Mask, int Order) For(Type type) => Cache.GetOrAdd(type, Scan);

    private static (CallbackMask, int) Scan(Type type)
    {
        var mask = CallbackMask.None;
        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            mask |= CallbackMask.FixedUpdate;
        }

        if (Overrides(type, nameof(Component.Update)))
        {
            mask |= CallbackMask.Update;
        }

        if (Overrides(type, nameof(Component.LateUpdate)))
        {
            mask |= CallbackMask.LateUpdate;
        }

        // A class with no attribute of its own takes a base class's order, or 0 if there is none.
        var order = type.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0;
        return (mask, order);
    }

    /// <summary>
    /// An override inherited from a class in between counts too, because GetMethod finds the most
    /// derived version; an untouched callback still has Component as its declaring type.
    /// </summary>
    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType
        != typeof(Component);
}
