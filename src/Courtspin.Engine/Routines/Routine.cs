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
/// (wait for it). The routine ends when the iterator ends, when stopped, or when its host component
/// is disabled or destroyed. An exception inside it is logged and ends it.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component? Owner;
    internal int WaitKind; // 0 next frame, 1 end of frame, 2 scaled time, 3 unscaled time, 4 until, 5 routine
    internal double WaitUntilTime;
    internal Func<bool>? WaitCondition;
    internal Routine? WaitRoutine;

    public bool IsRunning { get; internal set; } = true;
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
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Owner == owner && r.IsRunning) { r.IsRunning = false; _holes = true; }
        }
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
            if (endOfFrame) due = r.WaitKind == 1;
            else switch (r.WaitKind)
            {
                case 0: due = true; break;
                case 2: due = c.TimeAsDouble + 1e-9 >= r.WaitUntilTime; break;
                case 3: due = c.UnscaledTimeAsDouble + 1e-9 >= r.WaitUntilTime; break;
                case 4:
                    try { due = r.WaitCondition!(); }
                    catch (Exception e) { _host.Log.Exception(e); Stop(r); continue; }
                    break;
                case 5: due = !r.WaitRoutine!.IsRunning; break;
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
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _host.Log.Exception(e);
                Stop(r);
                return;
            }
            if (!r.IsRunning) return; // stopped from inside
            if (!moved) { r.Stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null: r.WaitKind = 0; return;
                case WaitForEndOfFrame: r.WaitKind = 1; return;
                case WaitForSeconds w: r.WaitKind = 2; r.WaitUntilTime = _host.Clock.TimeAsDouble + w.Seconds; return;
                case WaitForSecondsRealtime w: r.WaitKind = 3; r.WaitUntilTime = _host.Clock.UnscaledTimeAsDouble + w.Seconds; return;
                case WaitUntil w:
                    if (w.Condition()) continue;
                    r.WaitKind = 4; r.WaitCondition = w.Condition; return;
                case IEnumerator nested: r.Stack.Push(nested); continue;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.WaitKind = 5; r.WaitRoutine = other; return;
                default: r.WaitKind = 0; return;
            }
        }
    }
}
