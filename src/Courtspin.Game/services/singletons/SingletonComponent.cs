using System.Collections;
using Courtspin.Engine;

namespace Zelkit.Behaviour;

/// <summary>
/// A component that exists once per type and survives scene changes. The first instance to wake
/// registers itself as <see cref="Inst"/> and its object is kept across scene changes; any later
/// instance takes itself out of play in its own Awake. Derived classes that override Awake call
/// <see cref="CheckInstance"/> first and stop when it returns false.
/// </summary>
public abstract class SingletonComponent<T> : ComponentBase where T : SingletonComponent<T>
{
    private static T? _registered;

    /// <summary>The registered instance, or null.</summary>
    public static T? Inst => SingletonLiveness.IsLive(_registered) ? _registered : null;

    /// <summary>
    /// The registered instance, else the one found among the loaded scenes (then registered);
    /// fails with "<paramref name="className"/> is not exists!!" when there is none.
    /// </summary>
    public static T Require(string? className = null)
    {
        var inst = Inst;
        if (inst != null) return inst;
        inst = SceneSearch.FindFirst<T>();
        if (inst == null) throw SingletonLiveness.Missing(className ?? typeof(T).Name);
        inst.CheckInstance();
        return inst;
    }

    /// <summary>Routine that waits, once per frame, while there is no instance.</summary>
    public static IEnumerator CheckInst()
    {
        while (Inst == null) yield return null;
    }

    protected override void Awake() => CheckInstance();

    /// <summary>Registers this component, or removes it when another live instance is registered.</summary>
    protected bool CheckInstance()
    {
        if (_registered == this && !IsRemoved) return true;
        if (SingletonLiveness.IsLive(_registered))
        {
            RemoveSelf();
            return false;
        }
        _registered = (T)this;
        // One delegate per T: registering again on the same host keeps one release.
        Host.WhenDisposed(static host => { if (_registered?.BelongsTo(host) == true) _registered = null; });
        SceneObject.DontDestroyOnLoad(SceneObject);
        return true;
    }

    /// <summary>Forgets the registered instance of T (a fresh process).</summary>
    internal static void ForgetInstance() => _registered = null;

    protected override void OnDestroy()
    {
        if (_registered == this) _registered = null;
    }
}
