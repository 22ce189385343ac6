namespace Grove.Engine;

/// <summary>One runtime's services by type: set from outside (a scripted fake in a test) or made on first use.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (Get<T>() is { } service) return service;
        var made = make();
        Set(made);
        return made;
    }
}
