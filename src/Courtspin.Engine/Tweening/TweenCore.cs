using System.Numerics;

namespace Courtspin.Engine;

/// <summary>
/// State shared by pooled tweens and sequences. Handles (<see cref="Tween"/>, <see cref="Sequence"/>)
/// hold one of these plus the <see cref="Version"/> it had when the handle was made; killing bumps
/// the version, so stale handles go inactive at once, and the object itself is only recycled by the
/// manager at the end of a tween pass, when no callback of it can still be running.
/// </summary>
internal abstract class TweenBase
{
    // Completion tolerance in seconds: sums of float frame times may land a hair short of a duration.
    internal const double EPS = 1e-5;

    internal readonly TweenManager Manager;
    internal int Version;
    internal bool Alive;
    /// <summary>In the manager's active list (true from creation until the sweep drops it).</summary>
    internal bool InList;
    internal int CreatedFrame;

    internal bool Playing;
    internal bool Started;
    internal bool IsComplete;
    internal bool AutoKill;
    internal bool Unscaled;
    internal SequenceCore? Owner;
    internal object? Target;

    internal float Delay;
    internal int Loops;
    internal LoopType LoopType;
    internal Ease Ease;
    internal AnimationCurve? Curve;

    /// <summary>Seconds since the tween first ran, delay included (standalone tweens).</summary>
    internal double Position;
    /// <summary>Seconds played after the delay, loops included.</summary>
    internal double Elapsed;
    /// <summary>Bumped by every render; a callback that re-enters (completes or kills) is detected by it.</summary>
    internal int RenderId;

    internal Action? OnCompleteAction, OnUpdateAction, OnKillAction, OnStartAction;
    internal Action? Continuation;

    protected TweenBase(TweenManager manager) { Manager = manager; }

    /// <summary>Seconds of one loop, without the delay.</summary>
    internal abstract double CycleDuration { get; }

    internal double TotalLength => Loops < 0 ? double.PositiveInfinity : Delay + CycleDuration * Loops;

    /// <summary>Length on a sequence's timeline (a sequence plays infinite loops of a child once).</summary>
    internal double LengthInSequence => Delay + CycleDuration * (Loops < 1 ? 1 : Loops);

    internal bool IsPlayingNow => Alive && Playing && !IsComplete && (Owner == null || Owner.IsPlayingNow);

    internal TweenBase Root => Owner != null ? Owner : this;

    /// <summary>Puts the state at time <paramref name="total"/> (delay included). <paramref name="forceDone"/> jumps to the end of the current loop and completes.</summary>
    internal abstract void Render(double total, bool forceDone);

    internal void Begin(int frame, Ease ease)
    {
        Alive = true; InList = true; CreatedFrame = frame;
        Playing = true; Started = false; IsComplete = false; AutoKill = true; Unscaled = false;
        Owner = null; Target = null;
        Delay = 0f; Loops = 1; LoopType = LoopType.Restart; Ease = ease; Curve = null;
        Position = 0; Elapsed = 0;
        OnCompleteAction = OnUpdateAction = OnKillAction = OnStartAction = null;
        Continuation = null;
        BeginKind();
    }

    protected abstract void BeginKind();

    /// <summary>Drops references so a pooled object keeps nothing alive.</summary>
    internal virtual void Clear()
    {
        Owner = null; Target = null; Curve = null;
        OnCompleteAction = OnUpdateAction = OnKillAction = OnStartAction = null;
        Continuation = null;
    }

    protected float EaseAt(float n) => Curve != null ? Curve.Evaluate(n) : EaseFunctions.Evaluate(Ease, n);

    /// <summary>True once the render that started with <paramref name="id"/> must stop: a callback killed, completed or re-rendered us.</summary>
    protected bool Interrupted(int id) => !Alive || RenderId != id;

    protected static bool IsGone(object? target) => target switch
    {
        null => false,
        Transform t => t.SceneObject.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed || c.SceneObject == null || c.SceneObject.IsDestroyed,
        _ => false,
    };

    /// <summary>Fires OnComplete once per reach of the end, then releases an awaiting continuation.</summary>
    protected bool FinishRender(bool done, int id)
    {
        if (!done) { IsComplete = false; return true; }
        if (IsComplete) return true;
        IsComplete = true;
        Manager.Invoke(OnCompleteAction);
        if (Interrupted(id)) return false;
        Manager.ReleaseContinuation(this);
        return true;
    }
}

internal enum TweenKind : byte
{
    Empty,
    Float, FloatFrom, Vector2, Vector3, Color,
    Position, PositionX, PositionY, PositionZ,
    LocalPosition, LocalX, LocalY, LocalZ,
    Scale, Rotation, LocalRotation,
    PunchScale, ShakePosition,
}

/// <summary>A pooled value tween: one property of one thing, from a start captured when it first runs to an end value.</summary>
internal sealed class TweenCore : TweenBase
{
    internal TweenKind Kind;
    internal float Duration;
    internal bool Relative;
    internal Transform? Transform;
    // Getter and setter delegates of the To/Float kinds; which delegate type they are follows Kind.
    internal Delegate? Getter, Setter;

    /// <summary>End value as given (absolute, or a change when relative); X only for floats, XYZW for colours.</summary>
    internal Vector4 EndArg;
    internal Vector4 Start, End;
    internal Quaternion EndArgQ, StartQ, EndQ;
    // Punch and shake.
    internal int Vibrato;
    internal float Elasticity;
    internal uint Noise;

    internal TweenCore(TweenManager manager) : base(manager) { }

    internal override double CycleDuration => Duration > 0f ? Duration : 0.0;

    protected override void BeginKind()
    {
        Kind = TweenKind.Empty; Duration = 0f; Relative = false;
        Transform = null; Getter = null; Setter = null;
        EndArg = Start = End = default;
        EndArgQ = StartQ = EndQ = Quaternion.Identity;
        Vibrato = 10; Elasticity = 1f; Noise = 0;
    }

    internal override void Clear()
    {
        base.Clear();
        Transform = null; Getter = null; Setter = null;
    }

    internal override void Render(double total, bool forceDone)
    {
        if (IsGone(Transform) || IsGone(Target))
        {
            // The thing we drive is gone: stop quietly, taking the whole sequence with us, since
            // the rest of its timeline was authored around this motion.
            Manager.Kill(Root, complete: false);
            return;
        }
        if (!Started)
        {
            if (total < Delay - EPS && !forceDone) return;
            Started = true;
            Capture();
            int startId = ++RenderId;
            Manager.Invoke(OnStartAction);
            if (Interrupted(startId)) return;
        }
        int id = ++RenderId;

        double t = total - Delay;
        if (t < 0) t = 0;
        double d = CycleDuration;
        int cycle;
        float e;
        bool done;
        if (d <= 0 || forceDone || (Loops >= 0 && t >= d * Loops - EPS))
        {
            done = true;
            if (Loops < 0) cycle = d <= 0 ? 0 : CycleOf(t, d);
            else cycle = Loops - 1;
            e = LoopType == LoopType.Yoyo && (cycle & 1) == 1 ? 0f : 1f;
            Elapsed = Loops < 0 ? t : d * Loops;
        }
        else
        {
            done = false;
            cycle = CycleOf(t, d);
            float n = (float)((t - (double)cycle * d) / d);
            if (LoopType == LoopType.Yoyo && (cycle & 1) == 1) n = 1f - n;
            e = EaseAt(n);
            Elapsed = t;
        }

        Apply(e, cycle);
        Manager.Invoke(OnUpdateAction);
        if (Interrupted(id)) return;
        FinishRender(done, id);
    }

    private static int CycleOf(double t, double d)
    {
        double c = Math.Floor(t / d);
        return c >= int.MaxValue ? int.MaxValue - 1 : (int)c;
    }

    private void Capture()
    {
        var tr = Transform;
        switch (Kind)
        {
            case TweenKind.Float: Start = new Vector4(((Func<float>)Getter!)(), 0, 0, 0); break;
            case TweenKind.FloatFrom: break; // Start was given
            case TweenKind.Vector2: { var v = ((Func<Vector2>)Getter!)(); Start = new Vector4(v.X, v.Y, 0, 0); break; }
            case TweenKind.Vector3: Start = new Vector4(((Func<Vector3>)Getter!)(), 0); break;
            case TweenKind.Color: { var c = ((Func<ColorF>)Getter!)(); Start = new Vector4(c.R, c.G, c.B, c.A); break; }
            case TweenKind.Position: Start = new Vector4(tr!.Position, 0); break;
            case TweenKind.PositionX: Start = new Vector4(tr!.Position.X, 0, 0, 0); break;
            case TweenKind.PositionY: Start = new Vector4(tr!.Position.Y, 0, 0, 0); break;
            case TweenKind.PositionZ: Start = new Vector4(tr!.Position.Z, 0, 0, 0); break;
            case TweenKind.LocalPosition: case TweenKind.ShakePosition: Start = new Vector4(tr!.LocalPosition, 0); break;
            case TweenKind.LocalX: Start = new Vector4(tr!.LocalPosition.X, 0, 0, 0); break;
            case TweenKind.LocalY: Start = new Vector4(tr!.LocalPosition.Y, 0, 0, 0); break;
            case TweenKind.LocalZ: Start = new Vector4(tr!.LocalPosition.Z, 0, 0, 0); break;
            case TweenKind.Scale: case TweenKind.PunchScale: Start = new Vector4(tr!.LocalScale, 0); break;
            case TweenKind.Rotation: StartQ = tr!.Rotation; break;
            case TweenKind.LocalRotation: StartQ = tr!.LocalRotation; break;
        }
        End = Relative ? Start + EndArg : EndArg;
        EndQ = Relative ? Quaternion.Normalize(StartQ * EndArgQ) : EndArgQ;
        if (Kind == TweenKind.ShakePosition) Noise = Manager.NextNoiseSeed();
    }

    private static Vector4 Mix(Vector4 a, Vector4 b, float e) => e == 1f ? b : e == 0f ? a : a + (b - a) * e;

    private void Apply(float e, int cycle)
    {
        var tr = Transform;
        switch (Kind)
        {
            case TweenKind.Empty: return;
            case TweenKind.Rotation: tr!.Rotation = Slerp(e); return;
            case TweenKind.LocalRotation: tr!.LocalRotation = Slerp(e); return;
            case TweenKind.PunchScale: tr!.LocalScale = Punch(e); return;
            case TweenKind.ShakePosition: tr!.LocalPosition = Shake(e); return;
        }

        Vector4 a = Start, b = End;
        if (LoopType == LoopType.Incremental && cycle > 0)
        {
            var shift = (b - a) * cycle;
            a += shift; b += shift;
        }
        var v = Mix(a, b, e);
        switch (Kind)
        {
            case TweenKind.Float: case TweenKind.FloatFrom: ((Action<float>)Setter!)(v.X); break;
            case TweenKind.Vector2: ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3: ((Action<Vector3>)Setter!)(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenKind.Color: ((Action<ColorF>)Setter!)(new ColorF(v.X, v.Y, v.Z, v.W)); break;
            case TweenKind.Position: tr!.Position = new Vector3(v.X, v.Y, v.Z); break;
            // Single-axis moves read the current placement and write back only their axis, so
            // tweens on the other axes (joined in one sequence, say) compose within a frame.
            case TweenKind.PositionX: { var p = tr!.Position; p.X = v.X; tr.Position = p; break; }
            case TweenKind.PositionY: { var p = tr!.Position; p.Y = v.X; tr.Position = p; break; }
            case TweenKind.PositionZ: { var p = tr!.Position; p.Z = v.X; tr.Position = p; break; }
            case TweenKind.LocalPosition: tr!.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalX: { var p = tr!.LocalPosition; p.X = v.X; tr.LocalPosition = p; break; }
            case TweenKind.LocalY: { var p = tr!.LocalPosition; p.Y = v.X; tr.LocalPosition = p; break; }
            case TweenKind.LocalZ: { var p = tr!.LocalPosition; p.Z = v.X; tr.LocalPosition = p; break; }
            case TweenKind.Scale: tr!.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
        }
    }

    private Quaternion Slerp(float e) => e == 1f ? EndQ : e == 0f ? StartQ : Quaternion.Slerp(StartQ, EndQ, e);

    /// <summary>Start scale plus the punch, swinging <see cref="Vibrato"/> half-waves and fading out; back exactly at the start when done.</summary>
    private Vector3 Punch(float p)
    {
        var start = new Vector3(Start.X, Start.Y, Start.Z);
        if (p >= 1f || p <= 0f) return start;
        float wave = MathF.Sin(p * MathF.PI * Math.Max(1, Vibrato));
        if (wave < 0f) wave *= Elasticity;
        return start + new Vector3(EndArg.X, EndArg.Y, EndArg.Z) * (wave * (1f - p));
    }

    /// <summary>Start position plus a fresh random offset each render, shrinking to nothing at the end.</summary>
    private Vector3 Shake(float p)
    {
        var start = new Vector3(Start.X, Start.Y, Start.Z);
        if (p >= 1f) return start;
        float r = EndArg.X * (1f - Math.Clamp(p, 0f, 1f));
        var offset = new Vector3(NextNoise(), NextNoise(), NextNoise());
        return start + offset * r;
    }

    // xorshift32: deterministic per tween, and leaves the game's own random sequence untouched.
    private float NextNoise()
    {
        uint x = Noise;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        Noise = x;
        return (x & 0xFFFFFF) / (float)0x800000 - 1f;
    }
}

/// <summary>One thing on a sequence's timeline: a child tween or a callback.</summary>
internal struct SequenceEntry
{
    public double At;
    public int Order;
    public TweenCore? Tween;
    public int TweenVersion;
    public Action? Callback;
    public bool Fired;
}

/// <summary>A pooled sequence: a timeline of child tweens and callbacks with its own delay, loops and ease.</summary>
internal sealed class SequenceCore : TweenBase
{
    internal readonly List<SequenceEntry> Entries = new();
    /// <summary>Where the next Append goes.</summary>
    private double _end;
    /// <summary>Start of the last appended (or inserted, or prepended) tween, where Join puts the next one.</summary>
    private double _lastAt;
    private int _nextOrder;
    private bool _unsorted;
    /// <summary>Length of one loop, fixed when the sequence first runs.</summary>
    private double _length;
    private int _cycle;
    /// <summary>Timeline time the children were last brought to; -1 before the loop began.</summary>
    private double _timeline;

    internal SequenceCore(TweenManager manager) : base(manager) { }

    internal override double CycleDuration => Started ? _length : ComputeLength();

    protected override void BeginKind()
    {
        Entries.Clear();
        _end = 0; _lastAt = 0; _nextOrder = 0; _unsorted = false;
        _length = 0; _cycle = 0; _timeline = -1;
    }

    internal override void Clear()
    {
        base.Clear();
        Entries.Clear();
    }

    // ---- building ---------------------------------------------------------------------------

    internal void Append(TweenCore t)
    {
        if (!Adopt(t)) return;
        Add(_end, t);
        _lastAt = Entries[^1].At;
    }

    internal void Join(TweenCore t)
    {
        if (!Adopt(t)) return;
        Add(_lastAt, t);
    }

    internal void Insert(double at, TweenCore t)
    {
        if (!Adopt(t)) return;
        Add(Math.Max(0, at), t);
        _lastAt = Entries[^1].At;
    }

    internal void Prepend(TweenCore t)
    {
        if (!Adopt(t)) return;
        double shift = t.LengthInSequence;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Entries);
        for (int i = 0; i < span.Length; i++) span[i].At += shift;
        _end += shift;
        if (_timeline >= 0) _timeline += shift;
        Entries.Add(new SequenceEntry { At = 0, Order = -(++_nextOrder), Tween = t, TweenVersion = t.Version });
        _unsorted = true;
        _lastAt = 0;
    }

    internal void AppendInterval(float seconds)
    {
        if (seconds > 0) _end += seconds;
    }

    internal void AddCallback(double at, Action callback)
    {
        at = Math.Max(0, at);
        Entries.Add(new SequenceEntry { At = at, Order = _nextOrder++, Callback = callback });
        _unsorted = true;
        if (at > _end) _end = at;
    }

    internal void AppendCallback(Action callback) => AddCallback(_end, callback);

    private void Add(double at, TweenCore t)
    {
        Entries.Add(new SequenceEntry { At = at, Order = _nextOrder++, Tween = t, TweenVersion = t.Version });
        _unsorted = true;
        double end = at + t.LengthInSequence;
        if (end > _end) _end = end;
    }

    private bool Adopt(TweenCore t)
    {
        if (!Alive) return false;
        if (!t.Alive)
        {
            Manager.Warn("A finished or killed tween cannot be added to a sequence.");
            return false;
        }
        if (t.Owner != null)
        {
            Manager.Warn("A tween can belong to one sequence only.");
            return false;
        }
        t.Owner = this;
        t.Playing = true;
        // Infinite loops would make the timeline endless: a child plays its loop once.
        if (t.Loops < 0) t.Loops = 1;
        return true;
    }

    private double ComputeLength()
    {
        double len = _end;
        for (int i = 0; i < Entries.Count; i++)
        {
            var en = Entries[i];
            double end = en.At + (en.Tween != null && en.Tween.Version == en.TweenVersion ? en.Tween.LengthInSequence : 0);
            if (end > len) len = end;
        }
        return len;
    }

    /// <summary>Stable sort by timeline position (insertion sort: few entries, no allocation).</summary>
    private void SortEntries()
    {
        _unsorted = false;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Entries);
        for (int i = 1; i < span.Length; i++)
        {
            var x = span[i];
            int j = i - 1;
            while (j >= 0 && (span[j].At > x.At || span[j].At == x.At && span[j].Order > x.Order))
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = x;
        }
    }

    internal bool Targets(object target)
    {
        if (ReferenceEquals(Target, target)) return true;
        for (int i = 0; i < Entries.Count; i++)
        {
            var t = Entries[i].Tween;
            if (t != null && t.Version == Entries[i].TweenVersion && t.Alive && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }

    internal void KillChildren()
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            var t = Entries[i].Tween;
            if (t != null && t.Version == Entries[i].TweenVersion && t.Alive) Manager.Kill(t, complete: false);
        }
    }

    // ---- playing ----------------------------------------------------------------------------

    internal override void Render(double total, bool forceDone)
    {
        if (IsGone(Target)) { Manager.Kill(this, complete: false); return; }
        if (!Started)
        {
            if (total < Delay - EPS && !forceDone) return;
            Started = true;
            _length = ComputeLength();
            int startId = ++RenderId;
            Manager.Invoke(OnStartAction);
            if (Interrupted(startId)) return;
        }
        int id = ++RenderId;
        if (_unsorted) SortEntries();

        double t = total - Delay;
        if (t < 0) t = 0;
        double len = _length;
        int cycle;
        double pos;
        bool done;
        if (len <= 0) { done = true; cycle = 0; pos = 0; }
        else if (forceDone) { done = true; cycle = Loops < 0 ? _cycle : Loops - 1; pos = len; }
        else if (Loops >= 0 && t >= len * Loops - EPS) { done = true; cycle = Loops - 1; pos = len; }
        else
        {
            done = false;
            double c = Math.Floor(t / len);
            cycle = c >= int.MaxValue ? int.MaxValue - 1 : (int)c;
            pos = t - c * len;
        }
        Elapsed = done && Loops >= 0 ? len * Loops : t;

        // Completing jumps straight to the last loop; playing walks through every loop it crosses.
        if (forceDone && _cycle < cycle) _cycle = cycle;
        while (_cycle < cycle)
        {
            if (!ScrubCycle(len, len, id)) return;
            _cycle++;
            if (!BeginCycle(id)) return;
        }
        if (!ScrubCycle(pos, len, id)) return;

        Manager.Invoke(OnUpdateAction);
        if (Interrupted(id)) return;
        FinishRender(done, id);
    }

    /// <summary>Brings the children to loop position <paramref name="pos"/> of the current loop, through the sequence's ease.</summary>
    private bool ScrubCycle(double pos, double len, int id)
    {
        double timeline;
        bool back = LoopType == LoopType.Yoyo && (_cycle & 1) == 1;
        if (len <= 0) timeline = 0;
        else if (pos >= len) timeline = back ? 0 : len;
        else if (Curve == null && Ease == Ease.Linear) timeline = back ? len - pos : pos; // keeps double precision
        else
        {
            float n = (float)(pos / len);
            if (back) n = 1f - n;
            timeline = EaseAt(n) * len;
        }
        return ScrubTo(timeline, id);
    }

    private bool BeginCycle(int id)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Entries);
        for (int i = 0; i < span.Length; i++) span[i].Fired = false;
        if (LoopType == LoopType.Yoyo) return true; // the next loop plays back from where this one ended
        // Restart (and Incremental, which sequences treat as Restart): rewind every child to its start.
        if (!ScrubTo(0, id)) return false;
        _timeline = -1;
        return true;
    }

    /// <summary>
    /// Moves the timeline from where it was to <paramref name="to"/>: children whose span the move
    /// touches are rendered at their local time (in timeline order going forward, reverse order going
    /// back); callbacks fire once per loop when passed going forward.
    /// </summary>
    private bool ScrubTo(double to, int id)
    {
        double from = _timeline;
        bool forward = to >= from;
        // Callbacks may add entries to this very sequence: walk the count we started with (new
        // entries are appended at the end and sorted in before the next render), by index.
        int n = Entries.Count;
        for (int k = 0; k < n; k++)
        {
            int i = forward ? k : n - 1 - k;
            var en = Entries[i];
            if (en.Callback != null)
            {
                if (!forward || en.Fired || en.At > to + EPS) continue;
                en.Fired = true;
                Entries[i] = en; // mark before calling, so a re-entrant render cannot fire it twice
                Manager.Invoke(en.Callback);
                if (Interrupted(id)) return false;
                continue;
            }
            var tw = en.Tween;
            if (tw == null || tw.Version != en.TweenVersion || !tw.Alive) continue;
            double span = tw.LengthInSequence;
            double lf = from - en.At, lt = to - en.At;
            if (lf < 0 && lt < 0) continue;            // not reached, before and after
            if (lf >= span && lt >= span) continue;    // already at its end, and stays there
            tw.Render(Math.Clamp(lt, 0, span), false);
            if (Interrupted(id)) return false;
        }
        _timeline = to;
        return true;
    }
}
