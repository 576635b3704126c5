using System.Collections;

namespace Courtspin.Engine;

/// <summary>
/// Base of all behaviour attached to a <see cref="SceneObject"/>.
///
/// Lifecycle, in the order the host runs it:
/// <list type="number">
/// <item><c>Awake</c> — once, when the component first exists on an active object in a scene
///   (at <c>AddComponent</c>, at instantiation of a template, or when its object is first activated).
///   Instantiated hierarchies are fully built before any Awake runs, so references inside a template resolve.</item>
/// <item><c>OnEnable</c> — after Awake and whenever the component becomes enabled and its object active.</item>
/// <item><c>Start</c> — once, at the start of the next frame's update pass, before that frame's first <c>Update</c>.</item>
/// <item>Each frame: physics steps (<c>FixedUpdate</c>, integration, trigger notifications) → <c>Update</c>
///   → routines and awaited steps waiting for the next frame → tweens → animation (clip events)
///   → <c>LateUpdate</c> → end-of-frame routines → deferred destruction.</item>
/// <item><c>OnDisable</c> / <c>OnDestroy</c> — when disabled or deactivated / when destroyed (at the end of the frame
///   <see cref="SceneObject.Destroy(SceneObject, float)"/> was called in). Routines hosted by the component stop
///   just before <c>OnDisable</c>, and their iterators are disposed then (their <c>finally</c> blocks run).</item>
/// <item>Awaited steps owned by the component (<c>Steps.NextFrame(this)</c> and the like) are cancelled when it is
///   destroyed, at the end of that frame after every destroy and scene change: their <c>finally</c> blocks run
///   and the code after the await never does. Disabling the component does not end them.</item>
/// </list>
/// Only components that override <c>Update</c>, <c>LateUpdate</c> or <c>FixedUpdate</c> are put on the
/// respective per-frame lists, so plain data components cost nothing per frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal ComponentHooks Hooks;

    /// <summary>An enabled component on an active object receives per-frame hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.RefreshComponentState(this);
        }
    }

    /// <summary>True while enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && SceneObject != null && SceneObject.ActiveInHierarchy;

    public bool IsDestroyed => Destroyed;

    protected GameHost Host => SceneObject.Host;

    /// <summary>True when this component lives on <paramref name="host"/>.</summary>
    public bool BelongsTo(GameHost host) => SceneObject?.Host == host;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called by the host when the application loses (true) or regains (false) focus.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    /// <summary>Called by the host once when the application quits.</summary>
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>
    /// Starts a routine hosted by this component and runs it up to its first yield. It ends when the component
    /// is disabled or destroyed; its iterators are disposed then, so their <c>finally</c> blocks run.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.Host.Routines.Start(this, routine);
    /// <summary>Stops the routine and disposes its iterators at once (after its current step, when it stops itself).</summary>
    public void StopRoutine(Routine? routine) { if (routine != null) SceneObject.Host.Routines.Stop(routine); }
    public void StopAllRoutines() => SceneObject.Host.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name}({SceneObject?.Name})";
}

[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Pause = 8,
    Quit = 16,
}

internal static class ComponentHookCache
{
    [ProcessWide("a cache of overridden hooks by type: reflection, the same for every host")]
    private static readonly Dictionary<Type, ComponentHooks> _cache = new();

    public static ComponentHooks For(Type t)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(t, out var h)) return h;
            h = ComponentHooks.None;
            if (Overrides(t, nameof(Component.Update))) h |= ComponentHooks.Update;
            if (Overrides(t, nameof(Component.LateUpdate))) h |= ComponentHooks.LateUpdate;
            if (Overrides(t, nameof(Component.FixedUpdate))) h |= ComponentHooks.FixedUpdate;
            if (Overrides(t, nameof(Component.OnApplicationPause))) h |= ComponentHooks.Pause;
            if (Overrides(t, nameof(Component.OnApplicationQuit))) h |= ComponentHooks.Quit;
            _cache[t] = h;
            return h;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
