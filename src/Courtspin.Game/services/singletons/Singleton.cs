using System.Reflection;

namespace Vorlane.Vorkit.Utils;

/// <summary>
/// Plain-object singleton. Constructing a derived object registers it; constructing a second one of
/// the same type fails. <see cref="Instance"/> creates the object on first request under a lock, so
/// two threads asking at once still get one object (the only lock of the game).
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>
{
    private static readonly Dictionary<Type, object> _singletonInstances = new();
    private static readonly object _lockObject = new();

    protected Singleton()
    {
        lock (_lockObject)
        {
            var type = GetType();
            if (_singletonInstances.ContainsKey(type)) throw new InvalidOperationException("already created instance");
            _singletonInstances[type] = this;
        }
    }

    /// <summary>The registered object, created with T's non-public parameterless constructor on first request.</summary>
    public static T Instance()
    {
        lock (_lockObject)
        {
            if (_singletonInstances.TryGetValue(typeof(T), out var existing)) return (T)existing;
            var ctor = typeof(T).GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)
                ?? throw new InvalidOperationException(typeof(T).Name + " needs a parameterless constructor");
            return (T)ctor.Invoke(null);
        }
    }

    /// <summary>Forgets the registered object of T (tests and full resets).</summary>
    public static void Release()
    {
        lock (_lockObject) _singletonInstances.Remove(typeof(T));
    }
}
