using Courtspin.Engine;
using Zelkit.Behaviour;

namespace Vorlane.Vorkit.Utils;

/// <summary>
/// A component found on demand: <see cref="Instance"/> is the registered one, else the first T of the
/// loaded scenes (then registered). Not kept across scene changes. A second instance removes itself.
/// </summary>
public abstract class LazySingletonComponent<T> : ComponentBase where T : LazySingletonComponent<T>
{
    private static T? _instance;

    /// <summary>The instance, looked up in the loaded scenes when none is registered; null (with an error log) when none exists.</summary>
    public static T? Instance
    {
        get
        {
            if (SingletonLiveness.IsLive(_instance)) return _instance;
            var found = SceneSearch.FindFirst<T>();
            if (found == null)
            {
                _instance = null;
                DebugLog.LogError(typeof(T).FullName + " is nothing");
                return null;
            }
            found.Register();
            return found;
        }
    }

    protected override void Awake() => CheckInstance();

    /// <summary>Registers this component unless another live instance exists; otherwise removes it.</summary>
    protected bool CheckInstance()
    {
        if (_instance == this && !IsRemoved) return true;
        if (SingletonLiveness.IsLive(_instance))
        {
            RemoveSelf();
            return false;
        }
        Register();
        return true;
    }

    private void Register()
    {
        _instance = (T)this;
        Host.WhenDisposed(static host => { if (_instance?.BelongsTo(host) == true) _instance = null; });
    }

    /// <summary>Forgets the registered instance of T (a fresh process).</summary>
    internal static void ForgetInstance() => _instance = null;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
