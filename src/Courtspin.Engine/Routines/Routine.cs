using System.Collections;

namespace Courtspin.Engine;

/// <summary>Yield this from a routine to wait until the end of the frame (after LateUpdate).</summary>
public sealed class WaitForEndOfFrame { public static readonly WaitForEndOfFrame Instance = new(); }

/// <summary>Yield this to wait the given seconds of scaled game time. Reusable: cache it in hot routines.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Yield this to wait the given seconds of unscaled (real) time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Yield this to wait until the condition holds; checked once per frame after Update.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

/// <summary>
/// A running routine: an iterator hosted by a component. Yield <c>null</c> for the next frame, one of
/// the wait objects above, another <see cref="IEnumerator"/> (run to its end first) or a <see cref="Routine"/>
/// (wait for it). Anything else is a mistake: it is logged as an error naming the yielded type, and the routine ends.
/// <para>
/// The routine ends when the iterator ends, when stopped, when its host component is disabled, deactivated or
/// destroyed, or when the host is disposed. An exception inside it is logged and ends it. However it ends, every
/// iterator on its stack (the nested ones first) is disposed, so their <c>finally</c> blocks and <c>using</c> scopes run:
/// at once when it is stopped from outside, or as soon as its current step returns when it stops itself.
/// An exception thrown by such a <c>finally</c> is logged and does not reach the caller or the frame.
/// </para>
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component? Owner;
    internal RoutineWait Wait;
    internal double WaitUntilTime;
    internal Func<bool>? WaitCondition;
    internal Routine? WaitRoutine;
    /// <summary>True while one of its iterators is inside MoveNext; an iterator cannot be disposed from inside itself.</summary>
    internal bool Stepping;

    public bool IsRunning { get; internal set; } = true;
}

internal enum RoutineWait
{
    NextFrame,
    EndOfFrame,
    ScaledTime,
    UnscaledTime,
    Until,
    Routine,
}

internal sealed class RoutineScheduler
{
    private readonly GameHost _host;
    private readonly List<Routine> _routines = new();
    private bool _holes;

    public RoutineScheduler(GameHost host) { _host = host; }

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner };
        r.Stack.Push(body);
        if (!owner.IsActiveAndEnabled)
        {
            _host.Log.Write(LogKind.Warning, $"Routine could not be started: {owner} is inactive.");
            r.IsRunning = false;
            DisposeStack(r);
            return r;
        }
        _routines.Add(r);
        // Like any routine, the body runs at once up to its first yield.
        Step(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        _holes = true;
        // Stopped from inside its own step (the routine disabled its owner, say): Step disposes it on return.
        if (!r.Stepping) DisposeStack(r);
    }

    public void StopAll(Component owner)
    {
        // Disposal runs finally blocks, which may start routines elsewhere: the list can grow under this
        // loop, and walking it by index over the live count sees every routine exactly once.
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Owner == owner) Stop(r);
        }
    }

    /// <summary>Stops every routine (the host is being disposed).</summary>
    public void StopEverything()
    {
        for (int i = 0; i < _routines.Count; i++) Stop(_routines[i]);
    }

    /// <summary>Resumes routines waiting for a frame, time or condition (after Update).</summary>
    public void RunFrame() => RunPass(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    public void RunEndOfFrame() => RunPass(endOfFrame: true);

    private void RunPass(bool endOfFrame)
    {
        int n = _routines.Count;
        var c = _host.Clock;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            bool due;
            if (endOfFrame) due = r.Wait == RoutineWait.EndOfFrame;
            else switch (r.Wait)
            {
                case RoutineWait.NextFrame: due = true; break;
                case RoutineWait.ScaledTime: due = c.TimeAsDouble + 1e-9 >= r.WaitUntilTime; break;
                case RoutineWait.UnscaledTime: due = c.UnscaledTimeAsDouble + 1e-9 >= r.WaitUntilTime; break;
                case RoutineWait.Until:
                    try { due = r.WaitCondition!(); }
                    catch (Exception e) { _host.Log.Exception(e); Stop(r); continue; }
                    break;
                case RoutineWait.Routine: due = !r.WaitRoutine!.IsRunning; break;
                default: due = false; break;
            }
            if (due) Step(r);
        }
        if (_holes)
        {
            _routines.RemoveAll(static r => !r.IsRunning);
            _holes = false;
        }
    }

    private void Step(Routine r)
    {
        while (true)
        {
            if (!r.IsRunning) return;
            if (r.Stack.Count == 0) { Stop(r); return; }
            var top = r.Stack.Peek();
            bool moved;
            r.Stepping = true;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                r.Stepping = false;
                _host.Log.Exception(e);
                // The throwing iterator has already run its finally blocks; the ones below it have not.
                Stop(r);
                return;
            }
            r.Stepping = false;
            if (!r.IsRunning) { DisposeStack(r); return; } // stopped from inside
            if (!moved) { r.Stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null: r.Wait = RoutineWait.NextFrame; return;
                case WaitForEndOfFrame: r.Wait = RoutineWait.EndOfFrame; return;
                case WaitForSeconds w: r.Wait = RoutineWait.ScaledTime; r.WaitUntilTime = _host.Clock.TimeAsDouble + w.Seconds; return;
                case WaitForSecondsRealtime w: r.Wait = RoutineWait.UnscaledTime; r.WaitUntilTime = _host.Clock.UnscaledTimeAsDouble + w.Seconds; return;
                case WaitUntil w:
                    if (w.Condition()) continue;
                    r.Wait = RoutineWait.Until; r.WaitCondition = w.Condition; return;
                case IEnumerator nested: r.Stack.Push(nested); continue;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.Wait = RoutineWait.Routine; r.WaitRoutine = other; return;
                default:
                    // Treating an unknown value as "wait a frame" would hide the mistake (a yielded number
                    // meant as seconds, a GameTask that is never awaited); the routine ends instead.
                    _host.Log.Write(LogKind.Error, $"Routine of {r.Owner} yielded a {y.GetType().FullName}, which is not a wait; the routine ends.");
                    Stop(r);
                    return;
            }
        }
    }

    /// <summary>Disposes the routine's iterators, innermost first, so their finally blocks run; a failing one is logged.</summary>
    private void DisposeStack(Routine r)
    {
        while (r.Stack.Count > 0)
        {
            var it = r.Stack.Pop();
            if (it is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception e) { _host.Log.Exception(e); }
        }
        r.WaitCondition = null;
        r.WaitRoutine = null;
    }
}
