using System.Diagnostics.CodeAnalysis;

namespace Shardfall.Engine.Hosting;

/// <summary>
/// The services of one <see cref="Runtime"/>, at most one per type: the camera registry, the UI system, the
/// render world, the audio, the sound player, the preference store, the settings, the analytics, the game's
/// single-instance components. Two runtimes in one process (two test hosts, a game and an editor preview) never
/// see each other's. Looking a service up is an array read, so per-frame code may ask every frame; nothing here
/// allocates once a type has been registered. Used from the thread that turns the runtime.
/// </summary>
public sealed class ServiceRegistry
{
    // Every service type gets a slot number the first time any registry meets it. The numbering is the only thing
    // shared between runtimes: it holds no service.
    private static int s_slotCount;

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_slotCount) - 1;
    }

    private readonly Runtime _runtime;
    private object?[] _services = new object?[16];
    private Type?[] _types = new Type?[16];

    internal ServiceRegistry(Runtime runtime) => _runtime = runtime;

    /// <summary>The service registered as <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">when none is, naming the type asked for and those registered.</exception>
    public T Get<T>() where T : class => GetOrNull<T>() ?? throw Missing(typeof(T));

    /// <summary>The service registered as <typeparamref name="T"/>, or null.</summary>
    public T? GetOrNull<T>() where T : class
    {
        int i = Slot<T>.Index;
        var services = _services;
        return i < services.Length ? (T?)services[i] : null;
    }

    /// <summary>True, with the service, when one is registered as <typeparamref name="T"/>.</summary>
    public bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class
    {
        service = GetOrNull<T>();
        return service != null;
    }

    /// <summary>
    /// The service registered as <typeparamref name="T"/>, made by <paramref name="create"/> and registered on
    /// first use. Pass a static lambda so the usual call (already registered) allocates nothing.
    /// </summary>
    public T GetOrAdd<T>(Func<Runtime, T> create) where T : class
    {
        var service = GetOrNull<T>();
        if (service != null) return service;
        service = create(_runtime) ?? throw new InvalidOperationException($"The factory of {typeof(T).FullName} returned null.");
        // The factory may have registered one itself (a constructor that registers its instance): that one stands.
        var made = GetOrNull<T>();
        if (made != null) return made;
        Set(service);
        return service;
    }

    /// <summary>Registers <paramref name="service"/> as <typeparamref name="T"/>, replacing the one there was.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        int i = Slot<T>.Index;
        if (i >= _services.Length)
        {
            int size = Math.Max(i + 1, _services.Length * 2);
            Array.Resize(ref _services, size);
            Array.Resize(ref _types, size);
        }
        _services[i] = service;
        _types[i] = typeof(T);
    }

    /// <summary>Unregisters the service of type <typeparamref name="T"/>; false when there was none.</summary>
    public bool Remove<T>() where T : class
    {
        int i = Slot<T>.Index;
        if (i >= _services.Length || _services[i] == null) return false;
        _services[i] = null;
        _types[i] = null;
        return true;
    }

    /// <summary>Unregisters <paramref name="service"/> only if it is the one registered as <typeparamref name="T"/> (a store closing leaves its successor alone).</summary>
    public bool Remove<T>(T service) where T : class
    {
        if (!ReferenceEquals(GetOrNull<T>(), service)) return false;
        return Remove<T>();
    }

    /// <summary>The types services are registered as, for diagnostics.</summary>
    public IReadOnlyList<Type> RegisteredTypes
    {
        get
        {
            var types = new List<Type>();
            foreach (var t in _types)
                if (t != null) types.Add(t);
            return types;
        }
    }

    private InvalidOperationException Missing(Type wanted)
    {
        var registered = RegisteredTypes.Select(t => t.FullName ?? t.Name).Order(StringComparer.Ordinal).ToList();
        return new InvalidOperationException(
            $"No service {wanted.FullName} is registered on {_runtime}; "
            + (registered.Count == 0 ? "none is registered." : "registered are: " + string.Join(", ", registered) + "."));
    }
}
