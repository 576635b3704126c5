using System.Reflection;

namespace Courtspin.Engine;

/// <summary>
/// The receivers of one clip-event function name on one object: a delegate per component that has
/// a matching method, bound once, so firing an event allocates nothing.
/// </summary>
internal sealed class AnimationEventReceivers
{
    [ProcessWide("a cache of receiver methods by type and name: reflection, the same for every host")]
    private static readonly Dictionary<(Type, string), MethodInfo?> _methods = new();

    private readonly string _function;
    private readonly List<Receiver> _receivers = new(1);
    private int _seenComponentCount = -1;
    private bool _warned;

    public AnimationEventReceivers(string function) { _function = function; }

    private struct Receiver
    {
        public Component Component;
        public Action? NoArg;
        public Action<string>? WithString;
    }

    /// <summary>Calls the function on every enabled receiver (warns once when the object has none).</summary>
    public void Fire(SceneObject obj, string parameter, LogSink log)
    {
        Refresh(obj, log);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            if (!r.Component.IsActiveAndEnabled) continue;
            try
            {
                if (r.WithString != null) r.WithString(parameter);
                else r.NoArg!();
            }
            catch (Exception e) { log.Exception(e); }
        }
    }

    private void Refresh(SceneObject obj, LogSink log)
    {
        // Components are only ever appended to an object, so its count tells whether we are current.
        var comps = obj.Components;
        if (comps.Count == _seenComponentCount) return;
        _seenComponentCount = comps.Count;
        _receivers.Clear();
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // The animator's own methods (Play, SetTrigger…) are not event targets: a clip naming one is a mistake.
            if (c is Animator || c.IsDestroyed) continue;
            var m = Find(c.GetType(), _function);
            if (m == null) continue;
            var r = new Receiver { Component = c };
            if (m.GetParameters().Length == 1) r.WithString = (Action<string>)Delegate.CreateDelegate(typeof(Action<string>), c, m);
            else r.NoArg = (Action)Delegate.CreateDelegate(typeof(Action), c, m);
            _receivers.Add(r);
        }
        if (_receivers.Count == 0 && !_warned)
        {
            _warned = true;
            log.Write(LogKind.Warning, $"Animation event '{_function}' on '{obj.Name}' has no receiver.");
        }
    }

    /// <summary>A void instance method of that name taking one string (preferred) or nothing, declared on the type or a base.</summary>
    private static MethodInfo? Find(Type type, string name)
    {
        lock (_methods)
        {
            if (_methods.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? noArg = null, withString = null;
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 1 && ps[0].ParameterType == typeof(string)) withString ??= m;
                    else if (ps.Length == 0) noArg ??= m;
                }
            }
            var found = withString ?? noArg;
            _methods[(type, name)] = found;
            return found;
        }
    }
}
