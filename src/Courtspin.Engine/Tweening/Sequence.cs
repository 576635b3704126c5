namespace Courtspin.Engine;

/// <summary>
/// Handle to a running sequence: a timeline of tweens and callbacks played as one, with its own
/// delay, loops and ease (the ease shapes the sequence's timeline; it starts as <see cref="Ease.Linear"/>).
/// Like <see cref="Tween"/> it is a handle over a pooled object and goes harmlessly inactive once
/// the sequence is finished; <c>default(Sequence)</c> is inactive.
/// <para>
/// Add everything before the sequence first runs (the frame after its creation), and configure a
/// tween before adding it: its place on the timeline is worked out from its delay, duration and
/// loops at that moment. A tween added to a sequence belongs to it and no longer runs on its own;
/// a child with infinite loops plays one loop. Children capture their start values when the
/// timeline reaches them. Killing the sequence kills its children without completing them.
/// Callbacks on the timeline fire once per loop, when the timeline passes them going forward.
/// </para>
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    internal readonly SequenceCore? Core;
    internal readonly int Version;

    internal Sequence(SequenceCore core) { Core = core; Version = core.Version; }

    private SequenceCore? Live => Core != null && Core.Version == Version && Core.Alive ? Core : null;

    public bool IsActive => Live != null;
    public bool IsPlaying => Live is { } c && c.IsPlayingNow;
    public bool IsComplete => Live is { } c && c.IsComplete;

    /// <summary>Seconds of one loop of the timeline, without the delay.</summary>
    public float Duration => Live is { } c ? (float)c.CycleDuration : 0f;

    /// <summary>Seconds played after the delay, all loops counted.</summary>
    public float Elapsed => Live is { } c ? (float)c.Elapsed : 0f;

    // ---- building ---------------------------------------------------------------------------

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (Live is { } c && Child(tween) is { } t) c.Append(t);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start of the last appended, inserted or prepended tween, to run together with it.</summary>
    public Sequence Join(Tween tween)
    {
        if (Live is { } c && Child(tween) is { } t) c.Join(t);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/> on the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (Live is { } c && Child(tween) is { } t) c.Insert(atSeconds, t);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start, moving everything already there later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (Live is { } c && Child(tween) is { } t) c.Prepend(t);
        return this;
    }

    /// <summary>Adds an empty stretch of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Live?.AppendInterval(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (Live is { } c && callback != null) c.AppendCallback(callback);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (Live is { } c && callback != null) c.AddCallback(atSeconds, callback);
        return this;
    }

    private TweenCore? Child(Tween t)
    {
        if (t.Core != null && t.Core.Version == t.Version) return t.Core;
        Core!.Manager.Warn("A finished or killed tween cannot be added to a sequence.");
        return null;
    }

    // ---- control ----------------------------------------------------------------------------

    /// <summary>Stops the sequence and kills its children. With <paramref name="complete"/> it first jumps to the end (children to their end values, remaining callbacks fired) and fires OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) c.Manager.Kill(c, complete);
    }

    /// <summary>Jumps to the end and fires OnComplete; then kills it unless auto-kill is off.</summary>
    public void Complete()
    {
        if (Live is { } c) c.Manager.Complete(c);
    }

    public void Pause()
    {
        if (Live is { } c) c.Playing = false;
    }

    public void Play()
    {
        if (Live is { } c) c.Playing = true;
    }

    /// <summary>Eases the whole timeline (children keep their own eases inside it).</summary>
    public Sequence SetEase(Ease ease)
    {
        if (Live is { } c) { c.Ease = ease; c.Curve = null; }
        return this;
    }

    public Sequence SetEase(AnimationCurve curve)
    {
        if (Live is { } c) c.Curve = curve;
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        if (Live is { } c) c.Delay = seconds > 0 ? seconds : 0f;
        return this;
    }

    /// <summary>Plays the timeline <paramref name="loops"/> times (-1: forever). <see cref="LoopType.Incremental"/> plays as <see cref="LoopType.Restart"/>.</summary>
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c) { c.Loops = loops < 0 ? -1 : Math.Max(1, loops); c.LoopType = type; }
        return this;
    }

    public Sequence SetUpdate(bool unscaledTime)
    {
        if (Live is { } c) c.Unscaled = unscaledTime;
        return this;
    }

    public Sequence SetAutoKill(bool autoKill)
    {
        if (Live is { } c) c.AutoKill = autoKill;
        return this;
    }

    /// <summary>Associates the sequence with <paramref name="target"/> for <see cref="Tweens.Kill(object, bool)"/> (its children's targets count too).</summary>
    public Sequence SetTarget(object? target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    public Sequence OnComplete(Action? action)
    {
        if (Live is { } c) c.OnCompleteAction = action;
        return this;
    }

    public Sequence OnUpdate(Action? action)
    {
        if (Live is { } c) c.OnUpdateAction = action;
        return this;
    }

    public Sequence OnKill(Action? action)
    {
        if (Live is { } c) c.OnKillAction = action;
        return this;
    }

    public Sequence OnStart(Action? action)
    {
        if (Live is { } c) c.OnStartAction = action;
        return this;
    }

    /// <summary>Lets <c>await sequence;</c> wait until it completes or is killed (see <see cref="Tween.GetAwaiter"/>).</summary>
    public TweenAwaiter GetAwaiter() => new(Live, Version);

    public GameTask AwaitCompletion() => TweenAwaiter.Wait(GetAwaiter());

    public bool Equals(Sequence other) => ReferenceEquals(Core, other.Core) && Version == other.Version;
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
