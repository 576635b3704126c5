using System.Diagnostics.CodeAnalysis;

namespace Courtspin.Engine;

/// <summary>
/// The services of one host, by type: the one place where the game's parts find the device clock,
/// the analytics service, the link opener and the other things a front end or a test provides.
/// Whoever builds the host adds every service before the host's first frame; from then on the
/// registry is sealed and only read, so what a run uses is fixed when it starts.
/// <para>
/// A lookup is one dictionary read keyed by type and allocates nothing. Components still look
/// their services up once (in Awake or Start, or on first use) and keep them, not every frame.
/// The registry does not own its services: disposing the host disposes none of them, since the
/// caller may share one between hosts (a test's recorder).
/// </para>
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>True once the host ran its first frame: <see cref="Add{T}"/> fails from then on.</summary>
    public bool IsSealed { get; private set; }

    /// <summary>Registers <paramref name="service"/> as the host's <typeparamref name="T"/>; fails when one is registered or the host is running.</summary>
    public void Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (IsSealed)
            throw new InvalidOperationException($"The host is running: {typeof(T).Name} must be added before its first frame.");
        if (!_services.TryAdd(typeof(T), service))
            throw new InvalidOperationException($"The host already has a {typeof(T).Name}.");
    }

    /// <summary>The host's <typeparamref name="T"/>; fails when there is none (a host not built by the game).</summary>
    public T Get<T>() where T : class
    {
        if (_services.TryGetValue(typeof(T), out var service)) return (T)service;
        throw new InvalidOperationException(
            $"This host has no {typeof(T).Name}: hosts the game runs on are built by GameApp.CreateHost, which adds it.");
    }

    /// <summary>The host's <typeparamref name="T"/>, or false when there is none.</summary>
    public bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var found))
        {
            service = (T)found;
            return true;
        }
        service = null;
        return false;
    }

    /// <summary>True when a <typeparamref name="T"/> is registered.</summary>
    public bool Contains<T>() where T : class => _services.ContainsKey(typeof(T));

    internal void Seal() => IsSealed = true;
}
