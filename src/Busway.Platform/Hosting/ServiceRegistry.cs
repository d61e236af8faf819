namespace Busway.Platform.Hosting;

/// <summary>
/// The one place an engine's services are reached: one instance per service type, looked up by
/// that type. The engine registers its own services when it is built; a feature installs its
/// services here when the host starts, and a test swaps one for a double with <see cref="Set{T}"/>.
/// Services made on first use register a factory with <see cref="AddLazy{T}"/>.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];
    private readonly Dictionary<Type, Func<object>> _factories = [];

    /// <summary>The service of type <typeparamref name="T"/>; a clear error names it when none is registered.</summary>
    public T Get<T>()
        where T : class =>
        TryGet<T>(out var service)
            ? service
            : throw new InvalidOperationException($"No {typeof(T).Name} service is registered with this engine.");

    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out T service)
        where T : class
    {
        if (_services.TryGetValue(typeof(T), out var found))
        {
            service = (T)found;
            return true;
        }

        if (_factories.Remove(typeof(T), out var make))
        {
            service = (T)make();
            _services[typeof(T)] = service;
            return true;
        }

        service = null;
        return false;
    }

    public T? Find<T>()
        where T : class => TryGet<T>(out var service) ? service : null;

    public bool Has<T>()
        where T : class => _services.ContainsKey(typeof(T)) || _factories.ContainsKey(typeof(T));

    /// <summary>Registers <paramref name="service"/> as the <typeparamref name="T"/>, replacing any earlier one (how tests swap in a double).</summary>
    public T Set<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _factories.Remove(typeof(T));
        _services[typeof(T)] = service;
        return service;
    }

    /// <summary>Registers a service that is made the first time it is asked for.</summary>
    public void AddLazy<T>(Func<T> make)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        _services.Remove(typeof(T));
        _factories[typeof(T)] = make;
    }

    public bool Remove<T>()
        where T : class => _services.Remove(typeof(T)) | _factories.Remove(typeof(T));

    /// <summary>Every type registered, made or still waiting to be made: what a host installed, for checks that nothing is added later.</summary>
    public IEnumerable<Type> Registered => _services.Keys.Concat(_factories.Keys);

    /// <summary>The services made so far (not the lazy ones still waiting), for disposal at shutdown.</summary>
    public IEnumerable<object> Made => _services.Values;
}
