using System.Runtime.CompilerServices;

namespace Courtspin.Engine;

/// <summary>
/// Handle to a running tween. The tween itself is a pooled object; the handle remembers which
/// use of it it was made for, so once the tween is finished (and the object recycled for another
/// tween) every member of an old handle does nothing and reports inactive. <c>default(Tween)</c>
/// is such an inactive handle, which makes <c>_field.Kill()</c> safe before anything was assigned.
/// <para>
/// A tween captures its start value when it first runs (after its delay), eases with
/// <see cref="Ease.OutQuad"/> unless told otherwise, plays once, and is killed and recycled right
/// after it completes (see <see cref="SetAutoKill"/>). Fluent setters return the same handle.
/// </para>
/// <para>
/// A tween added to a <see cref="Sequence"/> is driven by it: Pause, Play and Complete on its own
/// handle do nothing then, while Kill takes it out of the sequence.
/// </para>
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core) { Core = core; Version = core.Version; }

    private TweenCore? Live => Core != null && Core.Version == Version && Core.Alive ? Core : null;

    /// <summary>The tween still exists: not killed and not recycled (a completed tween with auto-kill off stays active).</summary>
    public bool IsActive => Live != null;

    /// <summary>Active, not paused and not yet complete (a tween waiting out its delay counts as playing).</summary>
    public bool IsPlaying => Live is { } c && c.IsPlayingNow;

    /// <summary>Reached its end (only observable with auto-kill off, or from inside OnComplete).</summary>
    public bool IsComplete => Live is { } c && c.IsComplete;

    /// <summary>Seconds of one loop, without the delay; 0 when inactive.</summary>
    public float Duration => Live is { } c ? c.Duration : 0f;

    /// <summary>Seconds played after the delay, all loops counted; 0 when inactive.</summary>
    public float Elapsed => Live is { } c ? (float)c.Elapsed : 0f;

    /// <summary>
    /// Stops the tween. By default it stays where it is and OnComplete does not fire; with
    /// <paramref name="complete"/> it jumps to its end value and fires OnComplete first. OnKill fires either way.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) c.Manager.Kill(c, complete);
    }

    /// <summary>Jumps to the end value and fires OnComplete; then kills it unless auto-kill is off.</summary>
    public void Complete()
    {
        if (Live is { } c && c.Owner == null) c.Manager.Complete(c);
    }

    public void Pause()
    {
        if (Live is { } c && c.Owner == null) c.Playing = false;
    }

    public void Play()
    {
        if (Live is { } c && c.Owner == null) c.Playing = true;
    }

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) { c.Ease = ease; c.Curve = null; }
        return this;
    }

    /// <summary>Eases with an authored curve evaluated over normalised time 0..1 (value 0 is the start, 1 the end; overshoot allowed).</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        if (Live is { } c) c.Curve = curve;
        return this;
    }

    /// <summary>Waits this many seconds before the first run (the start value is captured after it). Played once, not per loop.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c) c.Delay = seconds > 0 ? seconds : 0f;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (-1: forever; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = loops < 0 ? (c.Owner != null ? 1 : -1) : Math.Max(1, loops);
            c.LoopType = type;
        }
        return this;
    }

    /// <summary>With true the tween runs on unscaled time, unaffected by <see cref="Clock.TimeScale"/>.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        if (Live is { } c) c.Unscaled = unscaledTime;
        return this;
    }

    /// <summary>With false a completed tween is kept (inactive playback, still active handle) until killed.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Live is { } c) c.AutoKill = autoKill;
        return this;
    }

    /// <summary>Associates the tween with <paramref name="target"/> for <see cref="Tweens.Kill(object, bool)"/>. A destroyed scene object, transform or component target kills the tween quietly.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    /// <summary>Treats the end value as a change from the start value (rotations: a rotation applied after the start one).</summary>
    public Tween SetRelative()
    {
        if (Live is { } c && !c.Started) c.Relative = true;
        return this;
    }

    /// <summary>Fires once the end value is applied (before the tween is recycled). Replaces an earlier callback.</summary>
    public Tween OnComplete(Action? action)
    {
        if (Live is { } c) c.OnCompleteAction = action;
        return this;
    }

    /// <summary>Fires after every frame's value is applied.</summary>
    public Tween OnUpdate(Action? action)
    {
        if (Live is { } c) c.OnUpdateAction = action;
        return this;
    }

    /// <summary>Fires when the tween dies for any reason: auto-kill after completion, Kill, or a destroyed target.</summary>
    public Tween OnKill(Action? action)
    {
        if (Live is { } c) c.OnKillAction = action;
        return this;
    }

    /// <summary>Fires when the tween first runs, after its delay and the capture of its start value.</summary>
    public Tween OnStart(Action? action)
    {
        if (Live is { } c) c.OnStartAction = action;
        return this;
    }

    /// <summary>
    /// Lets <c>await tween;</c> wait inside <c>async GameTask</c> methods until the tween completes or is
    /// killed. The method resumes at the end of the tween pass of that frame. One awaiter costs nothing;
    /// more than one on the same tween combines delegates (an allocation).
    /// This wait has no owner: a tween killed because its target was destroyed still resumes the method.
    /// In component code prefer <see cref="Steps.TweenDone(Component, Tween)"/>, which is cancelled with its owner.
    /// </summary>
    public TweenAwaiter GetAwaiter() => new(Live, Version);

    /// <summary>A <see cref="GameTask"/> that finishes when the tween completes or is killed (pooled; allocation-free after warm-up).</summary>
    public GameTask AwaitCompletion() => TweenAwaiter.Wait(GetAwaiter());

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

/// <summary>Awaiter of <see cref="Tween"/> and <see cref="Sequence"/>: done once the tween completed or died.</summary>
public readonly struct TweenAwaiter : ICriticalNotifyCompletion
{
    private readonly TweenBase? _core;
    private readonly int _version;

    internal TweenAwaiter(TweenBase? core, int version) { _core = core; _version = version; }

    public bool IsCompleted => _core == null || _core.Version != _version || !_core.Alive || _core.IsComplete;

    public void GetResult() { }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        if (IsCompleted) { continuation(); return; }
        _core!.Continuation += continuation;
    }

    internal static async GameTask Wait(TweenAwaiter awaiter) => await new AwaitableWrapper(awaiter);

    private readonly struct AwaitableWrapper
    {
        private readonly TweenAwaiter _awaiter;
        public AwaitableWrapper(TweenAwaiter a) { _awaiter = a; }
        public TweenAwaiter GetAwaiter() => _awaiter;
    }
}
