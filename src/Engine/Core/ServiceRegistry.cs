/*
 * Maps a type to one instance in a dictionary; lookups go through TryGet, with Get turning a miss
 * into an exception and GetOrAdd into a new registration.
 */
using System.Diagnostics.CodeAnalysis;

namespace Splashmoor.Engine.Core;

/// <summary>World-wide registered instances, one per type.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];

    internal ServiceRegistry() { }

    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        // The key is the type argument, not the runtime type: an instance set as an interface is
        // found only under that interface. A second Set replaces the first.
        _services[typeof(T)] = service;
    }

    public bool Remove<T>() where T : class => _services.Remove(typeof(T));

    public bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class
    {
        service = _services.TryGetValue(typeof(T), out var found) ? (T)found : null;
        return service is not null;
    }

    public T Get<T>() where T : class =>
        TryGet<T>(out var service) ? service : throw new InvalidOperationException($"No {typeof(T).Name} is registered in this world.");

    /// <summary>The registered instance; one made by <paramref name="create"/> and registered when there is none yet.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (!TryGet<T>(out var service))
            Set(service = create());
        return service;
    }
}
