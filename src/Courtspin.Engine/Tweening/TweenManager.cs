namespace Courtspin.Engine;

/// <summary>
/// Runs the host's tweens and sequences once per frame, after routines and awaited steps and
/// before animation. Game code reaches it through <see cref="Tweens"/> and the transform
/// extensions in <see cref="TransformTweens"/>.
/// <para>
/// Timing: a tween created during frame N is first advanced in frame N+1's tween pass, so its
/// duration is measured in frames after the one that created it (0.5 s at 60 fps completes in the
/// 30th pass after creation). Tweens advance by the frame's scaled delta time, or by the unscaled one
/// after <c>SetUpdate(true)</c>.
/// </para>
/// <para>
/// Cost: tween and sequence objects are pooled per host; after warm-up, creating, running and
/// finishing transform tweens and sequences allocates nothing. Everything runs on the frame loop's thread.
/// </para>
/// </summary>
public sealed partial class TweenManager
{
    private readonly GameHost _host;
    // Every standalone tween and sequence from creation until the sweep at the end of a pass.
    private readonly List<TweenBase> _active = new();
    // Killed objects wait here until the end of a pass before they go back to the pools.
    private readonly List<TweenBase> _dead = new();
    // Awaiting continuations released by completion or kill; resumed at the end of a pass.
    private readonly List<Action> _resume = new();
    private readonly Stack<TweenCore> _tweenPool = new();
    private readonly Stack<SequenceCore> _sequencePool = new();
    private uint _noiseSeed = 0x9E3779B9u;

    internal TweenManager(GameHost host) { _host = host; }

    /// <summary>Tweens and sequences alive and not owned by a sequence (paused and finished-but-kept ones included).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (_active[i].Alive && _active[i].Owner == null) n++;
            return n;
        }
    }

    /// <summary>Pooled objects ready for reuse (tweens plus sequences), for diagnostics.</summary>
    public int PooledCount => _tweenPool.Count + _sequencePool.Count;

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        int frame = _host.Clock.FrameCount;
        // Callbacks may create, kill or complete any tween, this list's included. We walk by index
        // up to the count at the start of the pass: new tweens are appended past it (and would be
        // skipped anyway, being created this frame), and killed ones stay in place, marked dead,
        // until the sweep below, so no index shifts under the loop.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.Alive || t.Owner != null || !t.Playing || t.IsComplete || t.CreatedFrame == frame) continue;
            Advance(t, t.Unscaled ? unscaledDeltaTime : deltaTime);
        }

        // Resumed code may start and kill tweens too; the list may grow while we walk it.
        for (int i = 0; i < _resume.Count; i++)
        {
            try { _resume[i](); }
            catch (Exception e) { _host.Log.Exception(e); }
        }
        _resume.Clear();

        Sweep();
        Recycle();
    }

    private void Advance(TweenBase t, float dt)
    {
        double total = t.TotalLength;
        double p = t.Position + (dt > 0 ? dt : 0);
        if (p > total) p = total;
        t.Position = p;
        try
        {
            t.Render(p, forceDone: false);
        }
        catch (Exception e)
        {
            // A throwing getter or setter would throw every frame: log it once and drop the tween.
            _host.Log.Exception(e);
            Kill(t.Root, complete: false);
            return;
        }
        if (t.Alive && t.IsComplete && t.AutoKill) Kill(t, complete: false);
    }

    private void Sweep()
    {
        int w = 0, n = _active.Count;
        for (int r = 0; r < n; r++)
        {
            var t = _active[r];
            if (t.Alive && t.Owner == null) _active[w++] = t;
            else t.InList = false;
        }
        if (w < n) _active.RemoveRange(w, n - w);
    }

    private void Recycle()
    {
        for (int i = 0; i < _dead.Count; i++)
        {
            var t = _dead[i];
            t.Clear();
            if (t is TweenCore tc) _tweenPool.Push(tc);
            else _sequencePool.Push((SequenceCore)t);
        }
        _dead.Clear();
    }

    // ---- creation ---------------------------------------------------------------------------

    internal TweenCore NewTween(TweenKind kind, float duration)
    {
        var t = _tweenPool.Count > 0 ? _tweenPool.Pop() : new TweenCore(this);
        t.Begin(_host.Clock.FrameCount, Ease.OutQuad);
        t.Kind = kind;
        t.Duration = duration;
        _active.Add(t);
        return t;
    }

    internal SequenceCore NewSequence()
    {
        var s = _sequencePool.Count > 0 ? _sequencePool.Pop() : new SequenceCore(this);
        s.Begin(_host.Clock.FrameCount, Ease.Linear);
        _active.Add(s);
        return s;
    }

    // ---- control ----------------------------------------------------------------------------

    /// <summary>
    /// Kills <paramref name="t"/>: with <paramref name="complete"/> it first jumps to its end and fires
    /// OnComplete. Then OnKill fires, an awaiting continuation is released, and the object waits for
    /// the end of the pass to be recycled. A sequence takes its children with it, uncompleted.
    /// </summary>
    internal void Kill(TweenBase t, bool complete)
    {
        if (!t.Alive) return;
        if (complete)
        {
            if (!t.IsComplete) Complete(t, thenAutoKill: false);
            if (!t.Alive) return; // OnComplete killed it already
        }
        t.Alive = false;
        t.Version++;
        t.Playing = false;
        if (t is SequenceCore s) s.KillChildren();
        Invoke(t.OnKillAction);
        ReleaseContinuation(t);
        _dead.Add(t);
    }

    /// <summary>Jumps to the end value, fires OnComplete and, with auto-kill, kills.</summary>
    internal void Complete(TweenBase t, bool thenAutoKill = true)
    {
        if (!t.Alive) return;
        if (!t.IsComplete)
        {
            try { t.Render(t.Position, forceDone: true); }
            catch (Exception e) { _host.Log.Exception(e); Kill(t.Root, complete: false); return; }
        }
        if (thenAutoKill && t.Alive && t.Owner == null && t.AutoKill) Kill(t, complete: false);
    }

    internal void ReleaseContinuation(TweenBase t)
    {
        var k = t.Continuation;
        if (k == null) return;
        t.Continuation = null;
        _resume.Add(k);
    }

    /// <summary>Runs a user callback; a throwing one is logged and the tweens go on.</summary>
    internal void Invoke(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { _host.Log.Exception(e); }
    }

    internal void Warn(string message) => _host.Log.Write(LogKind.Warning, message);

    internal uint NextNoiseSeed()
    {
        _noiseSeed = _noiseSeed * 1664525u + 1013904223u;
        return _noiseSeed | 1u;
    }

    // ---- queries ----------------------------------------------------------------------------

    /// <summary>Kills every tween and sequence aimed at <paramref name="target"/>; a sequence goes whole when one of its tweens is aimed at it. Returns how many were killed.</summary>
    public int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        int killed = 0;
        // Kills may run callbacks that start tweens: only look at the ones that existed already.
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (!t.Alive || t.Owner != null || !Targets(t, target)) continue;
            Kill(t, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every tween and sequence without completing them. Returns how many were killed.</summary>
    public int KillAll()
    {
        int killed = 0;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (!t.Alive || t.Owner != null) continue;
            Kill(t, complete: false);
            killed++;
        }
        return killed;
    }

    /// <summary>True while a tween or sequence aimed at <paramref name="target"/> is alive, playing and not finished.</summary>
    public bool IsTweening(object target)
    {
        if (target == null) return false;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Owner == null && t.IsPlayingNow && Targets(t, target)) return true;
        }
        return false;
    }

    private static bool Targets(TweenBase t, object target)
        => t is SequenceCore s ? s.Targets(target) : ReferenceEquals(t.Target, target);
}
