namespace Convoy.Engine.Services;

/// <summary>
/// Objects that projects sharing a world meet through, one a type: one side registers its object under
/// a type both know, the other reads it, and neither names the other's classes.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    public void Register<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        services[typeof(T)] = service;
    }

    public void Remove<T>()
        where T : class => services.Remove(typeof(T));

    /// <summary>The registered service, or null when nothing registered one.</summary>
    public T? Get<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
