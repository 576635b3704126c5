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
            _instance = SceneSearch.FindFirst<T>();
            if (_instance == null) DebugLog.LogError(typeof(T).FullName + " is nothing");
            return _instance;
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
        _instance = (T)this;
        return true;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
