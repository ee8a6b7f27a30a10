namespace Bulwark.Engine;

/// <summary>
/// The objects the game hangs on one world (its audio player, its options, its caches), one per
/// type. They live and die with the world, so worlds built side by side share nothing.
/// </summary>
public sealed class WorldServices
{
    private readonly Dictionary<Type, object> byType = new();

    /// <summary>The service of this type, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        if (byType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        byType[typeof(T)] = made;
        return made;
    }

    /// <summary>The service of this type if one was set or made; null otherwise.</summary>
    public T? Find<T>() where T : class => byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        byType[typeof(T)] = service;
    }

    /// <summary>Forgets the service of this type, but only while it is <paramref name="service"/>.</summary>
    public void Remove<T>(T service) where T : class
    {
        if (byType.TryGetValue(typeof(T), out var s) && ReferenceEquals(s, service)) byType.Remove(typeof(T));
    }
}
