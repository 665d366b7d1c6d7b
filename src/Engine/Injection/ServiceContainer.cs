namespace Engine;

/// <summary>
/// What one game's runtime owns beyond its scenes: the services the host composed (configuration, profile, ads,
/// analytics, ...) and the current run's context. Components ask for them with <see cref="ResolvedAttribute"/>
/// fields, filled when the component is added; code that is not a component reads them from its owner.
/// One entry per type: a later <see cref="Add{T}"/> of the same type replaces the earlier (a new run's context).
/// </summary>
public sealed class ServiceContainer
{
    readonly Dictionary<Type, object> _services = new();

    /// <summary>Registers <paramref name="service"/> as the one <typeparamref name="T"/> of this runtime.</summary>
    public T Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
        return service;
    }

    /// <summary>Drops the <typeparamref name="T"/> if it is <paramref name="service"/> (a run's context when the run ends).</summary>
    public void Remove<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var existing) && ReferenceEquals(existing, service)) _services.Remove(typeof(T));
    }

    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public object? Find(Type type) => _services.GetValueOrDefault(type);

    /// <summary>The registered <typeparamref name="T"/>; throws with the type's name when the host did not register one.</summary>
    public T Get<T>() where T : class => Find<T>() ?? throw Missing(typeof(T));

    /// <summary>The registered <typeparamref name="T"/>, made and registered by <paramref name="make"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = make();
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>The registered <typeparamref name="T"/>, made with its plain constructor and registered on first use (a small per-game owner).</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        _services[typeof(T)] = made;
        return made;
    }

    public bool Contains<T>() where T : class => _services.ContainsKey(typeof(T));

    internal static InvalidOperationException Missing(Type type) =>
        new($"No {type.Name} is registered with this game's runtime: the host composes it before the first scene loads");
}
