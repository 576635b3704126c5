using System.Runtime.CompilerServices;

namespace Courtspin.Engine;

/// <summary>
/// Awaitable waits for <see cref="GameTask"/> methods. All of them resume on the frame loop:
/// <see cref="NextFrame"/> after the next frame's <c>Update</c> pass, <see cref="DelayMs"/> once the given
/// milliseconds of game time (scaled, unless asked otherwise) have passed, <see cref="Until"/> on the first
/// frame at which the condition holds (checked once per frame, after <c>Update</c>).
/// </summary>
public static class Steps
{
    public static NextFrameAwaitable NextFrame() => default;

    public static DelayAwaitable DelayMs(int milliseconds, bool unscaled = false) => new(milliseconds, unscaled);

    public static UntilAwaitable Until(Func<bool> condition) => new(condition, false);
    public static UntilAwaitable While(Func<bool> condition) => new(condition, true);

    public readonly struct NextFrameAwaitable : ICriticalNotifyCompletion
    {
        public NextFrameAwaitable GetAwaiter() => this;
        public bool IsCompleted => false;
        public void GetResult() { }
        public void OnCompleted(Action continuation) => GameHost.Current!.StepScheduler.AddNextFrame(continuation);
        public void UnsafeOnCompleted(Action continuation) => GameHost.Current!.StepScheduler.AddNextFrame(continuation);
    }

    public readonly struct DelayAwaitable : ICriticalNotifyCompletion
    {
        private readonly int _ms;
        private readonly bool _unscaled;
        public DelayAwaitable(int ms, bool unscaled) { _ms = ms; _unscaled = unscaled; }
        public DelayAwaitable GetAwaiter() => this;
        // Even a zero delay waits for the frame loop, so callers never re-enter synchronously.
        public bool IsCompleted => false;
        public void GetResult() { }
        public void OnCompleted(Action continuation) => GameHost.Current!.StepScheduler.AddDelay(continuation, _ms / 1000.0, _unscaled);
        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
    }

    public readonly struct UntilAwaitable : ICriticalNotifyCompletion
    {
        private readonly Func<bool> _condition;
        private readonly bool _negate;
        public UntilAwaitable(Func<bool> condition, bool negate) { _condition = condition; _negate = negate; }
        public UntilAwaitable GetAwaiter() => this;
        public bool IsCompleted => _condition() != _negate;
        public void GetResult() { }
        public void OnCompleted(Action continuation) => GameHost.Current!.StepScheduler.AddUntil(continuation, _condition, _negate);
        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
    }
}

/// <summary>Holds waiting continuations and resumes them once per frame. Allocation-free in steady state.</summary>
internal sealed class StepScheduler
{
    private readonly GameHost _host;
    private List<(Action k, int frame)> _nextFrame = new();
    private List<(Action k, int frame)> _running = new();
    private readonly List<(Action k, double due, bool unscaled)> _delays = new();
    private readonly List<(Action k, Func<bool> cond, bool negate)> _untils = new();
    private readonly List<Action> _ready = new();

    public StepScheduler(GameHost host) { _host = host; }

    public int PendingCount => _nextFrame.Count + _delays.Count + _untils.Count;

    public void AddNextFrame(Action k) => _nextFrame.Add((k, _host.Clock.FrameCount));

    public void AddDelay(Action k, double seconds, bool unscaled)
    {
        var c = _host.Clock;
        double now = unscaled ? c.UnscaledTimeAsDouble : c.TimeAsDouble;
        _delays.Add((k, now + seconds, unscaled));
    }

    public void AddUntil(Action k, Func<bool> cond, bool negate) => _untils.Add((k, cond, negate));

    /// <summary>Resumes everything that is due this frame. Continuations queued while resuming wait for the next frame.</summary>
    public void Run()
    {
        // Swap so continuations that await NextFrame again land in the fresh list. A wait that
        // began during this frame (in Update) belongs to the next frame, not to this pass.
        (_nextFrame, _running) = (_running, _nextFrame);
        int frame = _host.Clock.FrameCount;
        for (int i = 0; i < _running.Count; i++)
        {
            var (k, asked) = _running[i];
            if (asked < frame) Resume(k);
            else _nextFrame.Add((k, asked));
        }
        _running.Clear();

        var c = _host.Clock;
        _ready.Clear();
        for (int i = 0; i < _delays.Count; i++)
        {
            var d = _delays[i];
            double now = d.unscaled ? c.UnscaledTimeAsDouble : c.TimeAsDouble;
            if (now + 1e-9 >= d.due)
            {
                _ready.Add(d.k);
                _delays.RemoveAt(i); i--;
            }
        }
        int untilCount = _untils.Count;
        for (int i = 0; i < untilCount && i < _untils.Count; i++)
        {
            var u = _untils[i];
            bool done;
            try { done = u.cond() != u.negate; }
            catch (Exception e) { _host.Log.Exception(e); done = true; }
            if (done)
            {
                _ready.Add(u.k);
                _untils.RemoveAt(i); i--; untilCount--;
            }
        }
        for (int i = 0; i < _ready.Count; i++) Resume(_ready[i]);
        _ready.Clear();
    }

    private void Resume(Action k)
    {
        try { k(); }
        catch (Exception e) { _host.Log.Exception(e); }
    }

    public void Clear()
    {
        _nextFrame.Clear(); _delays.Clear(); _untils.Clear();
    }
}
