using System.Numerics;

namespace Courtspin.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. The host's animation pass (after tweens,
/// before LateUpdate) evaluates the current state's transitions, advances its clip, fires clip events
/// and writes the clip's curves to the bound transforms. Parameters set in Update are seen by the
/// same frame's pass. Triggers stay set until a transition consumes them or <see cref="ResetTrigger"/>.
/// When enabled the animator (re)starts in the controller's default state; parameters keep their values.
/// The controller is read when first played: later edits to it need <see cref="Rebind"/>.
/// Cost per frame: the current state's transitions, events and curves; nothing is allocated.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? Controller;
    /// <summary>Playback speed of every state (multiplied with the state's own speed). Negative values count as 0.</summary>
    public float Speed = 1f;

    [NonSerialized] internal int SystemIndex = -1;
    [NonSerialized] private AnimatorController? _builtFor;
    [NonSerialized] private CompiledState[] _states = Array.Empty<CompiledState>();
    [NonSerialized] private CompiledTransition[] _anyTransitions = Array.Empty<CompiledTransition>();
    [NonSerialized] private Dictionary<int, int>? _stateByHash;
    [NonSerialized] private Dictionary<string, AnimationEventReceivers>? _receivers;
    [NonSerialized] private int _defaultState = -1;

    [NonSerialized] private readonly HashSet<int> _triggers = new();
    [NonSerialized] private readonly Dictionary<int, bool> _bools = new();
    [NonSerialized] private readonly Dictionary<int, float> _floats = new();

    [NonSerialized] private int _current = -1;
    [NonSerialized] private float _time;
    [NonSerialized] private int _loops;
    /// <summary>Set when a state was entered and its start events are still to fire in the next pass.</summary>
    [NonSerialized] private bool _enterPending;
    /// <summary>Counts state changes, so an event handler that switches state stops the old state's event run.</summary>
    [NonSerialized] private int _stateSerial;

    /// <summary>Name of the current state, or "" before the first pass.</summary>
    public string CurrentStateName => _current >= 0 ? _states[_current].Name : "";
    /// <summary><see cref="StringToHash"/> of the current state's name (0 when there is none).</summary>
    public int CurrentStateHash => _current >= 0 ? _states[_current].Hash : 0;
    /// <summary>Seconds into the current clip (wrapped for looping clips, at most the length for one-shots).</summary>
    public float StateTime => _time;

    /// <summary>Progress through the current clip: loops played plus the fraction of the current loop; 1 once a one-shot ended.</summary>
    public float NormalizedTime
    {
        get
        {
            if (_current < 0) return 0f;
            var s = _states[_current];
            if (s.Length <= 0) return s.Loop ? 0f : 1f;
            return _loops + _time / s.Length;
        }
    }

    public bool IsInState(string state) => _current >= 0 && _states[_current].Name == state;

    /// <summary>32-bit FNV-1a of the UTF-16 code units: the same on every run and platform.</summary>
    public static int StringToHash(string name)
    {
        uint h = 2166136261;
        for (int i = 0; i < name.Length; i++)
        {
            h ^= name[i];
            h *= 16777619;
        }
        return unchecked((int)h);
    }

    // ---- parameters ----------------------------------------------------------------------------

    public void SetTrigger(string name) => _triggers.Add(StringToHash(name));
    public void ResetTrigger(string name) => _triggers.Remove(StringToHash(name));
    public void SetBool(string name, bool value) => _bools[StringToHash(name)] = value;
    public bool GetBool(string name) => _bools.TryGetValue(StringToHash(name), out var v) && v;
    public void SetFloat(string name, float value) => _floats[StringToHash(name)] = value;
    public float GetFloat(string name) => _floats.TryGetValue(StringToHash(name), out var v) ? v : 0f;

    /// <summary>
    /// Switches to <paramref name="state"/> now, at <paramref name="normalizedTime"/> of its clip. Its start
    /// events fire and its time advances in the next animation pass (the current frame's, when called
    /// before it). Counts as that pass's state change, so no transition is evaluated in it.
    /// </summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (!EnsureBuilt()) { Host.Log.Write(LogKind.Warning, $"Animator on '{Name}' has no controller to play '{state}'."); return; }
        if (_stateByHash == null || !_stateByHash.TryGetValue(StringToHash(state), out int index))
        {
            Host.Log.Write(LogKind.Warning, $"Animator on '{Name}' has no state '{state}'.");
            return;
        }
        Enter(index, normalizedTime);
    }

    /// <summary>Forgets the resolved controller, transforms and event receivers; the next pass restarts in the default state.</summary>
    public void Rebind()
    {
        _builtFor = null;
        _current = -1;
    }

    protected internal override void OnEnable()
    {
        _current = -1;
        Host.Animators.Register(this);
    }

    protected internal override void OnDisable() => Host.Animators.Unregister(this);

    // ---- the pass ------------------------------------------------------------------------------

    internal void Tick(float dt)
    {
        if (!EnsureBuilt() || _states.Length == 0) return;
        bool startedNow = false;
        if (_current < 0)
        {
            if (_defaultState < 0) return;
            Enter(_defaultState, 0f);
            startedNow = true;
        }
        else if (!_enterPending)
        {
            EvaluateTransitions();
        }

        if (_enterPending)
        {
            _enterPending = false;
            int serial = _stateSerial;
            if (_time == 0f) FireAt(_states[_current], 0f, serial);
            if (serial != _stateSerial) { Sample(); return; }
            // The default state is where the controller already is when it wakes: a trigger set in
            // the same frame (by the owner's first Update) must be seen now, or a trigger that the
            // owner resets a frame later would be lost.
            if (startedNow) EvaluateTransitions();
            if (_enterPending)
            {
                _enterPending = false;
                serial = _stateSerial;
                if (_time == 0f) FireAt(_states[_current], 0f, serial);
                if (serial != _stateSerial) { Sample(); return; }
            }
        }

        float step = dt * MathF.Max(Speed, 0f) * MathF.Max(_states[_current].Speed, 0f);
        if (step > 0f) Advance(step);
        Sample();
    }

    private void EvaluateTransitions()
    {
        var state = _states[_current];
        var own = state.Transitions;
        for (int i = 0; i < own.Length; i++)
            if (TryTake(own[i], state)) return;
        for (int i = 0; i < _anyTransitions.Length; i++)
        {
            // "Any" never re-enters the state it leads to, or it would restart it every frame.
            if (_anyTransitions[i].To == _current) continue;
            if (TryTake(_anyTransitions[i], state)) return;
        }
    }

    private bool TryTake(CompiledTransition t, CompiledState from)
    {
        if (t.HasTrigger && !_triggers.Contains(t.TriggerHash)) return false;
        if (t.HasBool && (_bools.TryGetValue(t.BoolHash, out var b) && b) != t.BoolValue) return false;
        if (t.OnEnd && !(!from.Loop && _time >= from.Length)) return false;
        if (t.HasTrigger) _triggers.Remove(t.TriggerHash);
        Enter(t.To, 0f);
        return true;
    }

    private void Enter(int index, float normalizedTime)
    {
        _current = index;
        _stateSerial++;
        _enterPending = true;
        var s = _states[index];
        _loops = 0;
        _time = 0f;
        if (s.Length > 0 && normalizedTime > 0f)
        {
            float t = normalizedTime * s.Length;
            if (s.Loop)
            {
                _loops = (int)MathF.Floor(normalizedTime);
                _time = t - _loops * s.Length;
                if (_time >= s.Length) _time = 0f;
            }
            else _time = MathF.Min(t, s.Length);
        }
    }

    /// <summary>Moves the clip time forward, firing events in (old, new] and again on every loop.</summary>
    private void Advance(float step)
    {
        var s = _states[_current];
        int serial = _stateSerial;
        float length = s.Length;
        if (length <= 0f) return;
        if (!s.Loop)
        {
            if (_time >= length) return;
            float to = MathF.Min(_time + step, length);
            float from = _time;
            _time = to;
            FireBetween(s, from, to, serial);
            return;
        }

        // A long stall may cover many loops; capping keeps a tiny looping clip from spinning here.
        for (int guard = 0; guard < 1000 && step > 0f; guard++)
        {
            float toEnd = length - _time;
            if (step < toEnd)
            {
                float from = _time;
                _time += step;
                FireBetween(s, from, _time, serial);
                return;
            }
            float start = _time;
            step -= toEnd;
            _time = 0f;
            _loops++;
            FireBetween(s, start, length, serial);
            if (serial != _stateSerial) return;
            FireAt(s, 0f, serial);
            if (serial != _stateSerial) return;
        }
    }

    private void FireBetween(CompiledState s, float from, float to, int serial)
    {
        var events = s.Events;
        for (int i = 0; i < events.Length; i++)
        {
            float t = events[i].Time;
            if (t <= from) continue;
            if (t > to) break; // sorted by time
            FireEvent(events[i]);
            if (serial != _stateSerial) return;
        }
    }

    private void FireAt(CompiledState s, float time, int serial)
    {
        var events = s.Events;
        for (int i = 0; i < events.Length; i++)
        {
            if (events[i].Time > time) break;
            if (events[i].Time != time) continue;
            FireEvent(events[i]);
            if (serial != _stateSerial) return;
        }
    }

    private void FireEvent(CompiledEvent e) => e.Receivers.Fire(SceneObject, e.Parameter, Host.Log);

    private void Sample()
    {
        if (_current < 0) return;
        var groups = _states[_current].Groups;
        float t = _time;
        for (int i = 0; i < groups.Length; i++)
        {
            var g = groups[i];
            if (!g.Target.Exists()) continue;
            Vector3 v = g.Kind switch
            {
                TargetKind.Position => g.Target.LocalPosition,
                TargetKind.Euler => g.Target.LocalEulerAngles,
                _ => g.Target.LocalScale,
            };
            if (g.X != null) v.X = g.X.Evaluate(t);
            if (g.Y != null) v.Y = g.Y.Evaluate(t);
            if (g.Z != null) v.Z = g.Z.Evaluate(t);
            switch (g.Kind)
            {
                case TargetKind.Position: g.Target.LocalPosition = v; break;
                case TargetKind.Euler: g.Target.LocalEulerAngles = v; break;
                default: g.Target.LocalScale = v; break;
            }
        }
    }

    // ---- building the run-time form of the controller ------------------------------------------

    private bool EnsureBuilt()
    {
        var controller = Controller;
        if (controller == null) return false;
        if (ReferenceEquals(controller, _builtFor)) return true;
        Build(controller);
        return true;
    }

    private void Build(AnimatorController controller)
    {
        _builtFor = controller;
        _current = -1;
        _enterPending = false;
        _receivers ??= new Dictionary<string, AnimationEventReceivers>();
        _receivers.Clear();
        var byHash = _stateByHash ??= new Dictionary<int, int>();
        byHash.Clear();

        var defs = controller.States ?? new List<AnimatorStateDef>();
        _states = new CompiledState[defs.Count];
        for (int i = 0; i < defs.Count; i++)
        {
            var d = defs[i];
            var s = new CompiledState(d.Name ?? "", d.Clip, d.Speed);
            _states[i] = s;
            if (!byHash.TryAdd(s.Hash, i)) Host.Log.Write(LogKind.Warning, $"Animator on '{Name}': duplicate state '{s.Name}'.");
            if (d.Clip != null) BuildClip(s, d.Clip);
        }

        _defaultState = -1;
        if (_states.Length > 0)
        {
            if (!string.IsNullOrEmpty(controller.DefaultState) && byHash.TryGetValue(StringToHash(controller.DefaultState), out int def)) _defaultState = def;
            else
            {
                if (!string.IsNullOrEmpty(controller.DefaultState)) Host.Log.Write(LogKind.Warning, $"Animator on '{Name}': default state '{controller.DefaultState}' not found; using '{_states[0].Name}'.");
                _defaultState = 0;
            }
        }

        var own = new List<CompiledTransition>[_states.Length];
        var any = new List<CompiledTransition>();
        foreach (var t in controller.Transitions ?? new List<AnimatorTransitionDef>())
        {
            if (!byHash.TryGetValue(StringToHash(t.To ?? ""), out int to))
            {
                Host.Log.Write(LogKind.Warning, $"Animator on '{Name}': transition to unknown state '{t.To}'.");
                continue;
            }
            var ct = new CompiledTransition(to, t);
            if (t.From == "Any") { any.Add(ct); continue; }
            if (!byHash.TryGetValue(StringToHash(t.From ?? ""), out int from))
            {
                Host.Log.Write(LogKind.Warning, $"Animator on '{Name}': transition from unknown state '{t.From}'.");
                continue;
            }
            (own[from] ??= new List<CompiledTransition>()).Add(ct);
        }
        for (int i = 0; i < _states.Length; i++) _states[i].Transitions = own[i]?.ToArray() ?? Array.Empty<CompiledTransition>();
        _anyTransitions = any.ToArray();
    }

    private void BuildClip(CompiledState s, AnimationClip clip)
    {
        var events = new List<CompiledEvent>();
        foreach (var e in clip.Events ?? new List<AnimationEventMark>())
        {
            if (string.IsNullOrEmpty(e.Function)) continue;
            if (!_receivers!.TryGetValue(e.Function, out var r)) _receivers[e.Function] = r = new AnimationEventReceivers(e.Function);
            events.Add(new CompiledEvent(e.Time, e.StringParameter ?? "", r));
        }
        // Stable sort by time keeps authored order for events sharing a time.
        s.Events = events.OrderBy(e => e.Time).ToArray();

        var groups = new List<TargetGroup>();
        foreach (var b in clip.Curves ?? new List<CurveBinding>())
        {
            if (b.Curve == null) continue;
            if (!TryParseProperty(b.Property ?? "", out var kind, out int axis))
            {
                Host.Log.Write(LogKind.Warning, $"Clip '{clip.Name}': unknown property '{b.Property}'.");
                continue;
            }
            var target = string.IsNullOrEmpty(b.Path) ? Transform : Transform.Find(b.Path);
            if (target == null)
            {
                Host.Log.Write(LogKind.Warning, $"Clip '{clip.Name}': no child '{b.Path}' under '{Name}'.");
                continue;
            }
            TargetGroup? g = null;
            foreach (var existing in groups)
                if (existing.Target == target && existing.Kind == kind) { g = existing; break; }
            if (g == null) groups.Add(g = new TargetGroup(target, kind));
            if (axis == 0) g.X = b.Curve; else if (axis == 1) g.Y = b.Curve; else g.Z = b.Curve;
        }
        s.Groups = groups.ToArray();
    }

    private static bool TryParseProperty(string property, out TargetKind kind, out int axis)
    {
        kind = TargetKind.Position; axis = 0;
        int dot = property.LastIndexOf('.');
        if (dot <= 0 || dot != property.Length - 2) return false;
        switch (char.ToLowerInvariant(property[^1]))
        {
            case 'x': axis = 0; break;
            case 'y': axis = 1; break;
            case 'z': axis = 2; break;
            default: return false;
        }
        var head = property.AsSpan(0, dot);
        if (head.Equals("localPosition", StringComparison.OrdinalIgnoreCase)) kind = TargetKind.Position;
        else if (head.Equals("localEuler", StringComparison.OrdinalIgnoreCase) || head.Equals("localEulerAngles", StringComparison.OrdinalIgnoreCase)) kind = TargetKind.Euler;
        else if (head.Equals("localScale", StringComparison.OrdinalIgnoreCase)) kind = TargetKind.Scale;
        else return false;
        return true;
    }

    private enum TargetKind : byte { Position, Euler, Scale }

    private sealed class TargetGroup
    {
        public readonly Transform Target;
        public readonly TargetKind Kind;
        public AnimationCurve? X, Y, Z;
        public TargetGroup(Transform target, TargetKind kind) { Target = target; Kind = kind; }
    }

    private sealed class CompiledState
    {
        public readonly string Name;
        public readonly int Hash;
        public readonly float Length;
        public readonly bool Loop;
        public readonly float Speed;
        public CompiledTransition[] Transitions = Array.Empty<CompiledTransition>();
        public CompiledEvent[] Events = Array.Empty<CompiledEvent>();
        public TargetGroup[] Groups = Array.Empty<TargetGroup>();

        public CompiledState(string name, AnimationClip? clip, float speed)
        {
            Name = name;
            Hash = StringToHash(name);
            Length = clip != null ? MathF.Max(clip.Length, 0f) : 0f;
            Loop = clip != null && clip.Loop;
            Speed = speed;
        }
    }

    private sealed class CompiledTransition
    {
        public readonly int To;
        public readonly bool HasTrigger, HasBool, BoolValue, OnEnd;
        public readonly int TriggerHash, BoolHash;

        public CompiledTransition(int to, AnimatorTransitionDef d)
        {
            To = to;
            HasTrigger = !string.IsNullOrEmpty(d.Trigger);
            TriggerHash = HasTrigger ? StringToHash(d.Trigger) : 0;
            HasBool = !string.IsNullOrEmpty(d.Bool);
            BoolHash = HasBool ? StringToHash(d.Bool) : 0;
            BoolValue = d.BoolValue;
            OnEnd = d.OnEnd;
        }
    }

    private readonly record struct CompiledEvent(float Time, string Parameter, AnimationEventReceivers Receivers);
}
