using System.Runtime.CompilerServices;

namespace Courtspin.Engine;

/// <summary>
/// Awaitable waits for <see cref="GameTask"/> methods. All of them resume on the frame loop:
/// <see cref="NextFrame(Component)"/> after the next frame's <c>Update</c> pass, <see cref="DelayMs(Component, int, bool)"/>
/// once the given milliseconds of game time (scaled, unless asked otherwise) have passed, <see cref="Until(Component, Func{bool})"/>
/// on the first frame at which the condition holds (checked once per frame, after <c>Update</c>), and
/// <see cref="TweenDone(Component, Tween)"/> right after the tween pass of the frame in which the tween completed or died.
/// <para>
/// Each wait takes its owner first. A component owner (<c>await Steps.NextFrame(this)</c>) ends the wait when it
/// is destroyed — on its own, with its scene, or as a persistent object; disabling or deactivating it does not
/// (a hidden screen may still finish its flow). The host as owner (<c>Steps.NextFrame(host)</c>) is for work that
/// belongs to no object, such as waiting for a manager to exist; such a wait ends only when the host is disposed.
/// </para>
/// <para>
/// An ended wait is cancelled, never resumed on game logic: the await throws an <see cref="OperationCanceledException"/>,
/// so <c>finally</c> blocks and <c>using</c> scopes of the awaiting method run and its task ends cancelled.
/// Awaiting with an owner that is already gone cancels at once. Cancellation happens at the end of the frame
/// in which the owner was destroyed (after deferred destroys and scene loads), or on the host's dispose.
/// </para>
/// <para>Cost: waiting allocates nothing (one slot in a reused list); a cancellation allocates its exception.</para>
/// </summary>
public static class Steps
{
    public static NextFrameAwaitable NextFrame(Component owner) => new(StepOwner.Of(owner));
    public static NextFrameAwaitable NextFrame(GameHost host) => new(StepOwner.Of(host));

    public static DelayAwaitable DelayMs(Component owner, int milliseconds, bool unscaled = false) => new(StepOwner.Of(owner), milliseconds, unscaled);
    public static DelayAwaitable DelayMs(GameHost host, int milliseconds, bool unscaled = false) => new(StepOwner.Of(host), milliseconds, unscaled);

    public static UntilAwaitable Until(Component owner, Func<bool> condition) => new(StepOwner.Of(owner), condition, false);
    public static UntilAwaitable Until(GameHost host, Func<bool> condition) => new(StepOwner.Of(host), condition, false);

    public static UntilAwaitable While(Component owner, Func<bool> condition) => new(StepOwner.Of(owner), condition, true);
    public static UntilAwaitable While(GameHost host, Func<bool> condition) => new(StepOwner.Of(host), condition, true);

    /// <summary>
    /// Waits until the tween completes or is killed, as <c>await tween</c> does, but owned: if the owner is destroyed
    /// first, the wait is cancelled instead of resuming when the tween dies with it.
    /// </summary>
    public static TweenDoneAwaitable TweenDone(Component owner, Tween tween) => new(StepOwner.Of(owner), tween.GetAwaiter());
    public static TweenDoneAwaitable TweenDone(Component owner, Sequence sequence) => new(StepOwner.Of(owner), sequence.GetAwaiter());

    public readonly struct NextFrameAwaitable : ICriticalNotifyCompletion
    {
        private readonly StepOwner _owner;
        internal NextFrameAwaitable(StepOwner owner) { _owner = owner; }
        public NextFrameAwaitable GetAwaiter() => this;
        // A gone owner completes at once, so GetResult can throw the cancellation.
        public bool IsCompleted => _owner.IsGone;
        public void GetResult() => _owner.ThrowIfGone();
        public void OnCompleted(Action continuation) => _owner.Host.StepScheduler.AddNextFrame(continuation, _owner.Component);
        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
    }

    public readonly struct DelayAwaitable : ICriticalNotifyCompletion
    {
        private readonly StepOwner _owner;
        private readonly int _ms;
        private readonly bool _unscaled;
        internal DelayAwaitable(StepOwner owner, int ms, bool unscaled) { _owner = owner; _ms = ms; _unscaled = unscaled; }
        public DelayAwaitable GetAwaiter() => this;
        // Even a zero delay waits for the frame loop, so callers never re-enter synchronously.
        public bool IsCompleted => _owner.IsGone;
        public void GetResult() => _owner.ThrowIfGone();
        public void OnCompleted(Action continuation) => _owner.Host.StepScheduler.AddDelay(continuation, _owner.Component, _ms / 1000.0, _unscaled);
        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
    }

    public readonly struct UntilAwaitable : ICriticalNotifyCompletion
    {
        private readonly StepOwner _owner;
        private readonly Func<bool> _condition;
        private readonly bool _negate;
        internal UntilAwaitable(StepOwner owner, Func<bool> condition, bool negate) { _owner = owner; _condition = condition; _negate = negate; }
        public UntilAwaitable GetAwaiter() => this;
        // The owner is checked first: a condition over a destroyed object is never evaluated.
        public bool IsCompleted => _owner.IsGone || _condition() != _negate;
        public void GetResult() => _owner.ThrowIfGone();
        public void OnCompleted(Action continuation) => _owner.Host.StepScheduler.AddUntil(continuation, _owner.Component, _condition, _negate);
        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
    }

    public readonly struct TweenDoneAwaitable : ICriticalNotifyCompletion
    {
        private readonly StepOwner _owner;
        private readonly TweenAwaiter _tween;
        internal TweenDoneAwaitable(StepOwner owner, TweenAwaiter tween) { _owner = owner; _tween = tween; }
        public TweenDoneAwaitable GetAwaiter() => this;
        public bool IsCompleted => _owner.IsGone || _tween.IsCompleted;
        public void GetResult() => _owner.ThrowIfGone();
        public void OnCompleted(Action continuation) => _owner.Host.StepScheduler.AddTweenDone(continuation, _owner.Component, _tween);
        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
    }
}

/// <summary>What a wait ends with: a component (destroyed) or only its host (disposed).</summary>
internal readonly struct StepOwner
{
    public readonly Component? Component;
    public readonly GameHost Host;

    private StepOwner(Component? component, GameHost host) { Component = component; Host = host; }

    public static StepOwner Of(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        // A component not yet attached to an object has no host of its own; the running one stands in.
        var host = owner.SceneObject?.Host ?? GameHost.Current
            ?? throw new InvalidOperationException("No GameHost is running on this thread.");
        return new StepOwner(owner, host);
    }

    public static StepOwner Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return new StepOwner(null, host);
    }

    public bool IsGone => Host.IsDisposed || (Component != null && Component.Destroyed);

    public void ThrowIfGone()
    {
        if (!IsGone) return;
        throw Host.IsDisposed
            ? new StepCanceledException("The host was disposed while the step waited.")
            : new StepCanceledException($"{Component} was destroyed while its step waited.");
    }
}

/// <summary>
/// Thrown at the await of a step whose owner went away. It unwinds the step (running its <c>finally</c>
/// blocks) and ends its task cancelled; <see cref="GameTask.Forget"/> treats that as a normal end.
/// </summary>
internal sealed class StepCanceledException : OperationCanceledException
{
    public StepCanceledException(string message) : base(message) { }
}

/// <summary>
/// Holds waiting continuations and resumes them once per frame, or cancels them when their owner is gone.
/// Allocation-free in steady state.
/// </summary>
internal sealed class StepScheduler
{
    private struct Pending
    {
        public Action Continuation;
        public Component? Owner;
        public int AskedFrame;
        public double Due;
        public bool Unscaled;
        public Func<bool>? Condition;
        public bool Negate;
        public TweenAwaiter Tween;

        public readonly bool OwnerGone => Owner != null && Owner.Destroyed;
    }

    private readonly GameHost _host;
    private List<Pending> _nextFrame = new();
    private List<Pending> _running = new();
    private readonly List<Pending> _delays = new();
    private readonly List<Pending> _untils = new();
    private readonly List<Pending> _tweens = new();
    private readonly List<Action> _ready = new();
    private readonly List<Action> _canceled = new();
    private bool _ownerDestroyed;

    public StepScheduler(GameHost host) { _host = host; }

    public int PendingCount => _nextFrame.Count + _delays.Count + _untils.Count + _tweens.Count;

    public void AddNextFrame(Action k, Component? owner)
        => _nextFrame.Add(new Pending { Continuation = k, Owner = owner, AskedFrame = _host.Clock.FrameCount });

    public void AddDelay(Action k, Component? owner, double seconds, bool unscaled)
    {
        var c = _host.Clock;
        double now = unscaled ? c.UnscaledTimeAsDouble : c.TimeAsDouble;
        _delays.Add(new Pending { Continuation = k, Owner = owner, Due = now + seconds, Unscaled = unscaled });
    }

    public void AddUntil(Action k, Component? owner, Func<bool> cond, bool negate)
        => _untils.Add(new Pending { Continuation = k, Owner = owner, Condition = cond, Negate = negate });

    public void AddTweenDone(Action k, Component? owner, TweenAwaiter tween)
        => _tweens.Add(new Pending { Continuation = k, Owner = owner, Tween = tween });

    /// <summary>A component was destroyed: its waits, if any, are cancelled at the next sweep.</summary>
    public void OwnerDestroyed()
    {
        if (PendingCount > 0) _ownerDestroyed = true;
    }

    /// <summary>Resumes everything that is due this frame. Continuations queued while resuming wait for the next frame.</summary>
    public void Run()
    {
        CancelOrphans();

        // Swap so continuations that await NextFrame again land in the fresh list. A wait that
        // began during this frame (in Update) belongs to the next frame, not to this pass.
        // A continuation resumed here may destroy another owner at once (DestroyImmediate), so each
        // entry's owner is checked as it is reached: a gone owner's wait is resumed to be cancelled.
        (_nextFrame, _running) = (_running, _nextFrame);
        int frame = _host.Clock.FrameCount;
        for (int i = 0; i < _running.Count; i++)
        {
            var p = _running[i];
            if (p.OwnerGone || p.AskedFrame < frame) Resume(p.Continuation);
            else _nextFrame.Add(p);
        }
        _running.Clear();

        var c = _host.Clock;
        _ready.Clear();
        for (int i = 0; i < _delays.Count; i++)
        {
            var d = _delays[i];
            double now = d.Unscaled ? c.UnscaledTimeAsDouble : c.TimeAsDouble;
            if (d.OwnerGone || now + 1e-9 >= d.Due)
            {
                _ready.Add(d.Continuation);
                _delays.RemoveAt(i); i--;
            }
        }
        int untilCount = _untils.Count;
        for (int i = 0; i < untilCount && i < _untils.Count; i++)
        {
            var u = _untils[i];
            bool done = u.OwnerGone;
            if (!done)
            {
                try { done = u.Condition!() != u.Negate; }
                catch (Exception e) { _host.Log.Exception(e); done = true; }
            }
            if (done)
            {
                _ready.Add(u.Continuation);
                _untils.RemoveAt(i); i--; untilCount--;
            }
        }
        for (int i = 0; i < _ready.Count; i++) Resume(_ready[i]);
        _ready.Clear();
    }

    /// <summary>Resumes tween waits whose tween completed or died in this frame's tween pass (the host calls it right after).</summary>
    public void RunTweenWaits()
    {
        if (_tweens.Count == 0) return;
        _ready.Clear();
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.OwnerGone || t.Tween.IsCompleted)
            {
                _ready.Add(t.Continuation);
                _tweens.RemoveAt(i); i--;
            }
        }
        for (int i = 0; i < _ready.Count; i++) Resume(_ready[i]);
        _ready.Clear();
    }

    /// <summary>
    /// Cancels the waits of owners destroyed since the last sweep. The host calls it at the end of the frame,
    /// after deferred destroys and scene changes, so cleanup code sees whole hierarchies, never half-destroyed ones.
    /// Cleanup that destroys further owners is swept in the same call.
    /// </summary>
    public void CancelOrphans()
    {
        while (_ownerDestroyed)
        {
            _ownerDestroyed = false;
            TakeOrphans(_nextFrame);
            TakeOrphans(_delays);
            TakeOrphans(_untils);
            TakeOrphans(_tweens);
            ResumeCanceled();
        }
    }

    /// <summary>Cancels every wait (the host is being disposed, so every owner's awaits see it gone).</summary>
    public void CancelAll()
    {
        // Cleanup code cannot queue new waits here (every owner now reads as gone, so its awaits complete
        // at once), so this drains in one round; the loop only makes that plain.
        while (PendingCount > 0)
        {
            TakeAll(_nextFrame);
            TakeAll(_delays);
            TakeAll(_untils);
            TakeAll(_tweens);
            ResumeCanceled();
        }
    }

    private void TakeOrphans(List<Pending> list)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.OwnerGone) _canceled.Add(p.Continuation);
            else list[kept++] = p;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    private void TakeAll(List<Pending> list)
    {
        for (int i = 0; i < list.Count; i++) _canceled.Add(list[i].Continuation);
        list.Clear();
    }

    private void ResumeCanceled()
    {
        // Resuming runs the awaiter's GetResult, which sees the owner gone and throws into the state machine.
        for (int i = 0; i < _canceled.Count; i++) Resume(_canceled[i]);
        _canceled.Clear();
    }

    private void Resume(Action k)
    {
        try { k(); }
        catch (Exception e) { _host.Log.Exception(e); }
    }
}
