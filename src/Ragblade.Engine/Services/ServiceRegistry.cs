namespace Ragblade.Engine.Services;

/// <summary>
/// The outside services this run talks to (haptics, ads, analytics, attribution), by interface.
/// The host registers the local implementations; tests register recorders.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];

    public void Set<T>(T service)
        where T : class => _services[typeof(T)] = service;

    public T? Get<T>()
        where T : class => _services.GetValueOrDefault(typeof(T)) as T;
}
