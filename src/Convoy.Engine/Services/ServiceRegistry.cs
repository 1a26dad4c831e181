namespace Convoy.Engine.Services;

/// <summary>
/// The few services that the game and the publisher kit meet through: the kit registers them at start,
/// the game reads them. Neither project sees the other, only these engine contracts.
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

    /// <summary>The registered service, or null when nothing registered one (a game without the kit).</summary>
    public T? Get<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
